using System.Numerics;
using Fletch.Platform.Input;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Level;
using Level.Situations;
using UI;

namespace Fletch.Sandbox;

/// <summary>
/// Plays the game by itself through the same pointer a player uses: in each level it turns the view to its target by moving
/// the pointer, draws, releases and waits. Threats come first: a thrown thing flying at the player (shot down, led by the
/// arrow's flight time), then the nearest enemy walking at the player, then an explosive that would take two or more of the
/// current stop's enemies at once, then the nearest living enemy of the current stop, then a trick shot beside a resident: its
/// apple or ball (<see cref="TrickShotAim"/>) or the bottles or plates it holds (<see cref="HeldPropAim"/>); other props are
/// never shot for themselves unless the stop is won by them;
/// while the player walks on it only meets threats. With the bow a threat is drawn on at once, so the aim settles in slow
/// motion; the crossbow, which fires while held, aims first. On the final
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
    // After a shot at a threat: about the arrow's flight across a stop, then look again (a miss gets a second arrow in time).
    private const double AfterThreatShotSeconds = 0.45;
    // Past this a draw is released even if the aim has not settled, so a shot is never held for good.
    private const double MaxDrawSeconds = 2.5;
    // The crossbow's first bolt leaves this long after the press (it fires every time this much has been held).
    private const float CrossbowCycleSeconds = 0.3f;
    // Past the first bolt by a few frames, well short of the second.
    private const float CrossbowBoltMargin = 0.08f;
    // Within this angle of the aim the view is steered onto the arrow's own line, which starts at the nock, not the eye.
    private const float CourseCorrectionDegrees = 12f;
    // An enemy's velocity is trusted this far ahead (game seconds): a walker stops to strike, a patroller turns at its points.
    private const float MaxEnemyLeadSeconds = 1f;
    private const int LeadIterations = 4;
    // The bow's draw runs the world at this time scale.
    private const float DrawTimeScale = SlowMoSystem.SlowMoValue;
    // The final screens grow their buttons in; clicking before they are full size could miss them.
    private const double ScreenSettleSeconds = 0.6;
    private const float AimToleranceDegrees = 0.6f;
    // Far off, a fraction of a degree is a chest's width: the aim is also held to this many metres at the target.
    private const float AimToleranceMetres = 0.08f;
    private const int MaxAimCorrections = 6;
    // Losses of one level in a row after which the defeat screen is answered with the skip instead of a retry.
    private const int LossesBeforeSkip = 2;
    // A bullet's course is straight and known; it is led as far as it will fly.
    private const float MaxBulletLeadSeconds = 10f;

    private readonly ScriptedInput _script = new();
    private readonly ThreatWatch _threats = new();
    private readonly TrickShotAim _trickShots = new();
    private readonly HeldPropAim _heldProps = new();
    private Scene? _scene;
    private LevelController? _controller;
    private SlowMoSystem? _slowMo;
    private PathsController? _paths;
    private FinalScreens? _screens;
    private Hud? _hud;
    private UI.Shop.Shop? _shop;
    private Brask.BraskToolKit.Runtime.Local.HouseAdService? _ads;
    private Transform? _view;
    private Vector3 _lastViewPosition;
    private Vector2 _pointer;
    private State _state;
    private double _stateStart;
    private int _corrections;
    private bool _atThreat;
    private CharacterLevel.Enemy? _stopTarget;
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

        if (_script.IsIdle && WatchAd())
        {
            return;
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
        // A leg starts on the frame its stop is cleared, before the rig has stepped: a still view alone does not mean standing.
        var standing = !moved && !IsTravelling;
        var now = Time.RealTime;
        _threats.Refresh(_view.Position, now, Time.GameTime);
        switch (_state)
        {
            case State.Looking:
                // Threats are met even on the move; the rest wait until the player stands at its stop.
                if (!LevelController.IsGameOver && FindTarget(out var target) && (standing || target.IsThreat))
                {
                    _corrections = 0;
                    _atThreat = target.IsThreat;
                    if (target.IsThreat && !IsCrossbow && !UISystem.For(Engine).Events.IsPointerOverUI(_pointer))
                    {
                        // The draw slows time to a fifth: aiming after the press gives a fast threat five times less room.
                        _script.PressAt(_pointer);
                        Enter(State.Drawing);
                    }
                    else
                    {
                        _state = State.Aiming;
                        TurnTowards(AimPoint(target, UntilRelease(0.0)), target.Tolerance);
                    }
                }

                break;
            case State.Aiming:
                if (!FindTarget(out target) || (!standing && !target.IsThreat))
                {
                    // Only a threat is drawn on along the way: the draw's slow motion would stretch the walk fivefold, and an
                    // arrow held for the next stop points from where the walk began.
                    _state = State.Looking;
                }
                else if (UISystem.For(Engine).Events.IsPointerOverUI(_pointer))
                {
                    // A press over a button would go to the button, not the bow: step back to the middle and aim again from there.
                    _pointer = ScreenMiddle();
                    _script.MoveTo(_pointer).Wait(2);
                    _corrections = 0;
                }
                else if ((TurnTowards(AimPoint(target, UntilRelease(0.0)), target.Tolerance) || ++_corrections >= MaxAimCorrections)
                    && (!target.IsTrickShot || !IsCrossbow || _trickShots.Judge(_controller!.PlayerShooting!) == TrickShotAim.Verdict.OnMark))
                {
                    _atThreat = target.IsThreat;
                    _script.PressAt(_pointer);
                    Enter(State.Drawing);
                }

                break;
            case State.Drawing:
                Draw(now - _stateStart);
                break;
            case State.AfterShot:
                // The pause lets a stop react to a kill; a threat that turns up meanwhile (the first shot sets a stop's
                // throwers going) does not wait for it.
                if (now - _stateStart >= (_atThreat ? AfterThreatShotSeconds : AfterShotSeconds)
                    || (!_atThreat && _threats.AnyThreat(_view.Position)))
                {
                    _state = State.Looking;
                }

                break;
        }
    }

    private bool IsTravelling => _paths is { CanMove: false };

    private bool IsCrossbow => _controller?.PlayerShooting?.WeaponType == Weapon.WeaponType.Crossbow;

    // While held the aim keeps following the target (and its lead); the bow lets go once it is both drawn and on target.
    private void Draw(double held)
    {
        if (!FindTarget(out var target))
        {
            // Nothing left to shoot at: a short hold fires nothing, a full one sends the arrow where it points.
            Release();
            return;
        }

        var point = AimPoint(target, UntilRelease(held));
        var aimed = TurnTowards(point, target.Tolerance);
        if (target.IsTrickShot)
        {
            DrawTrickShot(held);
            return;
        }

        // Never loose an arrow whose line passes a resident: the draw is held until the way is clear.
        var holder = _heldProps.HolderIn(Time.FrameCount);
        var clear = holder != null
            ? HeldPropAim.IsClear(holder, _controller!.PlayerShooting!, _threats)
            : _threats.IsClear(_view!.Position, _view.Position + _view.Forward * 10f) && _threats.IsClear(_view.Position, point);
        if ((held >= DrawSeconds && clear && (aimed || IsCrossbow || held >= MaxDrawSeconds)) || (holder != null && IsCrossbow && !clear))
        {
            Release();
        }
    }

    // Beside a resident the bow lets go only on the mark, or long past its draw where the miss is clear of the resident; the
    // crossbow, which fires while held, is pressed on the mark and let go the moment it is off it, or once its bolt has left: a
    // second bolt down the same line would meet a resident cheering with its arms up once the first has done its work.
    private void DrawTrickShot(double held)
    {
        var verdict = _trickShots.Judge(_controller!.PlayerShooting!);
        if (IsCrossbow ? verdict != TrickShotAim.Verdict.OnMark || held >= CrossbowCycleSeconds + CrossbowBoltMargin
            : held >= DrawSeconds && (verdict == TrickShotAim.Verdict.OnMark || (verdict == TrickShotAim.Verdict.Clear && held >= MaxDrawSeconds)))
        {
            Release();
        }
    }

    private void Release()
    {
        _script.Release();
        Enter(State.AfterShot);
    }

    // Game seconds from now until the next arrow leaves, for a draw held for `held` real seconds (0 before the press).
    private float UntilRelease(double held)
    {
        if (IsCrossbow)
        {
            var intoCycle = (float)(held % CrossbowCycleSeconds);
            return (CrossbowCycleSeconds - intoCycle) * Time.TimeScale;
        }

        // The bow's draw runs in slow motion: before the press the time scale is still the walking one.
        var scale = held > 0.0 ? Time.TimeScale : DrawTimeScale;
        return (float)Math.Max(DrawSeconds - held, 0.0) * scale;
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
        _slowMo = scene?.FindObjectOfType<SlowMoSystem>();
        _paths = scene?.FindObjectOfType<PathsController>();
        _view = _controller?.PlayerShooting?.Transform;
        _screens ??= Engine.Container.TryResolve<FinalScreens>();
        _hud ??= Engine.Container.TryResolve<Hud>();
        _shop ??= Engine.Container.TryResolve<UI.Shop.Shop>();
        _state = State.Looking;
        _stopTarget = null;
        _threats.Enter(_controller != null ? scene : null, _controller?.SystemSituations);
        _trickShots.Enter(_controller != null ? scene : null, _controller?.SystemSituations);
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

    // A house ad covers the game: a rewarded one is watched to the end, an interstitial closed as soon as it lets itself be.
    private bool WatchAd()
    {
        _ads ??= Engine.Container.TryResolve<Brask.BraskToolKit.Runtime.Local.ToolkitPlatform>()?.Ads;
        if (_ads is not { IsShowing: true } ads)
        {
            return false;
        }

        if (_state == State.Drawing)
        {
            _script.Release();
            _state = State.Looking;
        }

        var paidOrInterstitial = ads.ShowingType != Brask.BraskToolKit.Runtime.AdTypes.Rewarded || ads.RewardPaid;
        if (paidOrInterstitial && ads.CanClose && ads.Overlay != null)
        {
            Click(ads.Overlay.CloseButton);
        }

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

    // Threats first: what is thrown at the player, then the nearest enemy walking at it; then the current stop's nearest enemy.
    private bool FindTarget(out AimTarget target)
    {
        var player = _view!.Position;
        if (_threats.TryIncoming(player, out var incoming))
        {
            var position = incoming.Transform.Position;
            var direction = incoming.Target - position;
            var length = direction.Length();
            var velocity = length > 1e-4f ? direction / length * incoming.Speed : Vector3.Zero;
            target = new AimTarget(position, velocity, length / Math.Max(incoming.Speed, 1e-3f), true, null, 0f);
            return true;
        }

        if (_threats.TryBullet(out var bullet, out var flight))
        {
            // A bullet at a resident flies in locked slow motion; it is shot down before anything else.
            target = new AimTarget(bullet.Transform.Position, flight, MaxBulletLeadSeconds, true, null, 0f);
            return true;
        }

        if (_threats.TryAttacker(player, out var attacker, out var walk))
        {
            _threats.TryClearAim(attacker, player, out var onAttacker);
            target = new AimTarget(attacker.Transform.Position + onAttacker, walk, MaxEnemyLeadSeconds, true, null, 0f);
            return true;
        }

        var situations = _controller!.SystemSituations;
        var stop = situations == null || situations.Situations.Length == 0
            ? -1
            : Math.Clamp(situations.SituationsIterator, 0, situations.Situations.Length - 1);
        if (_threats.TryBlast(stop, out var explosive) && _threats.IsClear(player, explosive.Transform.Position))
        {
            // Aimed at its middle: the arrow sets it off on the way through.
            target = new AimTarget(explosive.Transform.Position, Vector3.Zero, 0f, false, null, 0f);
            return true;
        }

        if (_threats.TryStopEnemy(stop, player, _stopTarget, out var enemy, out var motion, out var loop))
        {
            _stopTarget = enemy;
            _threats.TryClearAim(enemy, player, out var onEnemy);
            // A patroller is followed round its loop, which it walks at its mover's speed, however long the flight.
            target = loop != null
                ? new AimTarget(enemy.Transform.Position + onEnemy, motion, float.MaxValue, false, loop, enemy.MoveTo.Speed)
                : new AimTarget(enemy.Transform.Position + onEnemy, motion, MaxEnemyLeadSeconds, false, null, 0f);
            return true;
        }

        if (_trickShots.TryAim(stop, player, out var spot))
        {
            target = new AimTarget(spot, Vector3.Zero, 0f, false, null, 0f) { Tolerance = TrickShotAim.Tolerance, IsTrickShot = true };
            return true;
        }

        if (_heldProps.TryAim(stop >= 0 ? situations!.Situations[stop] : null, player, Time.GameTime, Time.FrameCount, out var held, out var sway))
        {
            target = new AimTarget(held, sway, HeldPropAim.MaxLeadSeconds, false, null, 0f);
            return true;
        }

        if (_threats.TryStopGlass(stop, player, out var pane, out var drift))
        {
            // A pane in a moving wall is led like a walker.
            target = new AimTarget(pane, drift, MaxEnemyLeadSeconds, false, null, 0f);
            return true;
        }

        if (_threats.TryStopProp(stop, player, out var prop))
        {
            // Aimed at its middle: a breakable goes at the first touch of an arrow.
            target = new AimTarget(prop.Transform.Position, Vector3.Zero, 0f, false, null, 0f);
            return true;
        }

        target = default;
        return false;
    }

    // The point to turn the view to so that an arrow leaving `untilRelease` game seconds from now meets the moving target: led
    // by the flight time, then shifted by how far the arrow's own line (nock to flight target) passes beside the view's.
    private Vector3 AimPoint(in AimTarget target, float untilRelease)
    {
        if (!ArrowCourse.TryRead(_controller!.PlayerShooting!, out var course))
        {
            return target.Position;
        }

        var point = target.Position;
        if (target.Velocity != Vector3.Zero)
        {
            for (var i = 0; i < LeadIterations; i++)
            {
                // Once released, the arrow flies at normal speed, and so does the world, unless a bullet or a thrown chest
                // holds the slow motion, or the next draw on a threat slows it while a long shot is still on its way.
                var ahead = Math.Min(untilRelease + WorldSecondsOfFlight(course.SecondsTo(point), target.IsThreat), target.MaxLead);
                point = target.Loop != null
                    ? PatrolLoop.Ahead(target.Loop, target.Position, target.Velocity, target.LoopSpeed * ahead)
                    : target.Position + target.Velocity * ahead;
            }
        }

        var eye = _view!.Position;
        var forward = _view.Forward;
        var toPoint = point - eye;
        var distance = toPoint.Length();
        if (distance < 1e-3f || Vector3.Dot(toPoint / distance, forward) < MathF.Cos(CourseCorrectionDegrees * MathUtil.Deg2Rad))
        {
            return point;
        }

        var passing = course.Nearest(point);
        var offset = passing - (eye + forward * Vector3.Dot(passing - eye, forward));
        return point - offset;
    }

    // Game seconds that pass while an arrow flies `flight` real seconds. Held slow motion (a bullet or a thrown chest) outlasts
    // the release, and the arrow makes up for the time scale while its target crawls; otherwise, after a shot at a threat the
    // bow is drawn again once the pause is over, and from then on the world runs at the draw's fifth.
    private float WorldSecondsOfFlight(float flight, bool threat)
    {
        if (_slowMo is { IsLocked: true })
        {
            return flight * Time.TimeScale;
        }

        var full = (float)AfterThreatShotSeconds;
        return !threat || IsCrossbow || flight <= full ? flight : full + ((flight - full) * DrawTimeScale);
    }

    // Moves the pointer by the turn still needed; true when the view already points close enough.
    private bool TurnTowards(Vector3 target, float toleranceMetres)
    {
        var now = _view!.Forward;
        var toTarget = target - _view.Position;
        var wanted = Vector3.Normalize(toTarget);
        var metres = toleranceMetres > 0f ? toleranceMetres : _heldProps.HolderIn(Time.FrameCount) != null ? HeldPropAim.ToleranceMetres : AimToleranceMetres;
        var tolerance = MathF.Min(AimToleranceDegrees, MathF.Atan2(metres, toTarget.Length()) * MathUtil.Rad2Deg);
        var (turn, lift) = AimGeometry.TurnAndLift(now, wanted);
        if (MathF.Abs(turn) < tolerance && MathF.Abs(lift) < tolerance)
        {
            return true;
        }

        // Aims like a mouse-look player (L): a free cursor turns the view only while the button is down.
        Input.CursorLocked = true;
        _pointer += AimGeometry.PointerMove(turn, lift, DegreesPerPixel());
        _script.MoveTo(_pointer).Wait(1);
        return false;
    }

    // The mouse axis gives 0.1 per pixel, scaled by the view's sensitivity.
    private float DegreesPerPixel()
    {
        var camera = _controller!.PlayerShooting!.GetComponent<InputPlayer.CameraController>();
        var sensitivity = camera != null && camera.Sensitivity > 0f ? camera.Sensitivity : 2f;
        return 0.1f * sensitivity;
    }

    /// <summary>
    /// Something to shoot: where it is, how it moves (metres per game second) and how far ahead that motion holds; a patroller
    /// also brings its loop and pace.
    /// </summary>
    private readonly record struct AimTarget(Vector3 Position, Vector3 Velocity, float MaxLead, bool IsThreat, Transform[]? Loop, float LoopSpeed)
    {
        /// <summary>Metres at the target within which the aim counts as on it; 0 for the usual.</summary>
        public float Tolerance { get; init; }

        /// <summary>A trick shot beside a resident: let go only when its own check passes, which stands in for the clear line.</summary>
        public bool IsTrickShot { get; init; }
    }
}
