using System.Diagnostics.CodeAnalysis;
using Fletch.Platform.Animation;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>
/// The only writer of a character's animation parameters: one call per animation the situations use. Sits on the animator's
/// object, so the attack clip's hit moment reaches <see cref="AttackEvent"/>.
/// </summary>
public class AnimationCharacterController : Component
{
    /// <summary>Makes the controller; its delayed switches are made here, since a stop's characters start taunting on the frame it begins.</summary>
    public AnimationCharacterController()
    {
        _tauntOn = () => SetTauntIfAlive(true);
        _tauntOff = () => SetTauntIfAlive(false);
    }

    /// <summary>Bool: teasing.</summary>
    public static readonly int Taunt = Animator.StringToHash("Taunt");

    /// <summary>Bool: walking.</summary>
    public static readonly int Walking = Animator.StringToHash("Walking");

    /// <summary>Trigger: one hop.</summary>
    public static readonly int Jump = Animator.StringToHash("Jump");

    /// <summary>Bool: cowering.</summary>
    public static readonly int Fear = Animator.StringToHash("Fear");

    /// <summary>Trigger: cheering.</summary>
    public static readonly int Victory = Animator.StringToHash("Victory");

    /// <summary>Bool: dancing.</summary>
    public static readonly int Dancing = Animator.StringToHash("Dancing");

    /// <summary>Trigger: a knife strike; its clip calls <see cref="AttackEvent"/> as the blow lands.</summary>
    public static readonly int AttackKnife = Animator.StringToHash("AttackKnife");

    /// <summary>Trigger: a gunshot; its clip calls the weapon's firing moment.</summary>
    public static readonly int Shot = Animator.StringToHash("Shot");

    /// <summary>Bool: pestering.</summary>
    public static readonly int Pesters = Animator.StringToHash("Pesters");

    /// <summary>Trigger: a hug.</summary>
    public static readonly int Hug = Animator.StringToHash("Hug");

    /// <summary>Bool: holding a chest overhead.</summary>
    public static readonly int HoldChest = Animator.StringToHash("HoldChest");

    /// <summary>Trigger: the hostage's pose.</summary>
    public static readonly int Victim = Animator.StringToHash("Victim");

    /// <summary>Trigger: the hostage taker's pose.</summary>
    public static readonly int Threaten = Animator.StringToHash("Threaten");

    /// <summary>Trigger: a look over the shoulder.</summary>
    public static readonly int LookBack = Animator.StringToHash("LookBack");

    /// <summary>Trigger: holding a barbell.</summary>
    public static readonly int HoldBarbellIdle = Animator.StringToHash("HoldBarbellIdle");

    /// <summary>Trigger: squatting with the barbell.</summary>
    public static readonly int SquatWithBarbell = Animator.StringToHash("SquatWithBarbell");

    /// <summary>Trigger: the second bottle pose.</summary>
    public static readonly int BottlePose2 = Animator.StringToHash("BottlePose2");

    /// <summary>Trigger: the first bottle pose.</summary>
    public static readonly int BottlePose1 = Animator.StringToHash("BottlePose1");

    /// <summary>Bool: running.</summary>
    public static readonly int Run = Animator.StringToHash("Run");

    /// <summary>Trigger: the strange dance.</summary>
    public static readonly int StrangeDance = Animator.StringToHash("StrangeDance");

    /// <summary>Bool: the weird walk.</summary>
    public static readonly int WeirdWalking = Animator.StringToHash("WeirdWalking");

    /// <summary>Bool: backflips.</summary>
    public static readonly int Backflip = Animator.StringToHash("Backflip");

    /// <summary>Trigger: standing still with an apple on the head.</summary>
    public static readonly int Apple = Animator.StringToHash("Apple");

    /// <summary>Trigger: juggling a ball.</summary>
    public static readonly int SoccerBall = Animator.StringToHash("SoccerBall");

    private readonly Action _tauntOn;
    private readonly Action _tauntOff;
    private Animator? _animator;
    private int _lastAnimation;
    private Random? _random;

    /// <summary>Raised by the attack clip at the moment the blow lands.</summary>
    public event Action? AttackedTarget;

    /// <summary>The character's animator.</summary>
    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>Where the random taunt delays come from; the engine's when null (the default), seeded in tests.</summary>
    public Random? Random
    {
        get => _random;
        set => _random = value;
    }

    /// <summary>The bool parameter the most recent tracked call switched (0 before any).</summary>
    public int LastAnimation => _lastAnimation;

