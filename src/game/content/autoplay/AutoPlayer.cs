using System.Numerics;
using Fletch.Platform.Input;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Level;
using Level.Situations;
using UI;

namespace Content;

/// <summary>
/// Plays the game by itself through the same pointer a player uses: in each level it turns the view to a living enemy of
/// the current stop by moving the pointer, draws, releases and waits; while the player walks on it waits; on the final
/// screens it clicks "no thanks" after a victory and "retry" after a defeat, or "skip" once the same level is lost again, so
/// an unattended run never spends itself on one level. Lives on a persistent object and installs its own scripted input as
/// the engine's input source when it starts.
/// </summary>
public sealed class AutoPlayer : Component
{
    // How long a shot is drawn, in real seconds: past the bow's half-second minimum, short of a tiring hold.
    private const double DrawSeconds = 0.7;
    // Real seconds after a release before the next shot, so the arrow lands and the stop reacts first.
    private const double AfterShotSeconds = 0.8;
    // The final screens grow their buttons in; clicking before they are full size could miss them.
    private const double ScreenSettleSeconds = 0.6;
    private const float AimToleranceDegrees = 0.6f;
    private const int MaxAimCorrections = 6;
    // Losses of one level in a row after which the defeat screen is answered with the skip instead of a retry.
    private const int LossesBeforeSkip = 2;
    // Upper chest above an enemy's feet: clear of the belt, under a helmet.
    private static readonly Vector3 ChestOffset = new(0f, 1.4f, 0f);

    private readonly ScriptedInput _script = new();
    private Scene? _scene;
    private LevelController? _controller;
    private FinalScreens? _screens;
    private Hud? _hud;
    private UI.Shop.Shop? _shop;
    private Transform? _view;
    private Vector3 _lastViewPosition;
    private Vector2 _pointer;
    private State _state;
    private double _stateStart;
    private int _corrections;
    private Scene? _answeredScene;
    private string? _lostLevel;
    private int _lossesInARow;

    private enum State
    {
        Looking,
        Aiming,
        Drawing,
        AfterShot,
        Answered,
    }

    /// <summary>Level ends answered on the final screens whose following scene has been loaded (the progress is saved by then).</summary>
    public int LevelsCompleted { get; private set; }

    /// <summary>Creates the player on a new persistent object of <paramref name="engine"/>; it takes over the input from its first frame.</summary>
    public static AutoPlayer Install(Fletch.Platform.Engine engine) =>
        engine.Scenes.PersistentScene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();

    protected override void Start()
    {
        Input.Source = _script;
        _pointer = ScreenMiddle();
        _script.SetPointer(_pointer, false);
    }

    protected override void Update()
    {
        var scene = Engine.Scenes.ActiveScene;
        if (scene != _scene)
        {
            EnterScene(scene);
        }

        if (_controller == null || _view == null || !_script.IsIdle)
        {
            return;
        }

        if (AnswerFinalScreens() || FollowTutorial())
        {
            return;
        }

        var moved = Vector3.DistanceSquared(_view.Position, _lastViewPosition) > 1e-6f;
        _lastViewPosition = _view.Position;
        var now = Time.RealTime;
        switch (_state)
        {
            case State.Looking:
                if (!moved && !LevelController.IsGameOver && FindTarget(out var target))
                {
                    _corrections = 0;
                    _state = State.Aiming;
                    TurnTowards(target);
                }

                break;
            case State.Aiming:
                if (!FindTarget(out target))
                {
                    _state = State.Looking;
                }
                else if (UISystem.For(Engine).Events.IsPointerOverUI(_pointer))
                {
                    // A press over a button would go to the button, not the bow: step back to the middle and aim again from there.
                    _pointer = ScreenMiddle();
                    _script.MoveTo(_pointer).Wait(2);
                    _corrections = 0;
                }
                else if (TurnTowards(target) || ++_corrections >= MaxAimCorrections)
                {
                    _script.PressAt(_pointer);
                    Enter(State.Drawing);
                }

                break;
            case State.Drawing:
                if (now - _stateStart >= DrawSeconds)
                {
                    _script.Release();
                    Enter(State.AfterShot);
                }

                break;
            case State.AfterShot:
                if (now - _stateStart >= AfterShotSeconds)
                {
                    _state = State.Looking;
                }

                break;
        }
    }

    private void EnterScene(Scene? scene)
    {
        if (_answeredScene != null && scene != _answeredScene)
        {
            LevelsCompleted++;
            _answeredScene = null;
        }

        _scene = scene;
        _controller = scene?.FindObjectOfType<LevelController>();
        _view = _controller?.PlayerShooting?.Transform;
        _screens ??= Engine.Container.TryResolve<FinalScreens>();
        _hud ??= Engine.Container.TryResolve<Hud>();
        _shop ??= Engine.Container.TryResolve<UI.Shop.Shop>();
        _state = State.Looking;
        if (_view != null)
        {
            _lastViewPosition = _view.Position;
        }

        // Whatever a scene change interrupted, nothing stays held into the next level.
        _script.ClearSteps();
        _script.Release();
    }

