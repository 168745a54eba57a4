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

    /// <summary>The controller to set; set when the rig is built.</summary>
    public CameraController? CameraController { get; set; }

    protected override void Awake()
    {
        // The settings outlive the level: the subscription goes with this component.
        if (Engine.Container.TryResolve<SettingsService>() is { } settings)
        {
            Subscriptions.Add<Action<GameSettings>>(h => settings.Changed += h, h => settings.Changed -= h, Apply);
            Apply(settings.Current);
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
