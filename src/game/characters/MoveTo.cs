using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using PlatformRotation = Fletch.Platform.Math.Rotation;

namespace CharacterLevel;

/// <summary>
/// Walks, turns and patrols a character by placing its root object, in game time. Keeps one handle per kind of motion; the
/// character's death stops all three and leaves the body where it stood.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The walks' steps are routine bodies: the scheduler disposes them as each walk ends, and they hold nothing to release.")]
public class MoveTo : Component
{
    private const float ReachDistance = 2f;
    private const float TurnDegreesPerSecond = 10f;

    // A turn starts on the frame something happens (a stop begins, a hostage taker dies): its steps are kept like the walks'.
    private readonly TurnSteps _turn;
    private readonly PatrolSteps _patrol;
    private readonly ListenerList<Action<Character>> _enemyHasReachedTarget = new(6);
    private Character? _character;
    private float _speed = 5f;
    private bool _reachedTarget;
    private RoutineHandle _enemyMove;
    private RoutineHandle _enemyRotate;
    private RoutineHandle _enemyCyclicMovement;
    private Random? _random;
    private readonly WalkSteps _walkA;
    private readonly WalkSteps _walkB;

    public MoveTo()
    {
        _turn = new TurnSteps(this);
        _walkA = new WalkSteps(this);
        _walkB = new WalkSteps(this);
        _patrol = new PatrolSteps(this);
    }

    /// <summary>Raised when a walk begins, after its start delay.</summary>
    public event Action? EnemyStartedWalking;

    /// <summary>Raised once in this mover's life, the first time a walk comes within 2 m of its target.</summary>
    public event Action<Character>? EnemyHasReachedTarget
    {
        // Situations and activities take their handlers on and off as stops come and go: a list, so neither makes a delegate.
        add => _enemyHasReachedTarget.Add(value);
        remove => _enemyHasReachedTarget.Remove(value);
    }

    /// <summary>The character moved; its ragdoll and animation driver are used. Set before the object goes live.</summary>
    public Character? Character
    {
        get => _character;
        set => _character = value;
    }

    /// <summary>Walking speed in metres per second (5 by default).</summary>
    public float Speed => _speed;

    /// <summary>Where the random start delays come from; the engine's when null (the default), seeded in tests.</summary>
    public Random? Random
    {
        get => _random;
        set => _random = value;
    }

    /// <summary>The running walk; situations may start and stop walks through it directly.</summary>
    public RoutineHandle EnemyMove
    {
        get => _enemyMove;
        set => _enemyMove = value;
    }

    /// <summary>The running turn, if any.</summary>
    public RoutineHandle EnemyRotate => _enemyRotate;

    /// <summary>Starts a horizontal walk to <paramref name="target"/> after a random delay of up to <paramref name="delayRandom"/> s. A walk already running is not stopped.</summary>
    public void MoveToTarget(Vector3 target, float delayRandom = 0) => _enemyMove = StartRoutine(Walk(target, delayRandom));

    /// <summary>Turns to face <paramref name="target"/> at 10 degrees per second, easing out.</summary>
    public void RotateToTarget(Vector3 target)
    {
        var steps = !_turn.InUse ? _turn : new TurnSteps(this);
        steps.Begin(target);
        _enemyRotate = StartRoutine(steps);
    }

    /// <summary>Patrols the closed loop of <paramref name="points"/> for ever, reading them every frame.</summary>
    public void CyclicMovement(Transform[] points)
    {
        // A patrol starts on the frame a stop begins: its steps are kept and used again. A new patrol replaces the one running,
        // which would otherwise go on placing the same character along the old loop.
        _enemyCyclicMovement.Stop();
        _patrol.Begin(points);
        _enemyCyclicMovement = StartRoutine(_patrol);
    }

    /// <summary>Stops the walk, if any.</summary>
    public void StopMove() => _enemyMove.Stop();

    /// <summary>Changes the speed: a running walk keeps its duration, a patrol follows from the next frame.</summary>
    public void ChangeSpeed(float newSpeed) => _speed = newSpeed;

    /// <summary>The walk routine; exposed so situations can start a walk themselves and keep its handle.</summary>
    public IEnumerator<Wait> Walk(Vector3 to, float delayRandom)
    {
        // A walk starts on the frame a stop begins or a character dies: its steps are kept and used again. A walk asked for
        // while one still runs (the last is not stopped) takes the other kept steps, or new ones when both are busy.
        var steps = !_walkA.InUse ? _walkA : !_walkB.InUse ? _walkB : new WalkSteps(this);
        steps.Begin(to, delayRandom);
        return steps;
    }

