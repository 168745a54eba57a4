using System.Numerics;
using Fletch.Platform.Input;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Player;

namespace Fletch.Sandbox;

/// <summary>
/// Shoots at a list of points by itself, through the pointer a player uses: turns towards the next one where it is now, draws for
/// a little under a second and releases. For looking at the moving props with arrows in them without a player.
/// </summary>
public sealed class PropShooter : Component
{
    // Degrees the view turns per pixel of pointer movement: the mouse axis (0.1 per pixel) times the default sensitivity.
    private const float DegreesPerPixel = 0.2f;

    private ScriptedInput? _script;
    private Transform? _view;
    private Vector2 _pointer;
    private int _shot;

    /// <summary>What to shoot at, in turn.</summary>
    public List<Transform> Targets { get; set; } = new();

    /// <summary>Shots after which the view passes to <see cref="Overview"/> (arrows seen from the bow are only dots); 0: never.</summary>
    public int ShotsBeforeOverview { get; set; }

    /// <summary>An inactive camera object to look through once the volley is done.</summary>
    public SceneObject? Overview { get; set; }

    protected override void Start()
    {
        _view = SceneObject.Scene!.FindObjectOfType<PlayerShooting>()?.Transform;
        _pointer = new Vector2(RenderWorld.For(Engine).ScreenWidth * 0.5f, RenderWorld.For(Engine).ScreenHeight * 0.5f);
        _script = new ScriptedInput();
        Input.Source = _script;
        // Aims like a mouse-look player (L): a free cursor turns the view only while the button is down.
        Input.CursorLocked = true;
        _script.SetPointer(_pointer, false);
        _script.Wait(10);
    }

    protected override void Update()
    {
        if (_script is not { IsIdle: true } || _view == null || Targets.Count == 0)
        {
            return;
        }

        if (ShotsBeforeOverview > 0 && _shot == ShotsBeforeOverview && Overview != null)
        {
            // The player's camera steps aside so the one looking from the side draws the window.
            _view.SceneObject.GetComponent<Camera>()!.Enabled = false;
            Overview.SetActive(true);
            _shot++;
            return;
        }

        if (ShotsBeforeOverview > 0 && _shot > ShotsBeforeOverview)
        {
            return;
        }

        var target = Targets[_shot % Targets.Count].Position;
        _shot++;
        var now = _view.Forward;
        var wanted = Vector3.Normalize(target - _view.Position);
        var (turn, lift) = AimGeometry.TurnAndLift(now, wanted);
        _pointer += AimGeometry.PointerMove(turn, lift, DegreesPerPixel);
        _script.MoveTo(_pointer).Wait(10).PressAt(_pointer).Hold(50).Release().Wait(30);
    }
}