    /// <summary>Sets "Taunt" after a random real-time delay of up to <paramref name="delayRandom"/> seconds, so a group taunts out of step.</summary>
    public void PlayTauntAnimation(bool play, float delayRandom = 0)
    {
        var delay = delayRandom > 0f ? (float)((_random ??= Engine.Random).NextDouble() * delayRandom) : 0f;
        _lastAnimation = Taunt;
        if (delay <= 0f)
        {
            _animator?.SetBool(Taunt, play);
            return;
        }

        Tweens.DelayedCall(delay, play ? _tauntOn : _tauntOff);
    }

    private void SetTauntIfAlive(bool play)
    {
        if (!IsDestroyed)
        {
            _animator?.SetBool(Taunt, play);
        }
    }

    /// <summary>Tracked bool "Dancing".</summary>
    public void PlayDancingAnimation(bool play) => SetTracked(Dancing, play);

    /// <summary>Tracked bool "Walking".</summary>
    public void PlayWalkingAnimation(bool play) => SetTracked(Walking, play);

    /// <summary>Tracked bool "Pesters".</summary>
    public void PlayPestersAnimation(bool play) => SetTracked(Pesters, play);

    /// <summary>Tracked bool "Run".</summary>
    public void PlayRunAnimation(bool play) => SetTracked(Run, play);

    /// <summary>Tracked bool "WeirdWalking".</summary>
    public void PlayWeirdWalking(bool play) => SetTracked(WeirdWalking, play);

    /// <summary>Tracked bool "Backflip".</summary>
    public void PlayBackflip(bool play) => SetTracked(Backflip, play);

    /// <summary>Bool "Fear"; leaves <see cref="LastAnimation"/> alone.</summary>
    public void PlayFearAnimation(bool play) => _animator?.SetBool(Fear, play);

    /// <summary>Bool "HoldChest"; leaves <see cref="LastAnimation"/> alone.</summary>
    public void PlayHoldChestAnimation(bool play) => _animator?.SetBool(HoldChest, play);

    /// <summary>Trigger "AttackKnife".</summary>
    public void PlayAttackKnifeAnimation() => _animator?.SetTrigger(AttackKnife);

    /// <summary>Trigger "Victory".</summary>
    public void PlayVictoryAnimation() => _animator?.SetTrigger(Victory);

    /// <summary>Trigger "Jump".</summary>
    public void PlayJumpAnimation() => _animator?.SetTrigger(Jump);

    /// <summary>Trigger "Shot".</summary>
    public void PlayShotAnimation() => _animator?.SetTrigger(Shot);

    /// <summary>Trigger "Hug".</summary>
    public void PlayHugAnimation() => _animator?.SetTrigger(Hug);

    /// <summary>Trigger "Victim".</summary>
    public void PlayVictimAnimation() => _animator?.SetTrigger(Victim);

    /// <summary>Trigger "Threaten".</summary>
    public void PlayThreatenAnimation() => _animator?.SetTrigger(Threaten);

    /// <summary>Trigger "LookBack".</summary>
    public void PlayLookBackAnimation() => _animator?.SetTrigger(LookBack);

    /// <summary>Trigger "HoldBarbellIdle".</summary>
    public void PlayHoldBarbellIdle() => _animator?.SetTrigger(HoldBarbellIdle);

    /// <summary>Trigger "SquatWithBarbell".</summary>
    public void PlaySquatWithBarbell() => _animator?.SetTrigger(SquatWithBarbell);

    /// <summary>Trigger "BottlePose1".</summary>
    public void PlayBottlePose1() => _animator?.SetTrigger(BottlePose1);

    /// <summary>Trigger "BottlePose2".</summary>
    public void PlayBottlePose2() => _animator?.SetTrigger(BottlePose2);

    /// <summary>Trigger "StrangeDance".</summary>
    public void PlayStrangeDance() => _animator?.SetTrigger(StrangeDance);

    /// <summary>Trigger "Apple".</summary>
    public void PlayAppleAnimation() => _animator?.SetTrigger(Apple);

    /// <summary>Trigger "SoccerBall".</summary>
    public void PlayBallAnimation() => _animator?.SetTrigger(SoccerBall);

    /// <summary>Clears only the most recent tracked bool: after a run then a walk, "Walking" goes off and "Run" stays on.</summary>
    public void StopLastAnimation()
    {
        if (_lastAnimation != 0)
        {
            _animator?.SetBool(_lastAnimation, false);
        }
    }

    /// <summary>Called by the attack clip as the blow lands.</summary>
    [SuppressMessage("Style", "IDE0051", Justification = "Called by animation events")]
    public void AttackEvent() => AttackedTarget?.Invoke();

    private void SetTracked(int id, bool play)
    {
        _lastAnimation = id;
        _animator?.SetBool(id, play);
    }
}