    private bool AnswerFinalScreens()
    {
        if (_screens == null)
        {
            return false;
        }

        bool won;
        if (_screens.WinScreen.IsShown)
        {
            won = true;
        }
        else if (_screens.FailScreen.IsShown)
        {
            won = false;
        }
        else
        {
            return false;
        }

        if (_state == State.Drawing)
        {
            _script.Release();
        }

        if (_state is not (State.Answered))
        {
            CountLosses(won);
            Enter(State.Answered);
            return true;
        }

        var fail = _screens.FailScreen;
        var button = won ? _screens.WinScreen.NoThanksButton : _lossesInARow >= LossesBeforeSkip ? fail.NextLevelButton : fail.RetryButton;
        if (_answeredScene == null && Time.RealTime - _stateStart >= ScreenSettleSeconds && button.SceneObject.ActiveInHierarchy)
        {
            Click(button);
            _answeredScene = _scene;
        }

        return true;
    }

    // A retry reloads the level under the same name, so losses of one level in a row are counted by its name.
    private void CountLosses(bool won)
    {
        var name = _scene?.Name;
        if (won)
        {
            _lostLevel = null;
            _lossesInARow = 0;
            return;
        }

        _lossesInARow = name != null && name == _lostLevel ? _lossesInARow + 1 : 1;
        _lostLevel = name;
    }

    private Vector2 ScreenMiddle()
    {
        var render = RenderWorld.For(Engine);
        return new Vector2(render.ScreenWidth * 0.5f, render.ScreenHeight * 0.5f);
    }

    // Some levels hold the bow back until a hint is followed: the video's continue button, or a look into the shop.
    private bool FollowTutorial()
    {
        var tutorial = _hud?.Tutorial;
        Button? button = null;
        if (_shop != null && _shop.IsOpen)
        {
            button = _shop.XButton;
        }
        else if (tutorial != null && tutorial.VideoTutorial.SceneObject.ActiveInHierarchy)
        {
            button = tutorial.ContinueButton;
        }
        else if (tutorial != null && tutorial.ShopTutorial.SceneObject.ActiveInHierarchy && _hud!.ShopButton.SceneObject.ActiveInHierarchy)
        {
            button = _hud.ShopButton;
        }

        if (button == null || !button.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        if (_state == State.Drawing)
        {
            _script.Release();
        }

        _state = State.Looking;
        Click(button);
        return true;
    }

    private void Click(Button button)
    {
        var center = button.RectTransform.ScreenRect.Center;
        _pointer = center;
        _script.MoveTo(center).PressAt(center).Release().Wait(20);
    }

    private void Enter(State state)
    {
        _state = state;
        _stateStart = Time.RealTime;
    }

    private bool FindTarget(out Vector3 target)
    {
        target = default;
        var situations = _controller!.SystemSituations;
        if (situations == null || situations.Situations.Length == 0)
        {
            return false;
        }

        var index = Math.Clamp(situations.SituationsIterator, 0, situations.Situations.Length - 1);
        if (situations.Situations[index] is not TeasingPlayer stop)
        {
            return false;
        }

        var best = float.MaxValue;
        var enemies = stop.Enemies;
        for (var i = 0; i < enemies.Length; i++)
        {
            var ragdoll = enemies[i].Ragdoll;
            if (ragdoll == null || ragdoll.IsDied)
            {
                continue;
            }

            var position = enemies[i].Transform.Position + ChestOffset;
            var distance = Vector3.DistanceSquared(position, _view!.Position);
            if (distance < best)
            {
                best = distance;
                target = position;
            }
        }

        return best < float.MaxValue;
    }

    // Moves the pointer by the turn still needed; true when the view already points close enough.
    private bool TurnTowards(Vector3 target)
    {
        var now = _view!.Forward;
        var wanted = Vector3.Normalize(target - _view.Position);
        var turn = MathUtil.DeltaAngle(Yaw(now), Yaw(wanted));
        var lift = Pitch(wanted) - Pitch(now);
        if (MathF.Abs(turn) < AimToleranceDegrees && MathF.Abs(lift) < AimToleranceDegrees)
        {
            return true;
        }

        var degreesPerPixel = DegreesPerPixel();
        // Turning left (positive yaw) is a move to the left; looking up is a move up the screen.
        _pointer += new Vector2(-turn / degreesPerPixel, -lift / degreesPerPixel);
        _script.MoveTo(_pointer).Wait(2);
        return false;
    }

    // The mouse axis gives 0.1 per pixel, scaled by the view's sensitivity.
    private float DegreesPerPixel()
    {
        var camera = _controller!.PlayerShooting!.GetComponent<InputPlayer.CameraController>();
        var sensitivity = camera != null && camera.Sensitivity > 0f ? camera.Sensitivity : 2f;
        return 0.1f * sensitivity;
    }

    private static float Yaw(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * MathUtil.Rad2Deg;

    private static float Pitch(Vector3 direction) => MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * MathUtil.Rad2Deg;
}
