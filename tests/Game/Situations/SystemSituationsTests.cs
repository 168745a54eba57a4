/*
 * Pins down the order in which the sequencer walks a route: resolution, pause, travel, arrival,
 * next stop, and completion after the last one. The tests drive a RouteStage by hand, resolving or
 * failing stops and ending legs with Arrive, and read the recorded moves, listeners, completions
 * and losses. Most waits are split around the 1.5 s pause, for example 1.45 s and then 0.1 s, to
 * show that nothing happens early and that the step is not late. The last two tests look at the
 * situation base class on its own.
 */
using System.Numerics;
using Fletch.Platform.Scene;
using Level;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

public sealed class SystemSituationsTests
{
    /// <summary>
    /// At a time scale of 0.2 a pause counted in game time would last 7.5 real seconds, so the
    /// second row fails unless the pause runs on real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void SingleSituationCompletesOneAndAHalfRealSecondsAfterItsResolutionWithoutTravel(float timeScale)
    {
        using var route = new RouteStage(1);
        route.Host.Engine.Time.TimeScale = timeScale;
        route.Sequencer.StartSituation();
        Assert.Equal(1, route.Hand(0).Begun);

        route.Hand(0).Resolve();
        route.Host.RunSeconds(1.45f);
        Assert.Equal(0, route.Completions);
        route.Host.RunSeconds(0.1f);

        Assert.Equal(1, route.Completions);
        Assert.Empty(route.Paths.Moves);
        // Waits two more pause lengths to show that completion is not reported again.
        route.Host.RunSeconds(3f);
        Assert.Equal(1, route.Completions);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void PauseBetweenStopsIsRealTimeThenTheArrivalStartsTheNextSituation(float timeScale)
    {
        using var route = new RouteStage(2);
        route.Host.Engine.Time.TimeScale = timeScale;
        route.Sequencer.StartSituation();
        route.Hand(0).Resolve();

        route.Host.RunSeconds(1.45f);
        Assert.Empty(route.Paths.Moves);
        // The index moves on when the pause ends and the leg begins, not when the stop is
        // resolved.
        Assert.Equal(0, route.Sequencer.SituationsIterator);
        route.Host.RunSeconds(0.1f);
        Assert.Equal(new[] { route.Stops[1] }, route.Paths.Moves);
        Assert.Equal(1, route.Sequencer.SituationsIterator);

        route.Paths.Arrive();
        Assert.Equal(1, route.Hand(1).Arrivals);
        // The sequencer stops listening as soon as the arrival has been used, so a stray second
        // arrival would not start the stop twice.
        Assert.Equal(0, route.Paths.Listeners);
        // Situation 0 is started by the first shot, never by an arrival.
        Assert.Equal(0, route.Hand(0).Arrivals);

        route.Hand(1).Resolve();
        route.Host.RunSeconds(1.45f);
        Assert.Equal(0, route.Completions);
        route.Host.RunSeconds(0.1f);
        Assert.Equal(1, route.Completions);
        // Still the one move from the first leg: after the last stop the route completes without
        // asking for travel.
        Assert.Single(route.Paths.Moves);
    }

    [Fact]
    public void SituationResolvedAheadOnTheRouteWaitsForTheArrivalThenMovesOnWithoutPause()
    {
        using var route = new RouteStage(4);
        route.Sequencer.StartSituation();
        // Both later stops are cleared from far away: nothing may happen until the player gets there.
        route.Hand(2).Resolve();
        route.Hand(3).Resolve();
        route.Host.RunSeconds(3f);
        // The sequencer is still at stop 0, so resolutions from stops 2 and 3 must not move it,
        // even after twice the length of a pause.
        Assert.Empty(route.Paths.Moves);

        route.Hand(0).Resolve();
        // 1.55 s is just past the pause, so the leg to stop 1 is open and Arrive has a listener.
        route.Host.RunSeconds(1.55f);
        route.Paths.Arrive();
        route.Hand(1).Resolve();
        route.Host.RunSeconds(1.55f);
        Assert.Equal(new[] { route.Stops[1], route.Stops[2] }, route.Paths.Moves);

        route.Paths.Arrive();
        // Stop 2 was cleared earlier, so its arrival reports it again with a delay of zero. One
        // frame is then enough to set off for stop 3, where a normal stop would need 1.5 s.
        route.Host.Step();
        Assert.Equal(route.Stops[3], route.Paths.Moves[^1]);
        route.Paths.Arrive();
        route.Host.Step();
        Assert.Equal(1, route.Completions);
        // Four stops make three legs, with none added for the stops that were cleared ahead.
        Assert.Equal(3, route.Paths.Moves.Count);
        Assert.Equal(0f, route.Stops[3].DelayOnPath);
    }

    [Fact]
    public void ArrivalWhileNobodyWaitsForOneStartsNothing()
    {
        using var route = new RouteStage(2);
        // No stop has been resolved, so the sequencer has not subscribed to arrivals and the call
        // reaches nobody.
        route.Paths.Arrive();
        Assert.Equal(0, route.Hand(1).Arrivals);
    }

    [Fact]
    public void ResolvingTheCurrentSituationTwiceMovesTheRouteOnOnce()
    {
        using var route = new RouteStage(3);
        route.Hand(0).Resolve();
        // Comes while the pause from the first resolution is still running. A second pause would
        // move the index to 2 and leave two listeners.
        route.Hand(0).Resolve();
        route.Host.RunSeconds(3f);

        Assert.Equal(new[] { route.Stops[1] }, route.Paths.Moves);
        Assert.Equal(1, route.Sequencer.SituationsIterator);
        Assert.Equal(1, route.Paths.Listeners);
    }

    [Fact]
    public void OnlyTheFirstFailureAnywhereOnTheRouteLosesTheLevel()
    {
        using var route = new RouteStage(3);
        // Fails a stop the player has not reached: failures count from anywhere on the route,
        // unlike resolutions, which count only for the current stop.
        route.Hand(2).Fail();
        route.Hand(0).Fail();
        route.Hand(2).Fail();

        Assert.Equal(new[] { LossType.ResidentDied }, route.Outcome.Losses);
    }

    [Fact]
    public void DestroyedSequencerHearsNothingAndDropsItsPendingPause()
    {
        using var route = new RouteStage(3);
        route.Hand(0).Resolve();
        // The sequencer subscribes when the stop is resolved, before the pause has passed, so
        // there is a listener here that destruction has to remove.
        Assert.Equal(1, route.Paths.Listeners);
        route.Sequencer.SceneObject.Destroy();
        // Destruction takes effect with the host's next step, so the checks have to wait for it.
        route.Host.Step();

        Assert.Equal(0, route.Paths.Listeners);
        route.Host.RunSeconds(2f);
        Assert.Empty(route.Paths.Moves);
        // The stops outlive the sequencer and still raise their events, so a subscription left
        // behind would show up as a loss or a move.
        route.Hand(1).Fail();
        route.Hand(1).Resolve();
        route.Host.RunSeconds(2f);
        Assert.Empty(route.Outcome.Losses);
        Assert.Empty(route.Paths.Moves);
        Assert.Equal(0, route.Completions);
    }

    [Fact]
    public void DelayOnPathIsStillConfiguredWhileTheResolutionIsReportedAndZeroAfter()
    {
        using var route = new RouteStage(1);
        var seen = new List<(float Delay, bool Completed)>();
        // Copies the values inside the handler, because the delay is set to zero once the event
        // has been raised. The second report therefore sees zero, while the completed flag is
        // already true in both.
        route.Stops[0].SituationResolved += s => seen.Add((s.DelayOnPath, s.IsSituationCompleted));
        route.Hand(0).Resolve();
        route.Hand(0).Resolve();

        Assert.Equal(new[] { (1.5f, true), (0f, true) }, seen);
    }

    [Fact]
    public void CenterPositionIsTheMeanOfTheChildrenWithoutTheSituationItself()
    {
        using var route = new RouteStage(1);
        var situation = route.Stops[0];
        // Placed far from the children so that counting the situation's own position would clearly
        // shift the mean.
        situation.Transform.Position = new Vector3(30f, 7f, -9f);
        var scene = route.Scene;
        scene.CreateObject("A", situation.Transform).Transform.Position = Vector3.Zero;
        var b = scene.CreateObject("B", situation.Transform);
        b.Transform.Position = new Vector3(2f, 0f, 4f);

        situation.CenterPosition();
        // (0, 0, 0) and (2, 0, 4) add up to (2, 0, 4), and half of that is (1, 0, 2).
        Assert.Equal(new Vector3(1f, 0f, 2f), situation.SituationPosition);

        // A grandchild counts as one more point of the hierarchy.
        scene.CreateObject("C", b.Transform).Transform.Position = new Vector3(4f, 3f, 2f);
        situation.CenterPosition();
        // With (4, 3, 2) added the sum is (6, 3, 6), and a third of it is (2, 1, 2). Averaging the
        // direct children alone would have left the result unchanged.
        Assert.Equal(new Vector3(2f, 1f, 2f), situation.SituationPosition);
    }
}
