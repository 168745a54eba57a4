/*
 * Pins down when delayed calls fire, how they are cancelled and what happens when one throws. Each
 * test schedules calls on its own runner and counts or lists the firings as it steps time forward.
 * A call fires from inside an update, or at once when it is killed with completion, and its pooled
 * object may then serve a later call.
 */
using Fletch.Platform.Logging;
using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform.Tweening;

public sealed class DelayedCallTests
{
    [Theory]
    // A pause screen's 2 s wait at a time scale of 0.2 must take 2 real seconds, not 10, unless game time is asked for.
    [InlineData(true, 0.2f, 2f)]
    [InlineData(false, 0.2f, 10f)]
    [InlineData(false, 1f, 2f)]
    public void WaitsOnTheChosenClock(bool ignoreTimeScale, float timeScale, float expectedRealSeconds)
    {
        var runner = new TweenRunner(Log.Silent());
        var fired = 0;
        var call = runner.DelayedCall(2f, () => fired++, ignoreTimeScale);

        // Stops four frames short. In the game-time case at 0.2, 9.75 real seconds give 1.95 s of
        // game time, just under the 2 s delay.
        Frames.Run(runner, expectedRealSeconds - 0.25f, timeScale);
        Assert.Equal(0, fired);
        Assert.True(call.IsActive);
        Assert.True(call.Remaining > 0f);

        Frames.Run(runner, 0.25f, timeScale);
        Assert.Equal(1, fired);
        Assert.False(call.IsActive);

        Frames.Run(runner, 5f, timeScale);
        Assert.Equal(1, fired);
        Assert.Equal(0, runner.DelayedCallCount);
    }

    [Fact]
    public void DefaultsToRealTime()
    {
        var runner = new TweenRunner(Log.Silent());
        var fired = false;
        runner.DelayedCall(1f, () => fired = true);

        // A scale of 0 freezes game time, so the call can come due only on the real clock.
        Frames.Run(runner, 1f, timeScale: 0f);

        Assert.True(fired);
    }

    [Fact]
    public void ZeroDelayFiresAtTheNextUpdateNotInline()
    {
        var runner = new TweenRunner(Log.Silent());
        var fired = 0;
        runner.DelayedCall(0f, () => fired++);
        Assert.Equal(0, fired);

        runner.Update(0f, 0f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void CallScheduledDuringAnUpdateWaitsForTheNextOne()
    {
        var runner = new TweenRunner(Log.Silent());
        var fired = 0;
        // The outer call fires in the first update and schedules the inner one while that update
        // is still running, so the inner one is left for the second.
        runner.DelayedCall(0f, () => runner.DelayedCall(0f, () => fired++));

        runner.Update(0.1f, 0.1f);
        Assert.Equal(0, fired);
        runner.Update(0.1f, 0.1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void CancelledCallNeverFiresAndItsStaleHandleSparesTheNextCall()
    {
        var runner = new TweenRunner(Log.Silent());
        var fired = new List<string>();
        var first = runner.DelayedCall(0.5f, () => fired.Add("first"));
        first.Cancel();
        Assert.False(first.IsActive);
        Assert.Equal(0f, first.Remaining);
        runner.Update(1f, 1f);

        var second = runner.DelayedCall(0.5f, () => fired.Add("second"));
        // Both handles now point at one pooled object, so killing through the old handle must not
        // reach the new call.
        Assert.Same(first.PooledObject, second.PooledObject);
        first.Kill();
        runner.Update(1f, 1f);

        Assert.Equal(new[] { "second" }, fired);
    }

    [Fact]
    public void ThrowingCallIsLoggedAndLaterCallsStillFire()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var runner = new TweenRunner(log);
        var fired = false;
        runner.DelayedCall(0f, () => throw new InvalidOperationException("broken call"));
        runner.DelayedCall(0f, () => fired = true);

        runner.Update(0f, 0f);

        Assert.True(fired);
        Assert.True(sink.Contains("broken call", LogLevel.Error));
    }

    [Fact]
    public void KillByIdWithCompleteFiresNow()
    {
        var runner = new TweenRunner(Log.Silent());
        var fired = 0;
        runner.DelayedCall(10f, () => fired++).SetId("hint");

        // Killing with completion runs the action with 10 s still to go. The later 20 s update
        // would fire it again if the entry had stayed scheduled.
        Assert.Equal(1, runner.Kill("hint", complete: true));
        Assert.Equal(1, fired);
        runner.Update(20f, 20f);
        Assert.Equal(1, fired);
    }
}
