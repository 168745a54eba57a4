using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>
/// Hops an enemy back and forth along a row of landing points: with points 0…3 it lands on 1, 2, 3, 2, 1, 0, 1… from wherever
/// it stands. The ground track is an eased straight line in game time; the height of the hop is the jump clip's.
/// </summary>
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
        _jump = StartRoutine(Jumping(delay));
    }

    protected override void Awake()
    {
        if (_characterRagdoll is { } ragdoll)
        {
            Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, StopJump);
        }
    }


    private static float EaseInOutSine(float x) => -(MathF.Cos(MathF.PI * x) - 1f) / 2f;

    private IEnumerator<Wait> Jumping(float timeDelay)
    {
        for (var i = 0; i < _jumpPoints.Length; i++)
        {
            _jumpPoints[i].SetParent(null, worldPositionStays: true);
        }

        if (timeDelay > 0f)
        {
            yield return Wait.Seconds(timeDelay);
        }

        _animationCharacter?.PlayJumpAnimation();
        yield return Wait.Seconds(TakeOffDelay);
        while (true)
        {
            var landing = _jumpPoints[_currentPointIndex].Position;
            var start = Transform.Position;
            var progress = 0f;
            while (progress < 1f)
            {
                Transform.Position = start + (landing - start) * Math.Clamp(EaseInOutSine(progress), 0f, 1f);
                yield return Wait.NextFrame;
                progress += Time.DeltaTime / JumpDuration;
            }

            _currentPointIndex += _direction;
            if (_currentPointIndex <= 0 || _currentPointIndex >= _jumpPoints.Length - 1)
            {
                _direction = -_direction;
            }

            yield return Wait.Seconds(RestBetweenJumps);
            _animationCharacter?.PlayJumpAnimation();
            yield return Wait.Seconds(TakeOffDelay);
        }
    }

    private void StopJump(CharacterRagdoll ragdoll) => _jump.Stop();
}
