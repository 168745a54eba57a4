using Fletch.Platform.Scene;
using InputPlayer;
using Module.CheatMenu;

namespace Fletch.Sandbox;

/// <summary>
/// Keeps the tuning cheats in force for the rest of the run: the chosen time scale is normal speed (slow motion still slows
/// from normal speed to its own scale and comes back to the chosen one), and the chosen aim sensitivity is handed to the view
/// of every level that loads. While the panel is open the view does not follow the mouse, so that working a slider does not
/// swing the level around.
/// </summary>
internal sealed class ProjectCheatsKeeper : Component
{
    // Physics keeps 50 steps per real second at normal speed, as slow motion does at its own scale.
    private const float NormalFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private float? _sensitivity;
    private Scene? _seenScene;
    private CameraController? _heldView;
    private bool _panelWasOpen;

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
        var sceneChanged = !ReferenceEquals(active, _seenScene);
        if (sceneChanged)
        {
            _seenScene = active;
            _heldView = null;
            ApplySensitivity();
        }

        HoldViewWhilePanelIsOpen(sceneChanged);
    }

    private void HoldViewWhilePanelIsOpen(bool sceneChanged)
    {
        var open = CheatsManager.CheatPanel is { IsDestroyed: false } menu && menu.IsPanelShown;
        if (open && (!_panelWasOpen || sceneChanged)
            && Engine.Scenes.ActiveScene?.FindObjectOfType<CameraController>() is { IsCameraControlEnabled: true } view)
        {
            _heldView = view;
            view.ActivateCameraControl(false);
        }
        else if (!open && _heldView != null)
        {
            // A level that ended meanwhile keeps its view still for the final screen.
            if (!_heldView.IsDestroyed && !Level.LevelController.IsGameOver)
            {
                _heldView.ActivateCameraControl(true);
            }

            _heldView = null;
        }

        _panelWasOpen = open;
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
