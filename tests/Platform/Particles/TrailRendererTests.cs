/*
 * Checks how a trail gains and loses points as the object carrying it moves. Most tests set the
 * arrow's position first and then step the host, so that step samples the new position, and read
 * the points back from index 0, the head, to the oldest. Points leave by age, by a full ring, or
 * by clearing and disabling.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Particles;

namespace Fletch.Tests.Platform.Particles;

public sealed class TrailRendererTests
{
    [Fact]
    public void PointsAreKeptOnlyForTheTrailsLifetime()
    {
        using var rig = new ParticleRig();
        var arrow = rig.Host.Engine.CreateObject("Arrow");
        var trail = arrow.AddComponent(new TrailRenderer { Lifetime = 0.25f, MinVertexDistance = 0.05f });

        for (var frame = 0; frame < 64; frame++)
        {
            arrow.Transform.Position = new Vector3(frame * 4f * ParticleRig.Frame, 0f, 0f);
            rig.Host.Step();
        }

        Assert.True(trail.PointCount > 3);
        for (var i = 0; i < trail.PointCount; i++)
        {
            Assert.True(trail.Clock - trail.GetPoint(i).Time <= 0.25 + 1e-9, $"point {i} is {trail.Clock - trail.GetPoint(i).Time} s old");
        }

        Assert.Equal(arrow.Transform.Position, trail.GetPoint(0).Position);
        // At 4 units a second, nothing older than a quarter second can be more than a unit behind.
        Assert.InRange(trail.Length, 0.9f, 1.0001f);

        // With emission off nothing replaces the old points, so one lifetime plus one frame is
        // enough for the last of them, the head included, to expire.
        trail.Emitting = false;
        rig.Run(0.25f + ParticleRig.Frame);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void NewPointsWaitForTheMinimumDistanceWhileTheHeadFollows()
    {
        using var rig = new ParticleRig();
        var arrow = rig.Host.Engine.CreateObject("Arrow");
        var trail = arrow.AddComponent(new TrailRenderer { Lifetime = 10f, MinVertexDistance = 0.1f });

        for (var frame = 0; frame < 40; frame++)
        {
            arrow.Transform.Position = new Vector3(0f, frame * 0.03f, 0f);
            rig.Host.Step();
            Assert.Equal(arrow.Transform.Position, trail.GetPoint(0).Position);
        }

        // Starts at 2 because the head follows the object and may be closer to point 1 than the
        // minimum. Settled gaps overshoot by less than one frame's move: at 0.03 a frame, 0.09 is
        // too short and 0.12 is the first that counts.
        for (var i = 2; i < trail.PointCount; i++)
        {
            var gap = Vector3.Distance(trail.GetPoint(i - 1).Position, trail.GetPoint(i).Position);
            Assert.InRange(gap, 0.1f - 1e-5f, 0.1f + 0.03f);
        }

        // The arrow covers 39 × 0.03 = 1.17 units, which at 0.12 a gap makes about ten points plus
        // the head.
        Assert.InRange(trail.PointCount, 10, 15);
    }

    [Fact]
    public void AFullRingDropsItsOldestPoints()
    {
        using var rig = new ParticleRig();
        var arrow = rig.Host.Engine.CreateObject("Arrow");
        var trail = arrow.AddComponent(new TrailRenderer { Lifetime = 100f, MinVertexDistance = 0.5f, MaxPoints = 8 });

        for (var frame = 0; frame < 30; frame++)
        {
            arrow.Transform.Position = new Vector3(0f, 0f, -frame);
            rig.Host.Step();
        }

        // One unit a frame exceeds the 0.5 minimum, so 30 points compete for 8 places: the head at
        // -29 and, seven frames older, index 7 at -22.
        Assert.Equal(8, trail.PointCount);
        Assert.Equal(new Vector3(0f, 0f, -29f), trail.GetPoint(0).Position);
        Assert.Equal(new Vector3(0f, 0f, -22f), trail.GetPoint(7).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(8));
    }

    [Fact]
    public void ClearingOrDisablingForgetsThePoints()
    {
        using var rig = new ParticleRig();
        var arrow = rig.Host.Engine.CreateObject("Arrow");
        var trail = arrow.AddComponent(new TrailRenderer { Lifetime = 10f });
        for (var frame = 0; frame < 5; frame++)
        {
            arrow.Transform.Position = new Vector3(frame, 0f, 0f);
            rig.Host.Step();
        }

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        // The first point after a clear needs no minimum distance: the arrow has not moved, yet
        // one point returns.
        rig.Host.Step();
        Assert.Equal(1, trail.PointCount);

        // A pooled arrow flies again from elsewhere: no streak back to where it was.
        arrow.SetActive(false);
        arrow.Transform.Position = new Vector3(50f, 0f, 0f);
        arrow.SetActive(true);
        rig.Host.Step();
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(50f, 0f, 0f), trail.GetPoint(0).Position);
    }

    [Fact]
    public void WidthAndColourRunFromTheObjectToTheTail()
    {
        var trail = new TrailRenderer { StartWidth = 0.2f, EndWidth = 0.05f, StartColor = Color.Yellow, EndColor = Color.Red.WithAlpha(0f) };

        Assert.Equal(0.2f, trail.EvaluateWidth(0f));
        Assert.Equal(0.05f, trail.EvaluateWidth(1f), 1e-6f);
        Assert.Equal(0.125f, trail.EvaluateWidth(0.5f), 1e-6f);
        Assert.Equal(Color.Red.WithAlpha(0f), trail.EvaluateColor(1f));
        // A position before the start is clamped to the start colour, not extrapolated.
        Assert.Equal(Color.Yellow, trail.EvaluateColor(-1f));
    }
}
