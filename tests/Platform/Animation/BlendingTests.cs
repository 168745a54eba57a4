/*
 * Checks the poses an animator writes while it mixes motions: timed fades between states, a fade
 * cut short by another, and a blend tree driven by one parameter. Three of the fade tests share
 * the controller from ThreePoses, whose states hold the arm still, so its X alone tells how far a
 * blend has got. Parameters are set first and read back as a pose only after the host has stepped.
 * At 1/16 s a frame, a 0.5 s fade takes eight frames.
 */
using System.Numerics;
using Fletch.Platform.Animation;

namespace Fletch.Tests.Platform.Animation;

public sealed class BlendingTests
{
    /// <summary>
    /// The arm rests at X 0, 1 and 3, unevenly spaced so that a blend from the wrong source gives a
    /// different number. B has a transition only from A, while C can be entered from any state,
    /// which lets ToC interrupt the fade to B.
    /// </summary>
    private static (AnimatorController Controller, AnimatorState A, AnimatorState B, AnimatorState C) ThreePoses()
    {
        var controller = new AnimatorController("Poses");
        controller.AddTrigger("ToB");
        controller.AddTrigger("ToC");
        var a = controller.AddState("A", AnimationRig.Hold("A", 0f, angle: 0f));
        var b = controller.AddState("B", AnimationRig.Hold("B", 1f, angle: 90f));
        var c = controller.AddState("C", AnimationRig.Hold("C", 3f, angle: 0f));
        a.AddTransition(b, duration: 0.5f).WhenTriggered("ToB");
        controller.AddAnyStateTransition(c, duration: 0.5f).WhenTriggered("ToC");
        return (controller, a, b, c);
    }

    /// <summary>
    /// The frame that takes the trigger starts the fade at progress 0, so the middle comes after
    /// five frames: one to start, then 4/16 s of the 0.5 s. Until the fade ends, A is still the
    /// current state and B the next one.
    /// </summary>
    [Fact]
    public void CrossFadeMidwayPoseLiesBetweenTheTwoStates()
    {
        using var rig = new AnimationRig(ThreePoses().Controller);
        rig.Animator.SetTrigger("ToB");
        rig.Frames(1);
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal("A", rig.State);
        Assert.Equal("B", rig.Animator.GetNextStateInfo().Name);

        rig.Frames(4);
        Assert.Equal(0.5f, rig.Animator.TransitionProgress, 4);
        Assert.Equal(0.5f, rig.ArmX, 4);
        Assert.Equal(45f, rig.ArmAngle, 2);

        rig.Frames(4);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal("B", rig.State);
        Assert.Equal(1f, rig.ArmX, 4);
        Assert.Equal(90f, rig.ArmAngle, 2);
    }

    [Fact]
    public void InterruptedCrossFadeContinuesFromThePoseOnScreen()
    {
        using var rig = new AnimationRig(ThreePoses().Controller);
        rig.Animator.SetTrigger("ToB");
        rig.Frames(5);
        Assert.Equal(0.5f, rig.ArmX, 4);

        rig.Animator.SetTrigger("ToC");
        rig.Frames(1);
        Assert.Equal("C", rig.Animator.GetNextStateInfo().Name);
        Assert.Equal(0.5f, rig.ArmX, 4);
        rig.Frames(4);
        // Halfway from the interrupted blend (0.5) to C (3), not from A (0) or B (1).
        Assert.Equal(1.75f, rig.ArmX, 4);
    }

    [Fact]
    public void CrossFadeCallFadesByNameAndIgnoresARepeatForTheSameTarget()
    {
        using var rig = new AnimationRig(ThreePoses().Controller);
        rig.Frames(1);
        rig.Animator.CrossFade("C", 0.5f);
        rig.Frames(2);
        // Were the fade restarted here, it would run anew from 0.75 and reach only 1.3125 two
        // frames later, not 1.5.
        rig.Animator.CrossFade("C", 0.5f);
        rig.Frames(2);
        Assert.Equal(1.5f, rig.ArmX, 4);

        rig.Animator.CrossFade("Nowhere", 0.5f);
        rig.Animator.Play("A");
        rig.Frames(1);
        Assert.Equal(0f, rig.ArmX);
        Assert.Equal(1, rig.Warnings);
    }

    [Fact]
    public void BonesTheIncomingStateLeavesOutReturnToRestAndUnanimatedValuesAreNeverWritten()
    {
        var controller = new AnimatorController("Limbs");
        controller.AddTrigger("Kick");
        var wave = controller.AddState("Wave", new ClipBuilder("Wave", 1f, true).Rotate("Arm", 0f, new Vector3(0f, 0f, 80f)).Build());
        var kick = controller.AddState("Kick", new ClipBuilder("Kick", 1f, true).Rotate("Leg", 0f, new Vector3(40f, 0f, 0f)).Build());
        wave.AddTransition(kick, 0.25f).WhenTriggered("Kick");
        using var rig = new AnimationRig(controller);
        rig.Arm.LocalPosition = new Vector3(0.2f, 0.5f, 0f);
        rig.Arm.LocalScale = new Vector3(2f);

        rig.Frames(2);
        Assert.Equal(80f, rig.ArmAngle, 2);
        rig.Animator.SetTrigger("Kick");
        // One frame starts the 0.25 s fade and two carry it halfway, so the arm is halfway from 80
        // degrees back to rest.
        rig.Frames(3);
        Assert.Equal(40f, rig.ArmAngle, 2);
        rig.Frames(4);

        // A quaternion and its negative are the same rotation, so identity may show W as 1 or -1.
        Assert.Equal(1f, MathF.Abs(rig.Arm.LocalRotation.W), 5);
        Assert.Equal(40f, rig.Leg.LocalEulerAngles.X, 2);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0f), rig.Arm.LocalPosition);
        Assert.Equal(new Vector3(2f), rig.Arm.LocalScale);
    }

    [Fact]
    public void BlendTreeMixesNeighbouringClipsAndKeepsThemInStep()
    {
        var controller = new AnimatorController("Locomotion");
        controller.AddFloat("Speed");
        var idle = new ClipBuilder("Idle", 1f, true).Move("Arm", 0f, Vector3.Zero).Move("Arm", 1f, new Vector3(0f, 1f, 0f)).Build();
        var run = new ClipBuilder("Run", 2f, true).Move("Arm", 0f, new Vector3(4f, 0f, 0f)).Move("Arm", 2f, new Vector3(4f, 2f, 0f)).Build();
        controller.AddState("Move", new BlendTree1D("Move", "Speed").Add(3f, run).Add(0f, idle));
        using var rig = new AnimationRig(controller);

        rig.Animator.SetFloat("Speed", 1.5f);
        rig.Frames(6);
        var info = rig.Animator.GetCurrentStateInfo();
        // The cycle length is blended like the pose: midway between 1 s and 2 s is 1.5 s, and six
        // frames, 0.375 s, are a quarter of that.
        Assert.Equal(1.5f, info.Length, 4);
        Assert.Equal(0.25f, info.NormalizedTime, 4);
        // Halfway between the clips at a quarter of their cycles: idle 0.25, run 0.5 up the Y ramp.
        Assert.True(Vector3.Distance(new Vector3(2f, 0.375f, 0f), rig.Arm.LocalPosition) < 1e-4f, rig.Arm.LocalPosition.ToString());

        // Beyond the highest threshold, 3, the run clip plays alone.
        rig.Animator.SetFloat("Speed", 10f);
        rig.Frames(1);
        Assert.Equal(4f, rig.ArmX, 4);
    }
}
