using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using PlatformRotation = Fletch.Platform.Math.Rotation;

namespace CharacterLevel;

/// <summary>
/// Walks, turns and patrols a character by placing its root object, in game time. Keeps one handle per kind of motion; the
/// character's death stops all three and leaves the body where it stood.
/// </summary>
public class MoveTo : Component
{
    private const float ReachDistance = 2f;
    private const float TurnDegreesPerSecond = 10f;

    private Character? _character;
    private float _speed = 5f;
    private bool _reachedTarget;
    private RoutineHandle _enemyMove;
    private RoutineHandle _enemyRotate;
    private RoutineHandle _enemyCyclicMovement;
    private Random? _random;

    /// <summary>Raised when a walk begins, after its start delay.</summary>
    public event Action? EnemyStartedWalking;

    /// <summary>Raised once in this mover's life, the first time a walk comes within 2 m of its target.</summary>
    public event Action<Character>? EnemyHasReachedTarget;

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
    public void RotateToTarget(Vector3 target) => _enemyRotate = StartRoutine(Turn(target));

    /// <summary>Patrols the closed loop of <paramref name="points"/> for ever, reading them every frame.</summary>
    public void CyclicMovement(Transform[] points) => _enemyCyclicMovement = StartRoutine(Patrol(points));

    /// <summary>Stops the walk, if any.</summary>
    public void StopMove() => _enemyMove.Stop();

    /// <summary>Changes the speed: a running walk keeps its duration, a patrol follows from the next frame.</summary>
    public void ChangeSpeed(float newSpeed) => _speed = newSpeed;

    /// <summary>The walk routine; exposed so situations can start a walk themselves and keep its handle.</summary>
    public IEnumerator<Wait> Walk(Vector3 to, float delayRandom)
    {
        // Even a zero delay waits for the next frame, so whatever the caller switches on right after starting the walk is
        // switched before the walk's own animation, and stopping "the last animation" on arrival stops the walk.
        var delay = delayRandom > 0f ? (float)((_random ??= Engine.Random).NextDouble() * delayRandom) : 0f;
        yield return delay > 0f ? Wait.Seconds(delay) : Wait.NextFrame;

        EnemyStartedWalking?.Invoke();
        _character?.AnimationCharacter?.PlayWalkingAnimation(true);
        var start = Transform.Position;
        to.Y = start.Y;
        var duration = Vector3.Distance(start, to) / _speed;
        var progress = 0f;
        while (true)
        {
            Transform.Position = start + (to - start) * Math.Clamp(progress, 0f, 1f);
            if (!_reachedTarget && Vector3.Distance(Transform.Position, to) < ReachDistance)
            {
                _reachedTarget = true;
                if (_character != null)
                {
                    EnemyHasReachedTarget?.Invoke(_character);
                }
            }

            yield return Wait.NextFrame;
            progress = duration > 0f ? progress + Time.DeltaTime / duration : 1f;
            if (progress >= 1f)
            {
                yield break;
            }
        }
    }

    protected override void Awake()
    {
        if (_character?.Ragdoll is { } ragdoll)
        {
            Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, StopWalkAndPatrol);
            Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, StopTurn);
        }
    }


    private IEnumerator<Wait> Turn(Vector3 target)
    {
        var direction = target - Transform.Position;
        var forward = Transform.Forward;
        var angle = 0f;
        var goal = Transform.Rotation;
        if (direction.LengthSquared() * forward.LengthSquared() >= 1e-15f)
        {
            var cos = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(direction));
            angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
            goal = PlatformRotation.LookRotation(direction, Vector3.UnitY);
        }

        var duration = angle / TurnDegreesPerSecond;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, elapsed / duration);
            yield return Wait.NextFrame;
            elapsed += Time.DeltaTime;
        }

        Transform.Rotation = goal;
    }

    private IEnumerator<Wait> Patrol(Transform[] points)
    {
        var i = 0;
        while (true)
        {
            var next = (i + 1) % points.Length;
            var length = Vector3.Distance(points[i].Position, points[next].Position);
            var start = Time.GameTime;
            while (length > 0f && Time.GameTime < start + length / _speed)
            {
                var from = points[i].Position;
                var t = Math.Clamp((float)(Time.GameTime - start) * _speed / length, 0f, 1f);
                Transform.Position = from + (points[next].Position - from) * t;
                yield return Wait.NextFrame;
            }

            i = next;
            yield return Wait.NextFrame;
        }
    }

    private void StopWalkAndPatrol(CharacterRagdoll ragdoll)
    {
        _enemyMove.Stop();
        _enemyCyclicMovement.Stop();
    }

    private void StopTurn(CharacterRagdoll ragdoll) => _enemyRotate.Stop();
}
