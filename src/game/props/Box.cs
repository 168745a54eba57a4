using Fletch.Platform.Scene;
using Helpers.FxManager;
using Player;

namespace Level;

/// <summary>A simple box that vanishes in a puff of chips and dust when an arrow or a blast reaches it.</summary>
public sealed class Box : Component, IInteractiveObject
{
    // Cardboard gives way with a dull, higher crack than a wooden crate.
    private const float PuffPitch = 1.35f;
    private const float PuffVolume = 0.7f;

    private Sound.GameAudio? _audio;

    public bool IsActive { get; set; } = true;

    public void Activate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        SceneObject.SetActive(false);
        FXManager.Instance?.SpawnFX(FxEnum.Box, Transform.Position, null, 1f);
        _audio?.PlayAt(Sound.GameSound.CrateBreak, Transform.Position, PuffVolume, PuffPitch);
    }

    public void SetArrow(Arrow arrow)
    {
    }

    protected override void Awake() => _audio = Sound.GameAudio.For(Engine);
}
