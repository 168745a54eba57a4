/*
 * Tests clips without an animator or host, by sampling them directly at chosen times. One group
 * covers the builder and the sampling rules on small clips made here; the other checks that the
 * ready-made sample clips loop cleanly and that the walk moves its limbs in the right phase. Pitch
 * turns a sampled rotation into a signed angle for the walk test.
 */
using System.Numerics;
using Fletch.Platform.Animation;

namespace Fletch.Tests.Platform.Animation;

public sealed class ClipTests
{
    /// <summary>
    /// The last key is at 1 s but the clip lasts 2 s. At 1.5 s even a looping clip holds that key
    /// instead of easing back towards the first, while 2.5 s wraps to 0.5 s and gives half of each
    /// ramp.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 45f, 1f)]
    [InlineData(false, -1f, 0f, 0f)]
    [InlineData(false, 1.5f, 90f, 2f)]
    [InlineData(false, 9f, 90f, 2f)]
    [InlineData(true, 2.5f, 45f, 1f)]
    [InlineData(true, 1.5f, 90f, 2f)]
    public void SamplingInterpolatesBetweenKeysAndHoldsOrWrapsOutsideThem(bool looping, float time, float expectedAngle, float expectedX)
    {
        var clip = new ClipBuilder("Raise", 2f, looping)
            .Rotate("Arm", 0f, Vector3.Zero)
            .Rotate("Arm", 1f, new Vector3(0f, 0f, 90f))
            .Move("Arm", 1f, new Vector3(2f, 0f, 0f))
            .Move("Arm", 0f, Vector3.Zero)
            .Build();

        Assert.True(clip.TrySampleRotation("Arm", time, out var rotation));
        Assert.True(clip.TrySamplePosition("Arm", time, out var position));
        Assert.False(clip.TrySampleScale("Arm", time, out _));
        Assert.False(clip.TrySampleRotation("Leg", time, out _));

        // The dot product with identity is the cosine of half the angle. Abs makes a quaternion
        // and its negative count alike, and the clamp keeps a rounding error above 1 from turning
        // Acos into NaN.
        var angle = 2f * MathF.Acos(System.Math.Clamp(MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(expectedAngle, angle, 2);
        Assert.Equal(expectedX, position.X, 4);
    }

    [Theory]
    [InlineData("Walk")]
    [InlineData("Taunt")]
    [InlineData("Dance")]
    public void SampleClipsLoopWithoutAPop(string name)
    {
        var clip = name switch
        {
            "Walk" => SampleClips.Walk(),
            "Taunt" => SampleClips.Taunt(),
            _ => SampleClips.Dance(),
        };

        Assert.True(clip.IsLooping);
        Assert.NotEmpty(clip.Curves);
        foreach (var curve in clip.Curves)
        {
            Assert.Contains(curve.Bone, HumanoidBones.All);
            var start = curve.SampleRotation(0f);
            var end = curve.SampleRotation(clip.Length);
            // A dot product of 0.9999 allows a turn of about 1.6 degrees at the seam.
            Assert.True(MathF.Abs(Quaternion.Dot(start, end)) > 0.9999f, $"{name}: {curve.Bone} turns at the seam");
            Assert.True(Vector3.Distance(curve.SamplePosition(0f), curve.SamplePosition(clip.Length)) < 1e-4f, $"{name}: {curve.Bone} moves at the seam");
        }
    }

    [Fact]
    public void WalkSwingsTheLegsInOppositePhaseAndTheArmsAgainstThem()
    {
        var walk = SampleClips.Walk();
        for (var t = 0f; t < walk.Length; t += 0.05f)
        {
            var left = Pitch(walk, HumanoidBones.ThighL, t);
            Assert.Equal(-left, Pitch(walk, HumanoidBones.ThighR, t), 1);
            // The left arm goes forward with the right leg.
            Assert.True(Pitch(walk, HumanoidBones.UpperArmL, t) * left <= 0.01f, $"at {t}");
        }
    }

    [Theory]
    [InlineData("key after the end")]
    [InlineData("key before the start")]
    [InlineData("no cycles")]
    [InlineData("span ending before it starts")]
    [InlineData("event without a name")]
    public void BuilderRefusesKeysItCannotPlace(string mistake)
    {
        var builder = new ClipBuilder("Clip", 1f);
        // Each mistake is wrapped in a delegate so that it throws inside the assertion. None calls
        // Build, so the builder must refuse the key as it is added.
        Action act = mistake switch
        {
            "key after the end" => () => builder.Move("Arm", 1.01f, Vector3.Zero),
            "key before the start" => () => builder.Rotate("Arm", -0.1f, Vector3.Zero),
            "no cycles" => () => builder.Oscillate("Arm", Vector3.Zero, Vector3.One, cycles: 0f),
            "span ending before it starts" => () => builder.OscillateMove("Arm", Vector3.Zero, Vector3.One, 1f, start: 0.5f, end: 0.25f),
            _ => () => builder.Event(0.5f, string.Empty),
        };

        Assert.ThrowsAny<ArgumentException>(act);
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipBuilder("Empty", 0f));
    }

    /// <summary>
    /// The X angle is wrapped to a signed value, so that forward and backward swings differ in sign
    /// and can be negated or multiplied by the caller.
    /// </summary>
    private static float Pitch(AnimationClip clip, string bone, float time)
    {
        clip.TrySampleRotation(bone, time, out var rotation);
        return Fletch.Platform.Math.MathUtil.WrapAngle(Fletch.Platform.Math.Rotation.ToEuler(rotation).X);
    }
}
