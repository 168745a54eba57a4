/*
 * Checks how PathsController carries the player along its paths, one leg per request, and turns
 * them towards the stop ahead. Each test builds a PathStage with straight paths of chosen lengths
 * and a speed of 5, makes its stops, calls MoveToNextPosition and runs frames. CanMove is false
 * during a leg, CurrentSplineIndex counts finished legs, and the stop's Approach list records the
 * fractions it was told.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Level;

namespace Fletch.Tests.Game.Level;

// The level-lost flag is process-wide, so these run apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class PathTravelTests
{
    /// <summary>
    /// Ten units at speed 5 take 2 s of game time. At a time scale of 0.2 that lasts 2 / 0.2 = 10
    /// real seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.2f, 10f)]
    public void ALegOfTenAtFiveTakesTwoSecondsOfGameTime(float timeScale, float realSeconds)
    {
        using var stage = new PathStage(10f);
        var stop = stage.Stop(new Vector3(0f, 0f, -20f));
        Assert.Equal(10f, stage.Controller.Paths[0].CalculateLength(), 3);
        // The row's time scale only selects slow motion; the actual 0.2 comes from SlowMoSystem,
        // so another number in the row would not change the speed.
        if (timeScale < 1f)
        {
            stage.SlowMo.EnableSlowMo();
        }

        stage.Controller.MoveToNextPosition(stop);
        Assert.False(stage.Controller.CanMove);
        var seconds = stage.SecondsToArrival();

        Assert.Equal(1, stage.Arrivals);
        Assert.InRange(seconds, realSeconds - 0.05f, realSeconds + 0.05f);
        Assert.True(stage.Controller.CanMove);
        Assert.Equal(1, stage.Controller.CurrentSplineIndex);
        // The last step places nothing: the player stops a frame short of the end and the stop never hears 1.
        Assert.InRange(stage.Player.Transform.Position.Z, -10f, -9.8f);
        Assert.Equal(0f, stop.Approach[0]);
        Assert.True(stop.Approach[^1] < 1f);
        // More than 100 reports in the 2 s row means over 50 a second, so the approach is reported
        // steadily and not just at a few points.
        Assert.True(stop.Approach.Count > 100);
    }

    [Fact]
    public void RequestsDuringALegAndAfterTheLastAreIgnored()
    {
        using var stage = new PathStage(2f, 3f);
        var first = stage.Stop(new Vector3(0f, 0f, -2f));
        var second = stage.Stop(new Vector3(0f, 0f, -5f));
        var extra = stage.Stop(new Vector3(0f, 0f, -9f));

        stage.Controller.MoveToNextPosition(first);
        stage.Host.RunFrames(5);
        // The first leg is still under way, so this request is dropped, not queued: the second
        // stop hears nothing even after the first leg ends.
        stage.Controller.MoveToNextPosition(second);
        Assert.Same(first, stage.Controller.CurrentSituation);
        stage.SecondsToArrival();
        Assert.Empty(second.Approach);

        stage.Controller.MoveToNextPosition(second);
        // The second path is 3 units long, and 3 / 5 = 0.6 s.
        Assert.InRange(stage.SecondsToArrival(), 0.55f, 0.65f);
        Assert.Equal(2, stage.Arrivals);
        // The second leg starts where the first one ended.
        Assert.InRange(stage.Player.Transform.Position.Z, -5f, -4.8f);

        // Both paths are used up and the index stands at 2, so there is no path left for a third
        // stop.
        stage.Controller.MoveToNextPosition(extra);
        stage.Host.RunFrames(120);
        Assert.Empty(extra.Approach);
        Assert.Equal(2, stage.Arrivals);
        Assert.Equal(2, stage.Controller.CurrentSplineIndex);
    }

    [Fact]
    public void ALegFinishedAfterTheLevelIsLostAnnouncesNoArrival()
    {
        using var stage = new PathStage(2f, 2f);
        var first = stage.Stop(new Vector3(0f, 0f, -2f));
        stage.Controller.MoveToNextPosition(first);
        stage.Host.RunFrames(10);
        LevelController.GameOverInvoke(LossType.PlayerDied);

        // No arrival will come, so the wait is for CanMove. The leg itself still completes and
        // moves the index on.
        stage.Host.RunUntil(() => stage.Controller.CanMove, maxFrames: 600);
        Assert.Equal(0, stage.Arrivals);
        Assert.Equal(1, stage.Controller.CurrentSplineIndex);
    }

    /// <summary>
    /// The stop lies a quarter turn to the side. A normalised quaternion blend of 0.1 turns 8.33
    /// degrees of the 90, and one of 0.02 turns 1.63, the same 5 to 1 ratio as the fixed steps 0.02
    /// and 0.004.
    /// </summary>
    [Theory]
    [InlineData(1f, 8.33f)]
    [InlineData(0.2f, 1.63f)]
    public void EachFrameClosesAShareOfTheTurnSetByTheFixedStep(float timeScale, float firstFrameDegrees)
    {
        using var stage = new PathStage(10f);
        var stop = stage.Stop(new Vector3(100f, 0f, 0f));
        if (timeScale < 1f)
        {
            stage.SlowMo.EnableSlowMo();
        }

        stage.Controller.MoveToNextPosition(stop);
        // No frame is run before this check, so the first share of the turn is made inside
        // MoveToNextPosition.
        Assert.Equal(firstFrameDegrees, Rotation.Angle(Quaternion.Identity, stage.Player.Transform.Rotation), 1);
    }

    [Fact]
    public void HoldingTheBowFreezesTheTurnAndReleasingResumesIt()
    {
        using var stage = new PathStage(40f);
        var stop = stage.Stop(new Vector3(100f, 0f, 0f));
        stage.Controller.MoveToNextPosition(stop);
        stage.Host.RunFrames(3);

        stage.Host.Input.PressAt(new Vector2(640f, 360f)).Hold(60).Release();
        stage.Host.RunFrames(2);
        var held = stage.Player.Transform.Rotation;
        var heldAt = stage.Player.Transform.Position;
        // These 50 frames and the 2 before them fit inside the 60-frame hold, so the bow stays
        // drawn throughout.
        stage.Host.RunFrames(50);
        Assert.NotEqual(heldAt, stage.Player.Transform.Position);
        Assert.Equal(0f, Rotation.Angle(held, stage.Player.Transform.Rotation), 3);

        stage.Host.RunUntilInputIdle();
        stage.Host.RunFrames(2);
        Assert.True(Rotation.Angle(held, stage.Player.Transform.Rotation) > 1f);
    }

    [Fact]
    public void TravellingAndTurningAllocateNothingPerFrame()
    {
        using var stage = new PathStage(40f);
        stage.Controller.MoveToNextPosition(stage.Stop(new Vector3(100f, 0f, 0f)));
        stage.Host.RunFrames(30);

        Assert.Equal(0, AllocationProbe.Count(() => stage.Host.RunFrames(60)));
        // An idle player would also allocate nothing, so the leg must still be running for the
        // count to mean anything.
        Assert.False(stage.Controller.CanMove);
    }
}
