/*
 * Checks how an animator advances time and which transforms it drives. The timing tests play a
 * clip that writes its own playback time into the arm's X, so the expected position is simply
 * seconds of clip time. The last two tests build their own hierarchy in a plain host, because they
 * are about how curve names are matched to objects.
 */
using System.Numerics;
using Fletch.Platform.Animation;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Animation;

public sealed class PlaybackTests
{
    /// <summary>
    /// Four seconds is longer than any distance the timing tests play, so the looping clip never
    /// wraps and X stays equal to the elapsed clip time.
    /// </summary>
    private static AnimatorController Clock(float length = 4f)
    {
        var controller = new AnimatorController("Clock");
        controller.AddState("Clock", AnimationRig.Clock("Clock", length));
        return controller;
    }

    /// <summary>
    /// Speed and time scale multiply, so 5 × 0.2 gives 1 s of clip time per second, while
    /// UnscaledTime leaves the 0.2 out. Infinite and negative speeds hold the clip at 0; infinity
    /// times a zero time scale would otherwise be NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, AnimatorUpdateMode.Normal, 1f)]
    [InlineData(2f, 1f, AnimatorUpdateMode.Normal, 2f)]
    [InlineData(1f, 0.2f, AnimatorUpdateMode.Normal, 0.2f)]
    [InlineData(5f, 0.2f, AnimatorUpdateMode.Normal, 1f)]
    [InlineData(1f, 0.2f, AnimatorUpdateMode.UnscaledTime, 1f)]
    [InlineData(float.PositiveInfinity, 0f, AnimatorUpdateMode.Normal, 0f)]
    [InlineData(float.PositiveInfinity, 1f, AnimatorUpdateMode.Normal, 0f)]
    [InlineData(-1f, 1f, AnimatorUpdateMode.Normal, 0f)]
    public void PlaybackFollowsSpeedAndTheChosenClock(float speed, float timeScale, AnimatorUpdateMode mode, float expectedSeconds)
    {
        using var rig = new AnimationRig(Clock());
        rig.Host.Engine.Time.TimeScale = timeScale;
        rig.Animator.Speed = speed;
        rig.Animator.UpdateMode = mode;

        rig.Seconds(1f);

        // A bow's speed of 1 / fire rate / time scale meets a paused game as infinity: it must hold, not turn NaN.
        Assert.Equal(expectedSeconds, rig.ArmX, 3);
        Assert.Equal(expectedSeconds / 4f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void StateSpeedAndItsMultiplierParameterScalePlayback()
    {
        var controller = new AnimatorController("Draw");
        controller.AddFloat("DrawSpeed", 1f);
        controller.AddState("Draw", AnimationRig.Clock("Draw", 4f)).WithSpeed(0.5f, "DrawSpeed");
        using var rig = new AnimationRig(controller);
        // Replaces the default of 1, so the state plays at 0.5 × 3 = 1.5, which is also the speed
        // its info reports.
        rig.Animator.SetFloat("DrawSpeed", 3f);

        rig.Seconds(1f);

        Assert.Equal(1.5f, rig.ArmX, 3);
        Assert.Equal(1.5f, rig.Animator.GetCurrentStateInfo().Speed, 3);
    }

    [Fact]
    public void DisabledAnimatorKeepsTheLastPoseAndResumesWhereItStopped()
    {
        using var rig = new AnimationRig(Clock());
        rig.Seconds(0.5f);
        rig.Animator.Enabled = false;
        rig.Seconds(1f);
        Assert.Equal(0.5f, rig.ArmX, 4);

        // Physics owns the bones of a ragdoll: whatever it does stays.
        rig.Arm.LocalPosition = new Vector3(7f, 0f, 0f);
        rig.Seconds(1f);
        Assert.Equal(7f, rig.ArmX);

        // Clock time missed while disabled is not caught up: playback goes on from 0.5 s to 0.75 s
        // rather than to 2.75 s, and the pose overwrites the 7 set from outside.
        rig.Animator.Enabled = true;
        rig.Seconds(0.25f);
        Assert.Equal(0.75f, rig.ArmX, 4);
    }

    [Fact]
    public void PlayJumpsToAStateAtANormalisedTime()
    {
        using var rig = new AnimationRig(Clock());
        rig.Seconds(1f);

        rig.Animator.Play("Clock", 0.5f);
        // Evaluating with a zero step writes the pose without moving time. A normal frame would
        // add 1/16 s and miss the expected 2, half of 4 s.
        rig.Animator.Evaluate(0f);

        Assert.Equal(2f, rig.ArmX, 4);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Clock"));
        Assert.Equal(4f, rig.Animator.GetCurrentStateInfo().Length);
    }

    [Fact]
    public void BonesAreFoundByNameOrPathButNotInsideANestedRig()
    {
        var controller = new AnimatorController("Rig");
        controller.AddState("Pose", new ClipBuilder("Pose", 1f, true)
            .Move("Hand", 0f, new Vector3(1f, 0f, 0f))
            .Move("Body/Arm", 0f, new Vector3(2f, 0f, 0f))
            .Move("Tail", 0f, new Vector3(3f, 0f, 0f))
            .Build());
        using var host = new HeadlessHost();
        var character = host.Engine.CreateObject("Character");
        var body = character.AddChild("Body");
        // Bow comes before Arm and has a "Hand" at the same depth, so a plain search by name would
        // meet the wrong one first. The animator on Bow marks it as a rig of its own, which the
        // character's search must skip.
        var bow = body.AddChild("Bow");
        var bowHand = bow.AddChild("Hand");
        bow.AddComponent<Animator>();
        var arm = body.AddChild("Arm");
        var hand = arm.AddChild("Hand");
        var animator = character.AddComponent(new Animator { Controller = controller });

        host.RunFrames(1);

        // Hand and Body/Arm are bound; the curve for "Tail" has no object yet and is left out.
        Assert.Equal(2, animator.BoundBoneCount);
        Assert.Equal(1f, hand.Transform.LocalPosition.X);
        Assert.Equal(Vector3.Zero, bowHand.Transform.LocalPosition);
        Assert.Equal(2f, arm.Transform.LocalPosition.X);

        var tail = character.AddChild("Tail");
        // A bone added after binding is picked up by this call.
        animator.Rebind();
        host.RunFrames(1);
        Assert.Equal(3, animator.BoundBoneCount);
        Assert.Equal(3f, tail.Transform.LocalPosition.X);
    }

    [Fact]
    public void SampleClipsDriveTheStandardSkeleton()
    {
        var controller = new AnimatorController("Humanoid");
        controller.AddState("Walk", SampleClips.Walk());
        using var host = new HeadlessHost();
        var character = host.Engine.CreateObject("Enemy");
        var pelvis = HumanoidBones.CreateSkeleton(character);
        var animator = character.AddComponent(new Animator { Controller = controller });

        host.RunFrames(15);

        // Each curve of the clip must have found its bone. The -1 can equal no count, so a motion
        // that is not a clip fails the test.
        Assert.Equal(controller.States[0].Motion is AnimationClip clip ? clip.Curves.Count : -1, animator.BoundBoneCount);
        Assert.Equal(HumanoidBones.PelvisHeight, pelvis.Transform.LocalPosition.Y, 1);
        var left = pelvis.Transform.Find(HumanoidBones.ThighL)!.LocalEulerAngles.X;
        var right = pelvis.Transform.Find(HumanoidBones.ThighR)!.LocalEulerAngles.X;
        // A quarter cycle in: one leg forward, the other back by the same swing.
        Assert.Equal(0f, Fletch.Platform.Math.MathUtil.WrapAngle(left + right), 1);
        Assert.True(Fletch.Platform.Math.MathUtil.WrapAngle(left) > 20f);
    }
}
