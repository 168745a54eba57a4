using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Level.Situations;
using Player;
using Weapon;

namespace Level;

/// <summary>
/// Moves the player rig between situations along the level's paths, one leg per request, turning it towards the coming
/// situation while the player is not aiming. Create it after the level controller, which gives the player its weapon.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The legs' steps are routine bodies: the scheduler disposes them as each leg ends, and they hold nothing to release.")]
public sealed class PathsController : Component, IPathTravel
{
    /// <summary>Share of the remaining turn closed per frame, per second of fixed step (0.1 at a 0.02 s step).</summary>
    private const float RotationSharpness = 5f;

    private PlayerShooting? _player;
    private float _speed = 5f;
    private List<SplinePathComponent> _paths = new();
    private int _currentSplineIndex;
    private bool _canMove = true;
    private bool _canRotate = true;
    private Situation? _currentSituation;
    private LegSteps? _leg;
    private LegSteps? _nextLeg;

    // The stop's situation unsubscribes as it starts: a multicast delegate would allocate on that frame.
    private readonly ListenerList<Action<IPathTravel>> _arrived = new(4);

    /// <summary>Raised at the end of each leg unless the level is lost by then; the argument is this controller.</summary>
    public event Action<IPathTravel>? ArrivedToNextSituation
    {
        add => _arrived.Add(value);
        remove => _arrived.Remove(value);
    }

    /// <summary>The rig that travels; its scene object is moved and turned. Set before the object goes live.</summary>
    public PlayerShooting? PlayerShooting
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>Travel speed in world units per second of game time.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The legs in travel order: leg k leads from situation k to situation k + 1.</summary>
    public List<SplinePathComponent> Paths
    {
        get => _paths;
        set => _paths = value ?? new List<SplinePathComponent>();
    }

    /// <summary>False while a leg is being travelled.</summary>
    public bool CanMove => _canMove;

    /// <summary>The leg the next request travels.</summary>
    public int CurrentSplineIndex => _currentSplineIndex;

    /// <summary>The situation of the leg being (or last) travelled.</summary>
    public Situation? CurrentSituation => _currentSituation;

    /// <summary>Starts the next leg towards <paramref name="situation"/>; ignored during a leg and after the last one.</summary>
    public void MoveToNextPosition(Situation situation)
    {
        ArgumentNullException.ThrowIfNull(situation);
        if (_currentSplineIndex != _paths.Count && _canMove)
        {
            var path = _paths[_currentSplineIndex];
            // A leg starts on the frame a stop is cleared and must not allocate there, so its steps are kept and used again.
            // A leg may be asked for from the end of the last one, whose steps are still running: hence two.
            _leg ??= new LegSteps(this);
            _nextLeg ??= new LegSteps(this);
            if (_leg.InUse)
            {
                (_leg, _nextLeg) = (_nextLeg, _leg);
            }

            _leg.Begin(path, situation, path.CalculateLength() / _speed);
            StartRoutine(_leg);
        }
    }

    /// <summary>Holding the weapon's button freezes turning; releasing lets it resume from where the player faces.</summary>
    public void CanRotate(bool buttonDown) => _canRotate = !buttonDown;

    protected override void Awake()
    {
        _leg = new LegSteps(this);
        _nextLeg = new LegSteps(this);
        if (_player?.Weapon is { } weapon)
        {
            Subscriptions.Add(h => weapon.ButtonDown += h, h => weapon.ButtonDown -= h, CanRotate);
        }
        else
        {
            Log.Warning($"PathsController on '{Name}' found no weapon on the player: the player turns even while aiming.");
        }
    }


    private void EndLeg()
    {
        _canMove = true;
        if (!LevelController.IsGameOver)
        {
            using var raise = _arrived.BeginRaise();
            for (var i = 0; i < raise.Count; i++)
            {
                raise[i](this);
            }
        }

        _currentSplineIndex++;
    }

    private void Place(SplinePathComponent path, Situation situation, float t)
    {
        if (_player == null)
        {
            return;
        }

        var transform = _player.Transform;
        transform.Position = path.EvaluatePosition(System.Math.Clamp(t, 0f, 1f));
        situation.EarlyStart(t);
        if (_canRotate)
        {
            RotateTowards(transform, situation.SituationPosition);
        }
    }

    private void RotateTowards(Transform transform, Vector3 target)
    {
        var direction = target - transform.Position;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        var desired = Rotation.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        // Tied to the fixed step rather than the frame time, so slow motion (which shortens the step) slows the turn too.
        transform.Rotation = Quaternion.Lerp(transform.Rotation, desired, Time.FixedDeltaTime * RotationSharpness);
    }

    /// <summary>The steps of one leg, as a routine body that is used again for later legs.</summary>
    private sealed class LegSteps : RoutineSteps
    {
        private const int Starting = 0;
        private const int Moving = 1;

        private readonly PathsController _owner;
        private SplinePathComponent? _path;
        private Situation? _situation;
        private float _duration;
        private float _t;

        public LegSteps(PathsController owner) => _owner = owner;

        public void Begin(SplinePathComponent path, Situation situation, float duration)
        {
            _path = path;
            _situation = situation;
            _duration = duration;
            _t = 0f;
            State = Starting;
        }

        public override bool MoveNext()
        {
            if (_path == null || _situation == null)
            {
                return false;
            }

            if (State == Moving)
            {
                // Game time: the approach slows down with everything else in slow motion.
                _t += _duration > 0f ? _owner.Time.DeltaTime / _duration : 1f;
                if (_t >= 1f)
                {
                    // No placement on the last step: the player stays a frame short of the end, as the situations expect.
                    // Still in use while the arrival is told, so that a leg asked for from there takes the other steps.
                    _owner.EndLeg();
                    Dispose();
                    return false;
                }
            }

            if (State == Starting)
            {
                _owner._canMove = false;
                _owner._currentSituation = _situation;
            }

            State = Moving;
            _owner.Place(_path, _situation, _t);
            return true;
        }

        // The scheduler disposes the body when the leg ends or is stopped; a stopped leg leaves the player where it was.
        protected override void OnIdle()
        {
            _path = null;
            _situation = null;
        }
    }
}
