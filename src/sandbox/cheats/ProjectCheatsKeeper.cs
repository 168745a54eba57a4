using Fletch.Platform.Scene;
using InputPlayer;

namespace Fletch.Sandbox;

/// <summary>
/// Keeps the tuning cheats in force for the rest of the run: the chosen time scale is normal speed (slow motion still slows
/// from normal speed to its own scale and comes back to the chosen one), and the chosen aim sensitivity is handed to the view
/// of every level that loads.
/// </summary>
internal sealed class ProjectCheatsKeeper : Component
{
    // Physics keeps 50 steps per real second at normal speed, as slow motion does at its own scale.
    private const float NormalFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private float? _sensitivity;
    private Scene? _seenScene;

    public float TimeScale => _timeScale;

    public float? Sensitivity => _sensitivity;

    public void SetTimeScale(float scale)
    {
        var atNormalSpeed = Time.TimeScale == _timeScale || Time.TimeScale == 1f;
        _timeScale = scale;
        if (atNormalSpeed)
        {
            Apply(scale);
        }
    }

    public void SetSensitivity(float sensitivity)
    {
        _sensitivity = sensitivity;
        ApplySensitivity();
    }

    protected override void Update()
    {
        // Whoever ends slow motion (or a pause) puts plain normal speed back; the chosen one replaces it on the same frame.
        if (_timeScale != 1f && Time.TimeScale == 1f)
        {
            Apply(_timeScale);
        }

        var active = Engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, _seenScene))
        {
            _seenScene = active;
            ApplySensitivity();
        }
    }

    private void Apply(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = NormalFixedDeltaTime * scale;
    }

    private void ApplySensitivity()
    {
        if (_sensitivity is { } sensitivity && Engine.Scenes.ActiveScene?.FindObjectOfType<CameraController>() is { } view)
        {
            view.Sensitivity = sensitivity;
        }
    }
}
