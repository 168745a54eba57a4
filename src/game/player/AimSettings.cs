using Data;
using Fletch.Platform.Scene;
using Infrastructure.Services;

namespace InputPlayer;

/// <summary>
/// Gives the view's <see cref="CameraController"/> the player's aim settings (sensitivity, inverted vertical aim) when the
/// level opens and again whenever they change in the pause menu. Without the settings service (scenes opened on their own)
/// the controller keeps its defaults.
/// </summary>
public sealed class AimSettings : Component
{
    private SettingsService? _settings;
    private Action<GameSettings>? _apply;

    /// <summary>The controller to set; set when the rig is built.</summary>
    public CameraController? CameraController { get; set; }

    protected override void Awake()
    {
        _settings = Engine.Container.TryResolve<SettingsService>();
        if (_settings == null)
        {
            return;
        }

        _apply = Apply;
        _settings.Changed += _apply;
        Apply(_settings.Current);
    }

    protected override void OnDestroy()
    {
        if (_settings != null)
        {
            _settings.Changed -= _apply;
        }
    }

    private void Apply(GameSettings settings)
    {
        if (CameraController != null)
        {
            CameraController.Sensitivity = settings.Sensitivity;
            CameraController.InvertY = settings.InvertY;
        }
    }
}
