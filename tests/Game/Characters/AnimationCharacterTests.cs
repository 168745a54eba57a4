/*
 * Checks the link between the character's animation driver, its animator and the events that
 * gameplay listens to. Two tables drive the broad tests: one lists the animator parameters with
 * their kinds, the other pairs each driver method with the state it must reach. The remaining
 * tests cover the remembered last animation, delayed taunts, blows and shots, and the freeze at
 * death. All but the parameter test build a CharacterStage and step its host, since the animator
 * moves on only as frames run.
 */
using System.Reflection;
using CharacterLevel;
using Content;
using Fletch.Platform.Animation;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Game.Characters;

public sealed class AnimationCharacterTests
{
    /// <summary>
    /// Each name has to match in two places: the parameter in the controller and a public static
    /// field of the driver that holds the name's hash. A new parameter needs both.
    /// </summary>
    public static TheoryData<string, AnimatorParameterType> Parameters => new()
    {
        { "Taunt", AnimatorParameterType.Bool }, { "Walking", AnimatorParameterType.Bool }, { "Dancing", AnimatorParameterType.Bool },
        { "Pesters", AnimatorParameterType.Bool }, { "Run", AnimatorParameterType.Bool }, { "WeirdWalking", AnimatorParameterType.Bool },
        { "Backflip", AnimatorParameterType.Bool }, { "Fear", AnimatorParameterType.Bool }, { "HoldChest", AnimatorParameterType.Bool },
        { "AttackKnife", AnimatorParameterType.Trigger }, { "Victory", AnimatorParameterType.Trigger }, { "Jump", AnimatorParameterType.Trigger },
        { "Shot", AnimatorParameterType.Trigger }, { "Hug", AnimatorParameterType.Trigger }, { "Victim", AnimatorParameterType.Trigger },
        { "Threaten", AnimatorParameterType.Trigger }, { "LookBack", AnimatorParameterType.Trigger }, { "HoldBarbellIdle", AnimatorParameterType.Trigger },
        { "SquatWithBarbell", AnimatorParameterType.Trigger }, { "BottlePose1", AnimatorParameterType.Trigger }, { "BottlePose2", AnimatorParameterType.Trigger },
        { "StrangeDance", AnimatorParameterType.Trigger }, { "Apple", AnimatorParameterType.Trigger }, { "SoccerBall", AnimatorParameterType.Trigger },
    };

