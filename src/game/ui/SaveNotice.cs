using Fletch.Platform.Scene;
using Infrastructure.Services;

namespace UI;

/// <summary>
/// A small line at the foot of the HUD while progress does not reach the disk (the data folder cannot be written, or the
/// save file cannot be read and is kept as it is), so the player is not led to think the game saves. It comes and goes on
/// its own as saving fails and recovers.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Text = "Progress cannot be saved";

    private SceneObject? _notice;
    private SaveLoad? _saveLoad;
    private bool _shown;

    /// <summary>Whether the notice is up.</summary>
    public bool IsShown => _shown;

    public void Construct(SaveLoad? saveLoad = null) => _saveLoad = saveLoad;

    internal void Setup(SceneObject notice)
    {
        _notice = notice;
        notice.SetActive(false);
    }

    protected override void Update()
    {
        var show = _saveLoad != null && !_saveLoad.CanSave;
        if (show != _shown && _notice != null)
        {
            _shown = show;
            _notice.SetActive(show);
        }
    }
}
