/*
 * Checks when routines advance, wait, stop and clean up. NewHost creates a headless engine with
 * one Owner component, a test starts an iterator on that owner, and the host then runs frames that
 * resume it according to the Wait it last yielded. Expected frame numbers count from 0 before the
 * first frame, because StartRoutine runs the body up to its first yield at once.
 */
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Adds no behaviour of its own; it gives routines a live component to belong to, and its type
    /// name appears in the logged error.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private static (HeadlessHost Host, Owner Owner) NewHost(Log? log = null)
    {
        // The caller owns the returned host and must dispose it, which is why tests hold it in a
        // using variable.
        var host = new HeadlessHost(new EngineOptions { Log = log });
        var owner = host.Engine.CreateObject("Owner").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// Yields the given wait and calls done on the resume after it, so done marks the frame in
    /// which the wait ended.
    /// </summary>
    private static IEnumerator<Wait> WaitThen(Wait wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    // At 60 frames a second and a time scale of 0.2, one second of game time takes 300 frames; real time ignores the scale.
    [InlineData(false, 1f, 300)]
    [InlineData(true, 1f, 60)]
    [InlineData(true, 2f, 120)]
    [InlineData(false, 0.1f, 30)]
    public void SecondsWaitsFollowGameOrRealTime(bool real, float seconds, int expectedFrames)
    {
        var (host, owner) = NewHost();
        using var hostLifetime = host;
        host.Engine.Time.TimeScale = 0.2f;
        var done = false;
        owner.StartRoutine(WaitThen(real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds), () => done = true));
        var frames = host.RunUntil(() => done, 1000);
        // The one-frame margin absorbs rounding in the summed frame times, and the limit of 1000
        // frames above sits well clear of the longest case.
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndEachFrameStepsOnce()
    {
        var (host, owner) = NewHost();
        using var hostLifetime = host;
        var steps = new List<int>();
        IEnumerator<Wait> Body()
        {
            steps.Add(owner.Time.FrameCount);
            yield return Wait.NextFrame;
            steps.Add(owner.Time.FrameCount);
            yield return Wait.Frames(3);
            steps.Add(owner.Time.FrameCount);
        }

        var handle = owner.StartRoutine(Body());
        Assert.Equal(new[] { 0 }, steps);
        host.RunFrames(5);
        // The first entry comes from StartRoutine at frame 0, NextFrame resumes at 1, and
        // Frames(3) at 1 + 3 = 4. The fifth frame finds nothing left to run.
        Assert.Equal(new[] { 0, 1, 4 }, steps);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void UntilWaitsForTheConditionAndStopByHandleRunsFinally()
    {
        var (host, owner) = NewHost();
        using var hostLifetime = host;
        var ready = false;
        var cleaned = false;
        var passed = false;
        Func<bool> isReady = () => ready;
        IEnumerator<Wait> Body()
        {
            try
            {
                yield return Wait.Until(isReady);
                passed = true;
                yield return Wait.Seconds(100f);
            }
            finally
            {
                cleaned = true;
            }
        }

        var handle = owner.StartRoutine(Body());
        host.RunFrames(3);
        Assert.False(passed);
        ready = true;
        host.Step();
        Assert.True(passed);
        // The body is now parked on the 100 second wait, so its finally block can run here just
        // because Stop ends the iterator.
        handle.Stop();
        Assert.True(cleaned);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void AStaleHandleDoesNotStopTheRoutineThatReusedItsSlot()
    {
        var (host, owner) = NewHost();
        using var hostLifetime = host;
        var first = owner.StartRoutine(WaitThen(Wait.NextFrame, () => { }));
        host.Step();
        Assert.False(first.IsRunning);
        // The first routine has finished and freed its slot. Stopping through its old handle must
        // leave the new occupant running.
        var second = owner.StartRoutine(WaitThen(Wait.Seconds(10f), () => { }));
        first.Stop();
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsRoutinesAndAThrowingRoutineIsLogged()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var (host, owner) = NewHost(log);
        using var hostLifetime = host;
        var handle = owner.StartRoutine(WaitThen(Wait.Seconds(5f), () => { }));
        owner.StartRoutine(Throwing());
        // Throwing reached its yield when it was started, so the exception comes out during this
        // frame.
        host.Step();
        Assert.True(sink.Contains("Routine threw in Owner on 'Owner'", LogLevel.Error));
        owner.SceneObject.Destroy();
        // Destroy takes effect at the end of a frame, so a Step is needed before the handle
        // reports the stop.
        host.Step();
        Assert.False(handle.IsRunning);
        // Zero covers both routines: the one stopped with its owner and the one that threw.
        Assert.Equal(0, host.Engine.Routines.RunningCount);

        static IEnumerator<Wait> Throwing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void WaitForAnotherRoutine()
    {
        var (host, owner) = NewHost();
        using var hostLifetime = host;
        var inner = owner.StartRoutine(WaitThen(Wait.Frames(5), () => { }));
        var done = false;
        owner.StartRoutine(WaitThen(Wait.For(inner), () => done = true));
        // The inner routine ends on frame 5; the range allows the waiting one to resume in that
        // frame or the next.
        Assert.InRange(host.RunUntil(() => done, 100), 5, 6);
    }
}