    // Each driver call with the state it must lead to.
    public static TheoryData<string, string> Calls => new()
    {
        { nameof(AnimationCharacterController.PlayWalkingAnimation), "Walking" },
        { nameof(AnimationCharacterController.PlayRunAnimation), "Run" },
        { nameof(AnimationCharacterController.PlayWeirdWalking), "WeirdWalking" },
        { nameof(AnimationCharacterController.PlayBackflip), "Backflip" },
        { nameof(AnimationCharacterController.PlayDancingAnimation), "Dancing" },
        { nameof(AnimationCharacterController.PlayPestersAnimation), "Pesters" },
        { nameof(AnimationCharacterController.PlayFearAnimation), "Fear" },
        { nameof(AnimationCharacterController.PlayHoldChestAnimation), "HoldChest" },
        { nameof(AnimationCharacterController.PlayTauntAnimation), "Taunt" },
        { nameof(AnimationCharacterController.PlayAttackKnifeAnimation), "AttackKnife" },
        { nameof(AnimationCharacterController.PlayVictoryAnimation), "Victory" },
        { nameof(AnimationCharacterController.PlayJumpAnimation), "Jump" },
        { nameof(AnimationCharacterController.PlayShotAnimation), "Shot" },
        { nameof(AnimationCharacterController.PlayHugAnimation), "Hug" },
        { nameof(AnimationCharacterController.PlayVictimAnimation), "Victim" },
        { nameof(AnimationCharacterController.PlayThreatenAnimation), "Threaten" },
        { nameof(AnimationCharacterController.PlayLookBackAnimation), "LookBack" },
        { nameof(AnimationCharacterController.PlayHoldBarbellIdle), "HoldBarbellIdle" },
        { nameof(AnimationCharacterController.PlaySquatWithBarbell), "SquatWithBarbell" },
        { nameof(AnimationCharacterController.PlayBottlePose1), "BottlePose1" },
        { nameof(AnimationCharacterController.PlayBottlePose2), "BottlePose2" },
        { nameof(AnimationCharacterController.PlayStrangeDance), "StrangeDance" },
        { nameof(AnimationCharacterController.PlayAppleAnimation), "Apple" },
        { nameof(AnimationCharacterController.PlayBallAnimation), "SoccerBall" },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void EveryParameterExistsWithItsKindAndAStaticIdOfItsName(string name, AnimatorParameterType type)
    {
        // A missing parameter yields null here, which differs from the expected kind and so fails
        // the assertion instead of throwing.
        Assert.Equal(type, CharacterAnimations.Controller.FindParameter(name)?.Type);
        // The field is looked up by the parameter's name; if there is none the value is null and
        // the comparison with the hash fails.
        var field = typeof(AnimationCharacterController).GetField(name, BindingFlags.Public | BindingFlags.Static);
        Assert.Equal(Animator.StringToHash(name), field?.GetValue(null));
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachCallBringsTheCharacterIntoItsAnimation(string method, string state)
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        stage.Host.Step();
        var driver = enemy.AnimationCharacter;
        // The lookup goes by name alone, so a second overload of a driver method would make it
        // ambiguous and throw.
        var call = typeof(AnimationCharacterController).GetMethod(method)!;
        // Invoke needs the exact number of arguments and does not fill in optional ones. Methods
        // without parameters get null, those with one get true, and those with two also get 0, so
        // that a delay cannot hold back the state.
        call.Invoke(driver, call.GetParameters().Length switch { 0 => null, 1 => new object[] { true }, _ => new object[] { true, 0f } });

        stage.Host.Step();

        var animator = enemy.GetComponent<Animator>()!;
        // One frame after the call the animator may still be blending towards the state or may
        // already be in it, so either place counts.
        Assert.True(animator.GetNextStateInfo().IsName(state) || animator.GetCurrentStateInfo().IsName(state), $"{method} did not lead to {state}");
    }

    [Fact]
    public void OnlyTrackedBoolsBecomeTheLastAnimation()
    {
        using var stage = new CharacterStage();
        var driver = stage.Enemy().AnimationCharacter;
        var animator = driver.Animator!;
        stage.Host.Step();

        driver.PlayRunAnimation(true);
        driver.PlayWalkingAnimation(true);
        // These two calls come after Walking yet must not replace it as the last animation.
        driver.PlayFearAnimation(false);
        driver.PlayHoldChestAnimation(false);
        Assert.Equal(AnimationCharacterController.Walking, driver.LastAnimation);

        // Only the last animation is switched off: Walking is cleared, while Run, started earlier,
        // stays on.
        driver.StopLastAnimation();
        Assert.False(animator.GetBool("Walking"));
        Assert.True(animator.GetBool("Run"));

        // Backflip becomes the last animation although it is called with false, so for a tracked
        // bool it is the call that counts and not its value.
        driver.PlayBackflip(false);
        Assert.Equal(AnimationCharacterController.Backflip, driver.LastAnimation);
    }

    [Fact]
    public void TauntsStartOutOfStepWithinTheirDelayInRealTime()
    {
        using var stage = new CharacterStage();
        var drivers = Enumerable.Range(0, 6).Select(i => stage.Enemy(position: new System.Numerics.Vector3(i * 2f, 0f, 0f)).AnimationCharacter).ToArray();
        stage.Host.Step();
        // Slow motion is on while the delays below are measured in real frames, so a delay that
        // followed game time would overrun its limit.
        stage.Host.Engine.Time.TimeScale = global::Level.SlowMoSystem.SlowMoValue;
        var started = new float?[drivers.Length];
        for (var i = 0; i < drivers.Length; i++)
        {
            var driver = drivers[i];
            // Fixed seeds make the delays the same on each test run, and a different seed per
            // character lets them differ from one another.
            driver.Random = new Random(100 + i);
            driver.PlayTauntAnimation(true, 2f);
            // The taunt counts as the last animation at once, before any frame has run and
            // whatever delay was drawn.
            Assert.Equal(AnimationCharacterController.Taunt, driver.LastAnimation);
        }

        // 130 frames are about 2.17 seconds, a little more than the longest allowed delay of 2
        // seconds.
        for (var frame = 1; frame <= 130; frame++)
        {
            stage.Host.Step();
            for (var i = 0; i < drivers.Length; i++)
            {
                // Keeps only the first frame at which the taunt is on; until then the entry stays
                // null and is tried again.
                started[i] ??= drivers[i].Animator!.GetBool("Taunt") ? frame / 60f : null;
            }
        }

        // The limit leaves one frame of slack: frame 121 gives 2.017 and passes, frame 122 gives
        // 2.033 and fails. A taunt that never started becomes NaN, which is outside the range.
        Assert.All(started, s => Assert.InRange(s ?? float.NaN, 0f, 2.02f));
        // Two differing starts among the six are enough, since some delays may round to the same
        // frame.
        Assert.True(started.Distinct().Count() > 1);
    }

    [Fact]
    public void TheKnifeBlowAndTheGunshotLandThroughTheirClips()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy(TypeWeapon.Gun);
        stage.Host.Step();
        var blows = 0;
        Transform? muzzle = null;
        enemy.AnimationCharacter.AttackedTarget += () => blows++;
        enemy.WeaponController!.EnemyHasFiredShot += point => muzzle = point;

        enemy.AnimationCharacter.PlayAttackKnifeAnimation();
        // The blow must not land at the moment of the call: none after 0.2 seconds, exactly one
        // after 1.2.
        stage.Host.RunSeconds(0.2f);
        Assert.Equal(0, blows);
        stage.Host.RunSeconds(1f);
        Assert.Equal(1, blows);

        enemy.AnimationCharacter.PlayShotAnimation();
        stage.Host.RunSeconds(1f);
        // The event must hand over the weapon's own shot point, the same object and not merely an
        // equal position.
        Assert.Same(enemy.WeaponController.ShotPoint, muzzle);
    }