    protected override void Awake()
    {
        if (_character?.Ragdoll is { } ragdoll)
        {
            Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, StopWalkAndPatrol);
            Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, StopTurn);
        }
    }



    private void StopWalkAndPatrol(CharacterRagdoll ragdoll)
    {
        _enemyMove.Stop();
        _enemyCyclicMovement.Stop();
    }

    private void StopTurn(CharacterRagdoll ragdoll) => _enemyRotate.Stop();

    /// <summary>
    /// A walk: waits its random delay (or a frame), then walks at <see cref="Speed"/> towards the target at the walker's own
    /// height, telling <see cref="EnemyHasReachedTarget"/> once within reach, and ends on arriving.
    /// </summary>
    private sealed class WalkSteps : RoutineSteps
    {
        private readonly MoveTo _mover;
        private Vector3 _to;
        private float _delayRandom;
        private Vector3 _start;
        private float _duration;
        private float _progress;

        public WalkSteps(MoveTo mover) => _mover = mover;

        public void Begin(Vector3 to, float delayRandom)
        {
            _to = to;
            _delayRandom = delayRandom;
            State = 0;
            Current = Wait.NextFrame;
        }

        public override bool MoveNext()
        {
            var mover = _mover;
            switch (State)
            {
                case 0:
                    // Even a zero delay waits for the next frame, so whatever the caller switches on right after starting the
                    // walk is switched before the walk's own animation, and stopping "the last animation" on arrival stops the walk.
                    var delay = _delayRandom > 0f ? (float)((mover._random ??= mover.Engine.Random).NextDouble() * _delayRandom) : 0f;
                    Current = delay > 0f ? Wait.Seconds(delay) : Wait.NextFrame;
                    State = 1;
                    return true;
                case 1:
                    mover.EnemyStartedWalking?.Invoke();
                    mover._character?.AnimationCharacter?.PlayWalkingAnimation(true);
                    _start = mover.Transform.Position;
                    _to.Y = _start.Y;
                    _duration = Vector3.Distance(_start, _to) / mover._speed;
                    _progress = 0f;
                    State = 2;
                    Place();
                    return true;
                case 2:
                    _progress = _duration > 0f ? _progress + mover.Time.DeltaTime / _duration : 1f;
                    if (_progress >= 1f)
                    {
                        State = -1;
                        return false;
                    }

                    Place();
                    return true;
                default:
                    return false;
            }
        }

        private void Place()
        {
            var mover = _mover;
            mover.Transform.Position = _start + (_to - _start) * Math.Clamp(_progress, 0f, 1f);
            Current = Wait.NextFrame;
            if (!mover._reachedTarget && Vector3.Distance(mover.Transform.Position, _to) < ReachDistance)
            {
                mover._reachedTarget = true;
                if (mover._character != null)
                {
                    using var raise = mover._enemyHasReachedTarget.BeginRaise();
                    for (var i = 0; i < raise.Count; i++)
                    {
                        raise[i](mover._character);
                    }
                }
            }
        }
    }

    /// <summary>The closed loop of points walked for ever, a leg at a time at <see cref="Speed"/>, reading the points every frame.</summary>
    private sealed class PatrolSteps : RoutineSteps
    {
        private readonly MoveTo _mover;
        private Transform[] _points = [];
        private int _point;
        private int _next;
        private float _length;
        private double _start;

        public PatrolSteps(MoveTo mover) => _mover = mover;

        public void Begin(Transform[] points)
        {
            _points = points;
            _point = 0;
            State = 0;
        }

        public override bool MoveNext()
        {
            var mover = _mover;
            var points = _points;
            while (true)
            {
                switch (State)
                {
                    case 0:
                        // A leg begins: from the current point to the next.
                        _next = (_point + 1) % points.Length;
                        _length = Vector3.Distance(points[_point].Position, points[_next].Position);
                        _start = mover.Time.GameTime;
                        State = 1;
                        continue;
                    case 1:
                        if (_length > 0f && mover.Time.GameTime < _start + _length / mover._speed)
                        {
                            var from = points[_point].Position;
                            var t = Math.Clamp((float)(mover.Time.GameTime - _start) * mover._speed / _length, 0f, 1f);
                            mover.Transform.Position = from + (points[_next].Position - from) * t;
                            return true;
                        }

                        // At the leg's end the patroller stands a frame on the point before the next leg.
                        _point = _next;
                        State = 0;
                        return true;
                    default:
                        return false;
                }
            }
        }

        protected override void OnIdle() => _points = [];
    }

    /// <summary>A turn to face a point at <see cref="TurnDegreesPerSecond"/>, easing out.</summary>
    private sealed class TurnSteps : RoutineSteps
    {
        private readonly MoveTo _mover;
        private Quaternion _goal;
        private float _duration;
        private float _elapsed;

        public TurnSteps(MoveTo mover) => _mover = mover;

        public void Begin(Vector3 target)
        {
            var transform = _mover.Transform;
            var direction = target - transform.Position;
            var forward = transform.Forward;
            var angle = 0f;
            _goal = transform.Rotation;
            if (direction.LengthSquared() * forward.LengthSquared() >= 1e-15f)
            {
                var cos = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(direction));
                angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
                _goal = PlatformRotation.LookRotation(direction, Vector3.UnitY);
            }

            _duration = angle / TurnDegreesPerSecond;
            _elapsed = 0f;
            State = 0;
        }

        public override bool MoveNext()
        {
            var transform = _mover.Transform;
            switch (State)
            {
                case 0:
                    break;
                case 1:
                    _elapsed += _mover.Time.DeltaTime;
                    break;
                default:
                    return false;
            }

            if (_elapsed < _duration)
            {
                transform.Rotation = Quaternion.Slerp(transform.Rotation, _goal, _elapsed / _duration);
                State = 1;
                return true;
            }

            transform.Rotation = _goal;
            State = -1;
            return false;
        }
    }
}
