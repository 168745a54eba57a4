using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Tweening;
using PlatformRotation = Fletch.Platform.Math.Rotation;

namespace Level.Situations;

/// <summary>
/// A stop with residents to protect: any resident's death fails it, also after it was won, for as long as the level runs.
/// Holds the reunion the rescue kinds end with: two people walk to each other, embrace, and the stop is won five real
/// seconds after the walk began, unless a resident died meanwhile.
/// </summary>
public abstract class ResidentsSituation : EnemiesSituation
{
    /// <summary>Real seconds from the start of a reunion to the resolution.</summary>
    public const float HugResolveDelay = 5f;

    /// <summary>Two people this close (metres between their feet) stop walking and embrace.</summary>
    public const float HugDistance = 2f;

    // The walk stops two metres apart; the embrace itself closes in to this, chest to chest, over a short step.
    private const float EmbraceDistance = 0.5f;
    private const float StepInSeconds = 0.45f;

    private Resident[] _residents = Array.Empty<Resident>();
    private Action<CharacterRagdoll>? _loseSituation;
    private readonly Action _resolveAfterHug;
    private DelayedCall _delayedCall;
    private Resident? _hugA;
    private Resident? _hugB;
    private float _distance = float.MaxValue;
    private float _stepIn = -1f;
    private Vector3 _stepFromA;
    private Vector3 _stepFromB;
    private bool _failed;

    protected ResidentsSituation() => _resolveAfterHug = ResolveAfterHug;

    /// <summary>The residents; set before the object goes live (their deaths are subscribed in <c>Awake</c>).</summary>
    public Resident[] Residents
    {
        get => _residents;
        set => _residents = value ?? Array.Empty<Resident>();
    }

    /// <summary>True from the moment a reunion begins: the goal is met and the resolution is pending or done.</summary>
    public bool IsReuniting { get; private set; }

    /// <summary>True once the two of a reunion have met and fired their embrace.</summary>
    public bool HasHugged { get; private set; }

    /// <summary>True once a resident of this stop died.</summary>
    public bool HasFailed => _failed;

    protected override void Awake()
    {
        base.Awake();
        _loseSituation = LoseSituation;
        for (var i = 0; i < _residents.Length; i++)
        {
            _residents[i].Ragdoll.CharacterDied += _loseSituation;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnsubscribeResidents();
        _delayedCall.Kill();
    }

    /// <summary>A resident died: the pending reunion (if any) is called off and the stop reports its loss.</summary>
    protected virtual void LoseSituation(CharacterRagdoll ragdoll)
    {
        UnsubscribeResidents();
        _failed = true;
        _delayedCall.Kill();
        _delayedCall = default;
        _hugA = null;
        _hugB = null;
        SituationHasFailedInvoke();
    }

    /// <summary>
    /// The reunion: <paramref name="a"/> and <paramref name="b"/> walk to where the other stands, turning to it, with the calm
    /// face; within <see cref="HugDistance"/> they stop and embrace. The stop is won <see cref="HugResolveDelay"/> real seconds
    /// from now.
    /// </summary>
    protected void HugEnding(Resident a, Resident b)
    {
        if (_failed || IsReuniting)
        {
            return;
        }

        IsReuniting = true;
        var toB = b.Transform.Position;
        var toA = a.Transform.Position;
        a.MoveTo.MoveToTarget(toB, 0f);
        a.MoveTo.RotateToTarget(toB);
        b.MoveTo.MoveToTarget(toA, 0f);
        b.MoveTo.RotateToTarget(toA);
        a.Emotions.ShowSimpleEmotion();
        b.Emotions.ShowSimpleEmotion();
        _hugA = a;
        _hugB = b;
        _distance = float.MaxValue;
        _delayedCall = Tweens.DelayedCall(HugResolveDelay, _resolveAfterHug, ignoreTimeScale: true);
    }

    // The distance check and the step into the embrace run here rather than in a routine, so a reunion allocates nothing.
    protected override void Update()
    {
        if (_hugA is not { } a || _hugB is not { } b)
        {
            return;
        }

        if (a.Ragdoll.IsDied || b.Ragdoll.IsDied)
        {
            _hugA = null;
            _hugB = null;
            return;
        }

        if (_distance > HugDistance)
        {
            _distance = Vector3.Distance(a.Transform.Position, b.Transform.Position);
            if (_distance > HugDistance)
            {
                return;
            }

            a.MoveTo.StopMove();
            b.MoveTo.StopMove();
            // A walk leaves its bool set, which would take the body straight back out of the embrace.
            a.AnimationCharacter.PlayWalkingAnimation(false);
            b.AnimationCharacter.PlayWalkingAnimation(false);
            a.AnimationCharacter.PlayHugAnimation();
            b.AnimationCharacter.PlayHugAnimation();
            HasHugged = true;
            _stepIn = 0f;
            _stepFromA = a.Transform.Position;
            _stepFromB = b.Transform.Position;
            return;
        }

        _stepIn += Time.DeltaTime / StepInSeconds;
        var t = MathF.Min(_stepIn, 1f);
        var middle = (_stepFromA + _stepFromB) * 0.5f;
        var across = _stepFromB - _stepFromA;
        across.Y = 0f;
        var half = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) * (EmbraceDistance * 0.5f) : Vector3.Zero;
        var smooth = t * t * (3f - 2f * t);
        a.Transform.Position = Vector3.Lerp(_stepFromA, middle - half, smooth);
        b.Transform.Position = Vector3.Lerp(_stepFromB, middle + half, smooth);
        if (half != Vector3.Zero)
        {
            a.Transform.Rotation = Quaternion.Slerp(a.Transform.Rotation, PlatformRotation.LookRotation(half, Vector3.UnitY), smooth);
            b.Transform.Rotation = Quaternion.Slerp(b.Transform.Rotation, PlatformRotation.LookRotation(-half, Vector3.UnitY), smooth);
        }

        if (t >= 1f)
        {
            _hugA = null;
            _hugB = null;
        }
    }

    /// <summary>Every resident cheers with <paramref name="joy"/> or the calm face, after setting its fear and dance bools off.</summary>
    protected void CheerResidents(bool joy)
    {
        for (var i = 0; i < _residents.Length; i++)
        {
            var resident = _residents[i];
            if (resident.Ragdoll.IsDied)
            {
                continue;
            }

            var animation = resident.AnimationCharacter;
            animation.PlayFearAnimation(false);
            animation.PlayDancingAnimation(false);
            animation.PlayVictoryAnimation();
            if (joy)
            {
                resident.Emotions.ShowJoyEmotion();
            }
            else
            {
                resident.Emotions.ShowSimpleEmotion();
            }

            resident.Emotions.Voice?.Cheer();
        }
    }

    /// <summary>Every resident shows fear and cowers; with <paramref name="scream"/> they are heard too (not while the level is still being set up).</summary>
    protected void FrightenResidents(bool scream)
    {
        for (var i = 0; i < _residents.Length; i++)
        {
            _residents[i].Emotions.ShowFearEmotion();
            if (scream)
            {
                _residents[i].Emotions.Voice?.Scream();
            }

            _residents[i].AnimationCharacter.PlayFearAnimation(true);
        }
    }

    private void ResolveAfterHug()
    {
        _delayedCall = default;
        if (!_failed && !IsDestroyed)
        {
            SituationResolvedInvoke();
        }
    }

    private void UnsubscribeResidents()
    {
        if (_loseSituation == null)
        {
            return;
        }

        for (var i = 0; i < _residents.Length; i++)
        {
            _residents[i].Ragdoll.CharacterDied -= _loseSituation;
        }
    }
}
