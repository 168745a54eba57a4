/*
 * Checks when an animator leaves one state for another: by condition, by trigger, from any state
 * and at an exit time. Most transitions here last 0 s, so the new state is current at the end of
 * the frame that takes it and frame counts can be exact. Clips that hold a pose or write their
 * time into the arm's X show which state is playing and since when; event counts show how often it
 * was entered.
 */
using Fletch.Platform.Animation;

namespace Fletch.Tests.Platform.Animation;

public sealed class TransitionTests
{
    /// <summary>
    /// The columns are parameter type, condition mode, threshold, value set, and whether the
    /// transition should fire. Rows whose value equals the threshold show that Greater and Less are
    /// strict: 0.5 is neither greater nor less than 0.5. Bools and triggers use 0 and 1 for unset
    /// and set.
    /// </summary>
    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0f, 1f, true },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0f, 0f, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void ConditionDecidesWhetherTheTransitionFires(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var controller = new AnimatorController("Conditions");
        _ = type switch
        {
            AnimatorParameterType.Bool => controller.AddBool("P"),
            AnimatorParameterType.Trigger => controller.AddTrigger("P"),
            AnimatorParameterType.Float => controller.AddFloat("P"),
            _ => controller.AddInteger("P"),
        };
        var idle = controller.AddState("Idle", AnimationRig.Hold("Idle", 0f));
        var target = controller.AddState("Target", AnimationRig.Hold("Target", 1f));
        idle.AddTransition(target, duration: 0f).When("P", mode, threshold);
        using var rig = new AnimationRig(controller);

        // The value is set before the first frame, since the default could already satisfy a row
        // such as Int Less 2 and move the animator too early. A trigger row with value 0 matches
        // no case, which leaves the trigger unset.
        switch (type)
        {
            case AnimatorParameterType.Bool:
                rig.Animator.SetBool("P", value != 0f);
                break;
            case AnimatorParameterType.Trigger when value != 0f:
                rig.Animator.SetTrigger("P");
                break;
            case AnimatorParameterType.Float:
                rig.Animator.SetFloat("P", value);
                break;
            case AnimatorParameterType.Int:
                rig.Animator.SetInteger("P", (int)value);
                break;
        }

        rig.Frames(2);

        Assert.Equal(fires ? "Target" : "Idle", rig.State);
        Assert.Equal(fires ? 1f : 0f, rig.ArmX);
    }

    [Fact]
    public void TriggerFiresItsTransitionOnceAndStaysSetUntilConsumed()
    {
        var controller = new AnimatorController("Knife");
        controller.AddTrigger("AttackKnife");
        var idle = controller.AddState("Idle", AnimationRig.Hold("Idle", 0f));
        var attack = controller.AddState("Attack", new ClipBuilder("Attack", 0.5f).Move("Arm", 0f, new(1f, 0f, 0f)).Event(0f, "Hit").Build());
        idle.AddTransition(attack, duration: 0f).WhenTriggered("AttackKnife");
        attack.AddTransition(idle, duration: 0f).AfterExitTime(1f);
        var log = new EventLog();
        using var rig = new AnimationRig(controller, AnimationRig.Step, log);

        rig.Animator.SetTrigger("AttackKnife");
        // Two seconds would fit several 0.5 s attacks, so a single "Hit", fired on entering, shows
        // that the trigger was consumed by the first.
        rig.Seconds(2f);
        Assert.Equal(1, log.Times("Hit"));
        Assert.False(rig.Animator.GetBool("AttackKnife"));
        Assert.Equal("Idle", rig.State);

        // Set twice while no transition of the attack tests it: it waits, as one pending trigger, for the way back to idle.
        rig.Animator.SetTrigger("AttackKnife");
        rig.Frames(2);
        rig.Animator.SetTrigger("AttackKnife");
        rig.Animator.SetTrigger("AttackKnife");
        Assert.Equal("Attack", rig.State);
        // The total of 3 is the first attack, the one under way, and one more from the pending
        // trigger. If both sets had been kept, there would be a fourth.
        rig.Seconds(3f);
        Assert.Equal(3, log.Times("Hit"));

        rig.Animator.SetTrigger("AttackKnife");
        rig.Animator.ResetTrigger("AttackKnife");
        // A trigger reset before a frame runs starts nothing, so the count stays at 3.
        rig.Seconds(1f);
        Assert.Equal(3, log.Times("Hit"));
    }

    [Fact]
    public void AnyStateTransitionLeavesEveryStateAndRestartsItselfOnlyWhenAllowed()
    {
        var controller = new AnimatorController("Fear");
        controller.AddBool("Walking");
        controller.AddBool("Fear");
        controller.AddTrigger("Victim");
        var idle = controller.AddState("Idle", AnimationRig.Hold("Idle", 0f));
        var walk = controller.AddState("Walk", AnimationRig.Hold("Walk", 1f));
        var fear = controller.AddState("Fear", AnimationRig.Clock("Fear", 4f));
        var victim = controller.AddState("Victim", AnimationRig.Clock("Victim", 4f));
        idle.AddTransition(walk, 0f).WhenTrue("Walking");
        controller.AddAnyStateTransition(fear, 0f).WhenTrue("Fear");
        controller.AddAnyStateTransition(victim, 0f).WhenTriggered("Victim").AllowTransitionToSelf();
        using var rig = new AnimationRig(controller);

        rig.Animator.SetBool("Fear", true);
        rig.Frames(1);
        Assert.Equal("Fear", rig.State);
        // The frame that entered Fear left it at time 0, so these 16 frames put the arm at 1. A
        // restart on every frame would keep it near 0.
        rig.Seconds(1f);
        // The bool is still true every frame, yet the state was not restarted.
        Assert.Equal(1f, rig.ArmX, 3);

        // Fear has to be cleared first, or its any-state transition would still be eligible and
        // take the animator out of Victim again.
        rig.Animator.SetBool("Fear", false);
        rig.Animator.SetTrigger("Victim");
        rig.Seconds(1f);
        Assert.Equal("Victim", rig.State);
        rig.Animator.SetTrigger("Victim");
        rig.Frames(1);
        Assert.Equal("Victim", rig.State);
        // Without a restart the time would be about a quarter of the 4 s clip. The bound of 0.02
        // leaves room for one frame, 0.0625 / 4 = 0.0156, in case the restarted state has already
        // advanced.
        Assert.InRange(rig.Animator.GetCurrentStateInfo().NormalizedTime, 0f, 0.02f);

        // Walk is entered by call, to show that the any-state transition also works from a state
        // it has not left before.
        rig.Animator.Play("Walk");
        rig.Animator.SetBool("Fear", true);
        rig.Frames(1);
        Assert.Equal("Fear", rig.State);
    }

    /// <summary>
    /// The loop is 16 frames long, so 0.75 is reached on frame 12. Eleven frames must leave the
    /// state alone even though the condition already holds, and the twelfth must change it.
    /// </summary>
    [Fact]
    public void ExitTimeBelowOneIsTestedEachLoopAtThatFraction()
    {
        var controller = new AnimatorController("Exit");
        controller.AddBool("Go");
        var idle = controller.AddState("Idle", AnimationRig.Clock("Idle", 1f));
        var next = controller.AddState("Next", AnimationRig.Hold("Next", 9f));
        idle.AddTransition(next, 0f).AfterExitTime(0.75f).WhenTrue("Go");
        using var rig = new AnimationRig(controller);

        rig.Animator.SetBool("Go", true);
        rig.Frames(11);
        Assert.Equal("Idle", rig.State);
        rig.Frames(1);
        Assert.Equal("Next", rig.State);

        // True only after the crossing: the transition waits for the same point of the next loop.
        rig.Animator.Play("Idle");
        rig.Animator.SetBool("Go", false);
        // After 13 frames playback is at 0.8125, just past the exit point, when the condition
        // becomes true. The next crossing is at frame 16 + 12 = 28, so 14 more frames end one
        // short of it and the last one makes the change.
        rig.Frames(13);
        rig.Animator.SetBool("Go", true);
        rig.Frames(14);
        Assert.Equal("Idle", rig.State);
        rig.Frames(1);
        Assert.Equal("Next", rig.State);
    }

    /// <summary>
    /// The 0.5 s shot takes eight frames after the one that enters it. Seven bring it to 0.4375 s
    /// with the state unchanged; the eighth reaches the end, and the return to Idle happens in that
    /// same frame.
    /// </summary>
    [Fact]
    public void ExitTimeOfOneWaitsForAOneShotToFinish()
    {
        var controller = new AnimatorController("Shot");
        controller.AddTrigger("Shot");
        var idle = controller.AddState("Idle", AnimationRig.Hold("Idle", -1f));
        var shot = controller.AddState("Shot", AnimationRig.Clock("Shot", 0.5f, looping: false));
        idle.AddTransition(shot, 0f).WhenTriggered("Shot");
        shot.AddTransition(idle, 0f).AfterExitTime(1f);
        using var rig = new AnimationRig(controller);

        rig.Animator.SetTrigger("Shot");
        rig.Frames(1);
        Assert.Equal("Shot", rig.State);
        rig.Frames(7);
        Assert.Equal("Shot", rig.State);
        Assert.Equal(0.4375f, rig.ArmX, 4);
        rig.Frames(1);
        Assert.Equal("Idle", rig.State);
    }
}
