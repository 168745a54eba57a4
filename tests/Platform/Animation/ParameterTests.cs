/*
 * Covers the animator's parameters from declaration to use: the hash that serves as their id,
 * reading and writing by id or name, and damping. It also pins down where mistakes surface. Wrong
 * use at run time is ignored with a warning, a wrong call while a controller is being built throws
 * at once, and a controller that is inconsistent as a whole is refused when it is given to an
 * animator.
 */
using Fletch.Platform.Animation;

namespace Fletch.Tests.Platform.Animation;

public sealed class ParameterTests
{
    /// <summary>
    /// The 32-bit hash is returned as a signed int, so expected values can be negative. "Läuft" has
    /// a letter outside ASCII and so pins the encoding to UTF-8 as well as the hash.
    /// </summary>
    [Theory]
    [InlineData("Walking", -362053032)]
    [InlineData("DrawingBowstring", -1997471442)]
    [InlineData("AttackKnife", -1091050798)]
    [InlineData("", -2128831035)]
    [InlineData("Läuft", -431275295)]
    public void StringToHashIsFnv1aOfUtf8(string name, int expected)
    {
        // Fixed values: ids are cached in static fields and must not change between runs, machines or releases.
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    /// <summary>
    /// Values are written through one overload and read through the other where possible. No frame
    /// runs, so a set must be visible at once, and no transition can consume the trigger before
    /// GetBool reads it.
    /// </summary>
    [Fact]
    public void IdAndNameOverloadsReachTheSameValue()
    {
        var controller = new AnimatorController("Params");
        controller.AddBool("Walking", defaultValue: true);
        controller.AddFloat("Speed", 1.5f);
        controller.AddInteger("Pose", 3);
        controller.AddTrigger("Jump");
        controller.AddState("Idle", AnimationRig.Hold("Idle", 0f));
        using var rig = new AnimationRig(controller);
        var animator = rig.Animator;

        Assert.True(animator.GetBool(Animator.StringToHash("Walking")));
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        Assert.Equal(3, animator.GetInteger("Pose"));

        animator.SetBool(Animator.StringToHash("Walking"), false);
        animator.SetFloat(Animator.StringToHash("Speed"), 4f);
        animator.SetInteger("Pose", 7);
        animator.SetTrigger(Animator.StringToHash("Jump"));

        Assert.False(animator.GetBool("Walking"));
        Assert.Equal(4f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(7, animator.GetInteger(Animator.StringToHash("Pose")));
        Assert.True(animator.GetBool("Jump"));
        animator.ResetTrigger("Jump");
        Assert.False(animator.GetBool("Jump"));
    }

    [Fact]
    public void UnknownOrMistypedParametersAreIgnoredWithOneWarningEach()
    {
        var controller = new AnimatorController("Params");
        controller.AddFloat("Speed", 2f);
        controller.AddState("Idle", AnimationRig.Hold("Idle", 0f));
        using var rig = new AnimationRig(controller);
        var animator = rig.Animator;

        // Three rounds of four bad calls would give twelve lines if each were reported. The NaN
        // must leave "Speed" at 2 and add no line beyond the two counted below.
        for (var frame = 0; frame < 3; frame++)
        {
            animator.SetBool("Nope", true);
            animator.SetTrigger(Animator.StringToHash("Nope"));
            animator.SetBool("Speed", true);
            animator.SetFloat("Speed", float.NaN);
            rig.Frames(1);
        }

        Assert.False(animator.GetBool("Nope"));
        Assert.Equal(2f, animator.GetFloat("Speed"));
        // One line for the missing name (both overloads share its id) and one for the misuse of "Speed".
        Assert.Equal(2, rig.Warnings);
        Assert.True(rig.Sink.Contains("'Nope'"));
    }

    [Fact]
    public void DampedFloatApproachesTheTargetWithoutOvershooting()
    {
        var controller = new AnimatorController("Params");
        controller.AddFloat("Speed");
        controller.AddState("Idle", AnimationRig.Hold("Idle", 0f));
        using var rig = new AnimationRig(controller);
        var previous = 0f;
        // Sixty steps of 1/60 s make 1 s, ten times the damping time, enough to come within 0.01
        // of the target. The lower bound moves up with each value, so a step backwards fails too.
        // The time step is passed in, so the host need not run.
        for (var i = 0; i < 60; i++)
        {
            rig.Animator.SetFloat("Speed", 1f, dampTime: 0.1f, deltaTime: 1f / 60f);
            var now = rig.Animator.GetFloat("Speed");
            Assert.InRange(now, previous, 1f);
            previous = now;
        }

        Assert.InRange(previous, 0.99f, 1f);
    }

    /// <summary>
    /// The calls that throw are a misspelt name, a comparison on a bool, WhenFalse on a trigger,
    /// two duplicate names and a target state owned by another controller.
    /// </summary>
    [Fact]
    public void AuthoringMistakesThrowAtOnceAndAControllerInUseIsFrozen()
    {
        var controller = new AnimatorController("Character");
        controller.AddBool("Walking");
        controller.AddTrigger("Jump");
        var idle = controller.AddState("Idle", null);
        var walk = controller.AddState("Walk", null);
        var transition = idle.AddTransition(walk);

        Assert.Throws<ArgumentException>(() => transition.WhenTrue("Walkin"));
        Assert.Throws<ArgumentException>(() => transition.WhenGreater("Walking", 0.5f));
        Assert.Throws<ArgumentException>(() => transition.WhenFalse("Jump"));
        Assert.Throws<ArgumentException>(() => controller.AddBool("Walking"));
        Assert.Throws<ArgumentException>(() => controller.AddState("Idle", null));
        Assert.Throws<ArgumentException>(() => new AnimatorController("Other").AddState("X", null).AddTransition(walk));

        // The transition needs this condition: with neither condition nor exit time, the
        // controller would be refused on the next line. Assigning it to an animator is what
        // freezes it, even with no host running.
        transition.WhenTrue("Walking");
        _ = new Animator { Controller = controller };
        Assert.True(controller.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => controller.AddState("Run", null));
        Assert.Throws<InvalidOperationException>(() => idle.AddTransition(walk));
        Assert.Throws<InvalidOperationException>(() => transition.WhenTrue("Walking"));
    }

    /// <summary>
    /// The building calls in the switch accept these mistakes; the check comes when the controller
    /// is assigned. Each case breaks one rule only, which is why the any-state transition with an
    /// exit time is also given a valid condition.
    /// </summary>
    [Theory]
    [InlineData("transition with neither condition nor exit time")]
    [InlineData("any-state transition with an exit time")]
    [InlineData("any-state transition without a condition")]
    [InlineData("blend tree on a missing parameter")]
    [InlineData("speed multiplier that is not a float")]
    public void InconsistentControllersAreRefusedOnFirstUse(string mistake)
    {
        var controller = new AnimatorController("Broken");
        controller.AddBool("Walking");
        var idle = controller.AddState("Idle", null);
        var walk = controller.AddState("Walk", null);
        switch (mistake)
        {
            case "transition with neither condition nor exit time":
                idle.AddTransition(walk);
                break;
            case "any-state transition with an exit time":
                controller.AddAnyStateTransition(walk).WhenTrue("Walking").AfterExitTime(0.5f);
                break;
            case "any-state transition without a condition":
                controller.AddAnyStateTransition(walk);
                break;
            case "blend tree on a missing parameter":
                controller.AddState("Move", new BlendTree1D("Move", "Speed").Add(0f, AnimationRig.Hold("Still", 0f)));
                break;
            default:
                idle.WithSpeed(1f, "Walking");
                break;
        }

        Assert.Throws<InvalidOperationException>(() => new Animator { Controller = controller });
        // A refused controller stays unfrozen, so it can still be changed.
        Assert.False(controller.IsFrozen);
    }
}
