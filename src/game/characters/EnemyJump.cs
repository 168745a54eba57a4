using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>
/// Hops an enemy back and forth along a row of landing points: with points 0…3 it lands on 1, 2, 3, 2, 1, 0, 1… from wherever
/// it stands. The ground track is an eased straight line in game time; the height of the hop is the jump clip's.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The hops' steps are routine bodies: the scheduler disposes them when the hopping stops, and they hold nothing to release.")]
public class EnemyJump : Component
{
    private const float TakeOffDelay = 0.8f;
    private const float JumpDuration = 0.6f;
    private const float RestBetweenJumps = 1f;
    private const int MinimumPoints = 3;

    private AnimationCharacterController? _animationCharacter;
    private CharacterRagdoll? _characterRagdoll;
    private Transform[] _jumpPoints = Array.Empty<Transform>();
    private RoutineHandle _jump;
    private int _currentPointIndex = 1;
    private int _direction = 1;
    private Random? _random;
    private readonly HopSteps _hopsA;
    private readonly HopSteps _hopsB;

    public EnemyJump()
    {
        _hopsA = new HopSteps(this);
        _hopsB = new HopSteps(this);
    }

    /// <summary>Plays the jump clip.</summary>
    public AnimationCharacterController? AnimationCharacter
    {
        get => _animationCharacter;
        set => _animationCharacter = value;
    }

    /// <summary>The enemy whose death stops the hopping. Set before the object goes live.</summary>
    public CharacterRagdoll? CharacterRagdoll
    {
        get => _characterRagdoll;
        set => _characterRagdoll = value;
    }

    /// <summary>The landing points, at least three; detached from their parents when the hopping starts so they stay put.</summary>
    public Transform[] JumpPoints
    {
        get => _jumpPoints;
        set => _jumpPoints = value ?? Array.Empty<Transform>();
    }

    /// <summary>Index of the next landing point.</summary>
    public int CurrentPointIndex => _currentPointIndex;

    /// <summary>True while the hopping runs.</summary>
    public bool IsJumping => _jump.IsRunning;

    /// <summary>Where the random first wait comes from; the engine's when null (the default), seeded in tests.</summary>
    public Random? Random
    {
        get => _random;
        set => _random = value;
    }

    /// <summary>Starts hopping after a random wait of up to <paramref name="randomTime"/> s. Refused (with a warning) with fewer than three points.</summary>
    public void StartJump(float randomTime = 0)
    {
        if (_jumpPoints.Length < MinimumPoints)
        {
            Log.Warning($"EnemyJump on '{Name}' needs at least {MinimumPoints} landing points, has {_jumpPoints.Length}.");
            return;
        }

        var delay = randomTime > 0f ? (float)((_random ??= Engine.Random).NextDouble() * randomTime) : 0f;
        // The hops start on the frame a stop begins: their steps are kept and used again (new ones only while both kept run).
        var steps = !_hopsA.InUse ? _hopsA : !_hopsB.InUse ? _hopsB : new HopSteps(this);
        steps.Begin(delay);
        _jump = StartRoutine(steps);
    }

    protected override void Awake()
    {
        if (_characterRagdoll is { } ragdoll)
        {
            Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, StopJump);
        }
    }


    private static float EaseInOutSine(float x) => -(MathF.Cos(MathF.PI * x) - 1f) / 2f;

    private void StopJump(CharacterRagdoll ragdoll) => _jump.Stop();

    /// <summary>
    /// The hopping: the landing points are freed from the enemy, a random wait, then for ever a take-off, an eased hop to the
    /// next point (turning back at either end of the row) and a rest.
    /// </summary>
    private sealed class HopSteps : RoutineSteps
    {
        private readonly EnemyJump _jump;
        private float _delay;
        private Vector3 _start;
        private Vector3 _landing;
        private float _progress;

        public HopSteps(EnemyJump jump) => _jump = jump;

        public void Begin(float delay)
        {
            _delay = delay;
            State = 0;
        }

        public override bool MoveNext()
        {
            var jump = _jump;
            switch (State)
            {
                case 0:
                    for (var i = 0; i < jump._jumpPoints.Length; i++)
                    {
                        jump._jumpPoints[i].SetParent(null, worldPositionStays: true);
                    }

                    if (_delay > 0f)
                    {
                        Current = Wait.Seconds(_delay);
                        State = 1;
                        return true;
                    }

                    return TakeOff();
                case 1:
                    return TakeOff();
                case 2:
                    _landing = jump._jumpPoints[jump._currentPointIndex].Position;
                    _start = jump.Transform.Position;
                    _progress = 0f;
                    return Hop();
                case 3:
                    _progress += jump.Time.DeltaTime / JumpDuration;
                    return Hop();
                case 4:
                    return TakeOff();
                default:
                    return false;
            }
        }

        private bool TakeOff()
        {
            _jump._animationCharacter?.PlayJumpAnimation();
            Current = Wait.Seconds(TakeOffDelay);
            State = 2;
            return true;
        }

        private bool Hop()
        {
            var jump = _jump;
            if (_progress < 1f)
            {
                jump.Transform.Position = _start + (_landing - _start) * Math.Clamp(EaseInOutSine(_progress), 0f, 1f);
                Current = Wait.NextFrame;
                State = 3;
                return true;
            }

            jump._currentPointIndex += jump._direction;
            if (jump._currentPointIndex <= 0 || jump._currentPointIndex >= jump._jumpPoints.Length - 1)
            {
                jump._direction = -jump._direction;
            }

            Current = Wait.Seconds(RestBetweenJumps);
            State = 4;
            return true;
        }
    }
}
