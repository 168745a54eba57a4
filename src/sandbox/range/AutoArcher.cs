using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Input;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Player;

namespace Fletch.Sandbox;

/// <summary>
/// Plays the range by itself, through the same pointer input a player uses: turns towards the next enemy (or the wall's
/// target), draws for a little under a second and releases, over and over, three arrows a shot. Only for looking at the weapon without a player.
/// </summary>
public sealed class AutoArcher : Component
{
    // Degrees the view turns per pixel of pointer movement: the mouse axis (0.1 per pixel) times the default sensitivity.
    private const float DegreesPerPixel = 0.2f;

    private readonly List<Vector3> _targets = new();
    private ScriptedInput? _script;
    private Transform? _view;
    private Vector2 _pointer;
    private int _shot;

    /// <summary>Height above an enemy's feet it aims at: the chest by default, about 1.68 for the head.</summary>
    public float AimHeight { get; set; } = 1.3f;

    /// <summary>Whether it switches on triple shots first.</summary>
    public bool TripleShots { get; set; } = true;

    protected override void Start()
    {
        _view = SceneObject.Scene!.FindObjectOfType<PlayerShooting>()?.Transform;
        var ragdolls = new List<CharacterRagdoll>();
        SceneObject.Scene.FindObjectsOfType(ragdolls);
        for (var i = 0; i < ragdolls.Count; i++)
        {
            if (ragdolls[i].SceneObject.GetComponentInParent<Resident>() == null)
            {
                // Chest height: a body shot that carries the enemy into the wall behind.
                _targets.Add(ragdolls[i].Transform.Position + new Vector3(0f, AimHeight, 0f));
            }
        }

        _targets.Add(new Vector3(3.2f, 1.6f, -RangeScene.WallDistance));
        _pointer = new Vector2(RenderWorld.For(Engine).ScreenWidth * 0.45f, RenderWorld.For(Engine).ScreenHeight * 0.6f);
        _script = new ScriptedInput();
        Input.Source = _script;
        // Aims like a mouse-look player (L): a free cursor turns the view only while the button is down.
        Input.CursorLocked = true;
        _script.SetPointer(_pointer, false);
        _script.Wait(10);
        // Switch on triple shots with the range's own button; the pointer returns the way it went, so the view ends where it began.
        var triple = SceneObject.Scene.Find("Range UI/TripleShot")?.GetComponent<Fletch.Platform.UI.Button>();
        if (triple != null && TripleShots)
        {
            var onButton = triple.RectTransform.ScreenRect.Center;
            _script.MoveTo(onButton).PressAt(onButton).Release().MoveTo(_pointer).Wait(5);
        }
    }

    protected override void Update()
    {
        if (_script is not { IsIdle: true } || _view == null || _targets.Count == 0)
        {
            return;
        }

        var target = _targets[_shot % _targets.Count];
        _shot++;
        var now = _view.Forward;
        var wanted = Vector3.Normalize(target - _view.Position);
        var (turn, lift) = AimGeometry.TurnAndLift(now, wanted);
        _pointer += AimGeometry.PointerMove(turn, lift, DegreesPerPixel);
        _script.MoveTo(_pointer).Wait(15).PressAt(_pointer).Hold(50).Release().Wait(45);
    }
}