    [Fact]
    public void AShotWithNobodyListeningIsHarmless()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy(TypeWeapon.Gun);
        // The sink joins after the character is made, so only messages logged from here on are
        // judged.
        var errors = new Fletch.Platform.Logging.MemorySink();
        stage.Host.Engine.Log.AddSink(errors);
        stage.Host.Step();
        enemy.AnimationCharacter.PlayShotAnimation();
        // The same second of play in which the test above sees its shot land, this time with no
        // handler on the event.
        stage.Host.RunSeconds(1f);
        Assert.DoesNotContain(errors.Lines, e => e.Level >= Fletch.Platform.Logging.LogLevel.Warning);
    }

    [Fact]
    public void DeathFreezesThePoseWhereItWas()
    {
        using var stage = new CharacterStage();
        var enemy = stage.Enemy();
        enemy.AnimationCharacter.PlayDancingAnimation(true);
        stage.Host.RunSeconds(0.5f);
        var animator = enemy.GetComponent<Animator>()!;
        // Taken just before the ragdoll starts; half a second later the time must be exactly
        // equal, as even one animated frame would move it.
        var time = animator.GetCurrentStateInfo().NormalizedTime;
        enemy.Ragdoll.MakeRagdoll();
        stage.Host.RunSeconds(0.5f);
        Assert.Equal(time, animator.GetCurrentStateInfo().NormalizedTime);
    }
}
