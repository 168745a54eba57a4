/*
 * Tests tweens that drive plain values through getters and setters: easing, delays, loops,
 * pausing, killing, pooled handles and errors in callbacks. Each test builds a runner, starts
 * tweens on it, steps time and then checks the value written and the callbacks seen. Tweens made
 * with a getter read their start late, so tests set the field before the tween begins. Error tests
 * attach a memory sink to the log, because exceptions thrown by callbacks are expected there and
 * not in the test.
 */
using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Math;
using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform.Tweening;

public sealed class ValueTweenTests
{
    /// <summary>
    /// Serves as both source and destination of the getter tweens, so writing to it between frames
    /// acts like game code changing the value.
    /// </summary>
    private float _value;

    /// <summary>
    /// Runs from whatever the field holds when the tween starts up to 1, so callers set it to 0
    /// first to get a 0 to 1 ramp.
    /// </summary>
    private Tween Linear01(TweenRunner runner, float duration = 1f) =>
        runner.Float(() => _value, v => _value = v, 1f, duration).SetEase(Ease.Linear);

    [Fact]
    public void FloatLandsExactlyOnTheEndAndCompletesOnce()
    {
        var runner = new TweenRunner(Log.Silent());
        // Neither 0.1 nor 0.3 is exact in binary, so the exact check further down shows that the
        // end value itself is written.
        _value = 0.1f;
        var completed = 0;
        var tween = runner.Float(() => _value, v => _value = v, 0.3f, 1f).OnComplete(() => completed++);

        Frames.Run(runner, 0.5f);
        Assert.True(tween.IsActive);
        Assert.Equal(1, runner.ActiveCount);

        // Runs half a second past the end, to show that completion isn't reported again.
        Frames.Run(runner, 1f);
        Assert.Equal(0.3f, _value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void EaseShapesTheMidpoint(Ease ease, float expected)
    {
        var runner = new TweenRunner(Log.Silent());
        var seen = 0f;
        runner.Float(0f, 1f, 1f, v => seen = v).SetEase(ease);

        Frames.Run(runner, 0.5f);

        Assert.Equal(expected, seen, 4);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var runner = new TweenRunner(Log.Silent());
        var seen = 0f;
        runner.Float(10f, 20f, 1f, v => seen = v);

        Frames.Run(runner, 0.5f);

        Assert.Equal(Ease.OutQuad, TweenRunner.DefaultEase);
        // OutQuad at the midpoint is 0.75, so the value is 10 + 0.75 * 10 = 17.5.
        Assert.Equal(17.5f, seen, 4);
    }

    [Fact]
    public void ColorAndVectorTweensBlendEveryComponent()
    {
        var runner = new TweenRunner(Log.Silent());
        var color = new Color(1f, 0f, 0f, 1f);
        var vector = new Vector3(0f, 10f, -4f);
        runner.Color(() => color, c => color = c, new Color(0f, 1f, 0.5f, 0f), 1f).SetEase(Ease.Linear);
        runner.Vector3(() => vector, v => vector = v, new Vector3(4f, 0f, 4f), 1f).SetEase(Ease.Linear);

        // At a quarter of the way red has gone from 1 to 0.75 and Z from -4 to -2. These numbers
        // are exact in binary, so no tolerance is needed.
        Frames.Run(runner, 0.25f);
        Assert.Equal(new Color(0.75f, 0.25f, 0.125f, 0.75f), color);
        Assert.Equal(new Vector3(1f, 7.5f, -2f), vector);

        Frames.Run(runner, 1f);
        Assert.Equal(new Color(0f, 1f, 0.5f, 0f), color);
        Assert.Equal(new Vector3(4f, 0f, 4f), vector);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var runner = new TweenRunner(Log.Silent());
        var writes = 0;
        _value = 0f;
        // The counter tells a silent delay from one that keeps writing the same value.
        runner.Float(() => _value, v => { _value = v; writes++; }, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        Frames.Run(runner, 0.25f);
        _value = 6f;
        // Seven frames have now passed, or 0.4375 s, one frame short of the 0.5 s delay.
        Frames.Run(runner, 0.1875f);
        Assert.Equal(0, writes);
        Assert.Equal(6f, _value);

        // Nine more frames bring the total to 1 s, half of it after the delay. Starting from the
        // changed value 6, halfway to 10 is 8, whereas a start read on creation would give 5.
        Frames.Run(runner, 0.5625f);
        Assert.Equal(8f, _value, 4);
    }

    [Fact]
    public void RelativeEndIsAnOffsetFromTheStart()
    {
        var runner = new TweenRunner(Log.Silent());
        _value = 5f;
        // The end is 5 + 2 = 7, not 2.
        runner.Float(() => _value, v => _value = v, 2f, 1f).SetRelative();

        Frames.Run(runner, 1f);

        Assert.Equal(7f, _value);
    }

    /// <summary>
    /// A yoyo with an even count ends on its start value and with an odd count on its end value.
    /// Incremental passes build on each other, so 2.5 s gives two full passes plus half of the
    /// third, 2.5.
    /// </summary>
    public static TheoryData<LoopType, int, float, float, bool> LoopCases() => new()
    {
        // type, loops, seconds played, expected value, still active
        { LoopType.Restart, 2, 1.5f, 0.5f, true },
        { LoopType.Restart, 2, 2f, 1f, false },
        { LoopType.Yoyo, 2, 1.25f, 0.75f, true },
        { LoopType.Yoyo, 2, 2f, 0f, false },
        { LoopType.Yoyo, 3, 3f, 1f, false },
        { LoopType.Incremental, 3, 2.5f, 2.5f, true },
        { LoopType.Incremental, 3, 3f, 3f, false },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopsRepeatAsTheirTypeSays(LoopType type, int loops, float seconds, float expected, bool active)
    {
        var runner = new TweenRunner(Log.Silent());
        _value = 0f;
        var completed = 0;
        var tween = Linear01(runner).SetLoops(loops, type).OnComplete(() => completed++);

        Frames.Run(runner, seconds);

        Assert.Equal(expected, _value, 4);
        Assert.Equal(active, tween.IsActive);
        // Completion is reported once after the last loop, not once per loop.
        Assert.Equal(active ? 0 : 1, completed);
    }

    [Fact]
    public void ForeverLoopsNeverComplete()
    {
        var runner = new TweenRunner(Log.Silent());
        _value = 0f;
        var completed = 0;
        var tween = Linear01(runner).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);

        // After 100 full passes the next one runs forward again, since passes alternate from a
        // forward first one, so 0.25 s into it the value is 0.25.
        Frames.Run(runner, 100.25f);

        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(100, tween.CompletedLoops);
        Assert.Equal(0.25f, _value, 4);
    }

    [Theory]
    [InlineData(false, 0.5f, "kill")]
    [InlineData(true, 1f, "update,complete,kill")]
    public void KillLeavesTheValueOrCompletesIt(bool complete, float expected, string expectedEvents)
    {
        var runner = new TweenRunner(Log.Silent());
        _value = 0f;
        var events = new List<string>();
        var tween = Linear01(runner);
        Frames.Run(runner, 0.5f);
        // The callbacks are attached only now, so the list holds just what the kill causes and
        // none of the earlier frames.
        tween.OnUpdate(() => events.Add("update")).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));

        // With completion, the tween makes one last update at the end value and reports complete
        // before kill. Without it, the value stays at 0.5 and only the kill is reported.
        tween.Kill(complete);
        Frames.Run(runner, 1f);

        Assert.Equal(expected, _value, 4);
        Assert.Equal(expectedEvents, string.Join(",", events));
        Assert.False(tween.IsActive);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void CompleteDuringTheDelayReadsTheStartAndLandsOnTheEnd()
    {
        var runner = new TweenRunner(Log.Silent());
        _value = 3f;
        var tween = runner.Float(() => _value, v => _value = v, 2f, 1f).SetRelative().SetDelay(5f);

        // No frame has run, so the start can't have been read yet. Completion has to read 3 first,
        // or the relative end of 3 + 2 = 5 would be wrong.
        tween.Complete();

        Assert.Equal(5f, _value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PausePlayAndRestart()
    {
        var runner = new TweenRunner(Log.Silent());
        _value = 0f;
        var tween = Linear01(runner).SetDelay(0.5f);
        // Half of this second goes to the delay, which leaves the tween halfway.
        Frames.Run(runner, 1f);
        Assert.Equal(0.5f, tween.ElapsedPercentage, 4);

        tween.Pause();
        // Time spent paused is lost rather than saved up, so Play goes on from 0.5.
        Frames.Run(runner, 1f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0.5f, _value, 4);

        tween.Play();
        Frames.Run(runner, 0.25f);
        Assert.Equal(0.75f, _value, 4);
        // Elapsed and Duration both leave out the delay: 1.25 s have been played, but 0.5 s of
        // that was waiting.
        Assert.Equal(0.75f, tween.Elapsed, 4);
        Assert.Equal(1f, tween.Duration);

        // Restart goes back to the first start value and waits out the delay again.
        _value = 42f;
        tween.Restart();
        // The start value is written back at once, from the one read the first time and not from
        // the 42 now in the field.
        Assert.Equal(0f, _value);
        // The delay takes 0.5 s again, which leaves 0.25 s of playing.
        Frames.Run(runner, 0.75f);
        Assert.Equal(0.25f, _value, 4);
    }

    [Fact]
    public void StaleHandleDoesNotControlTheRecycledTween()
    {
        var runner = new TweenRunner(Log.Silent());
        var old = runner.Float(0f, 1f, 0.25f, _ => { });
        Frames.Run(runner, 0.25f);
        Assert.False(old.IsActive);

        var seen = 0f;
        var fresh = runner.Float(0f, 1f, 1f, v => seen = v).SetEase(Ease.Linear);
        // The new tween reuses the finished one's object, so an old handle must be told apart by
        // something other than the object it refers to.
        Assert.Same(old.PooledObject, fresh.PooledObject);

        old.Pause();
        // Setters on a stale handle do nothing but can still be chained. Had these reached the new
        // tween, its ease, loops or completion would change the checks below.
        old.SetEase(Ease.InExpo).SetLoops(5).OnComplete(() => throw new InvalidOperationException("stale"));
        old.Kill();
        old.Complete();
        Assert.False(old.IsActive);
        Assert.Equal(0f, old.Elapsed);

        Frames.Run(runner, 0.5f);
        Assert.True(fresh.IsActive);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.5f, seen, 4);
        // A default handle refers to no tween, and asking whether it is active is still allowed.
        Assert.False(default(Tween).IsActive);
    }

    [Theory]
    [InlineData("update", true)]
    [InlineData("complete", true)]
    [InlineData("setter", false)]
    public void FailingCallbackIsLoggedAndTheOthersCarryOn(string where, bool faultyCompletes)
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var runner = new TweenRunner(log);
        float first = 0f, last = 0f, faulty = 0f;
        var faultyCompleted = false;
        runner.Float(0f, 1f, 0.5f, v => first = v);
        var tween = runner.Float(0f, 1f, 0.5f, v =>
        {
            // Recorded before the throw, so the variable keeps the value from the last call made
            // to the setter.
            faulty = v;
            if (where == "setter")
            {
                throw new InvalidOperationException("boom");
            }
        });
        tween.OnUpdate(() =>
        {
            if (where == "update")
            {
                throw new InvalidOperationException("boom");
            }
        });
        tween.OnComplete(() =>
        {
            faultyCompleted = true;
            if (where == "complete")
            {
                throw new InvalidOperationException("boom");
            }
        });
        // Created after the faulty tween, so it shows that a failure doesn't cut the rest of the
        // frame short, as first does for those created before.
        runner.Float(0f, 1f, 0.5f, v => last = v);

        Frames.Run(runner, 1f);

        Assert.Equal(1f, first);
        Assert.Equal(1f, last);
        Assert.Equal(faultyCompletes, faultyCompleted);
        // A failing setter is called just once, on the first frame. Progress is then 0.0625 / 0.5
        // = 0.125, and OutQuad gives 0.125 * (2 - 0.125) = 0.234375.
        Assert.Equal(faultyCompletes ? 1f : Frames.Step / 0.5f * (2f - Frames.Step / 0.5f), faulty, 4);
        Assert.True(sink.Contains("boom", LogLevel.Error));
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void FailingSetterOutsideAnUpdateIsLoggedNotThrown()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var runner = new TweenRunner(log);
        var killed = false;
        var tween = runner.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter")).SetId("meter").OnKill(() => killed = true);

        // The setter runs here directly from the caller's own call, yet its exception goes to the
        // log. The tween still ends and reports its kill, and the message names its id.
        tween.Complete();

        Assert.False(tween.IsActive);
        Assert.True(killed);
        Assert.True(sink.Contains("tween id 'meter'", LogLevel.Error));
    }

    [Fact]
    public void TweenCreatedInACallbackStartsAtTheNextUpdate()
    {
        var runner = new TweenRunner(Log.Silent());
        var late = -1f;
        Tween spawned = default;
        var first = runner.Float(0f, 1f, 1f, _ => { });
        first.OnUpdate(() =>
        {
            // Lets only the first update spawn a tween: late starts below 0 and never returns
            // there.
            if (!spawned.IsActive && late < 0f)
            {
                late = 0f;
                spawned = runner.Float(0f, 1f, 1f, v => late = v).SetEase(Ease.Linear);
            }
        });

        // The spawned tween isn't advanced in the update that created it, so late keeps the 0 set
        // by hand. The second update gives it its first 0.25 s.
        runner.Update(0.25f, 0.25f);
        Assert.Equal(0f, late);
        runner.Update(0.25f, 0.25f);
        Assert.Equal(0.25f, late, 4);
    }

    [Fact]
    public void TweenKilledByAnEarlierOneIsNotAdvancedThatFrame()
    {
        var runner = new TweenRunner(Log.Silent());
        var victimWrites = 0;
        var killedFired = 0;
        // Declared ahead so the earlier tween's setter can capture it. It is assigned before the
        // first update runs that setter.
        Tween victim = default;
        // Tweens advance in creation order, so this kill comes before the victim's first step. It
        // repeats each frame, but the handle is stale by then and OnKill fires once.
        runner.Float(0f, 1f, 1f, _ => victim.Kill());
        victim = runner.Float(0f, 1f, 1f, _ => victimWrites++).OnKill(() => killedFired++);

        Frames.Run(runner, 0.5f);

        Assert.Equal(0, victimWrites);
        Assert.Equal(1, killedFired);
        Assert.Equal(1, runner.ActiveCount);
    }

    [Fact]
    public void UpdatingFromInsideACallbackIsRefusedAndLogged()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var runner = new TweenRunner(log);
        var seen = 0f;
        // If the nested update were accepted, it would carry the tween to its end and leave seen
        // at 1 instead of 0.5.
        runner.Float(0f, 1f, 1f, v => seen = v).SetEase(Ease.Linear).OnUpdate(() => runner.Update(1f, 1f));

        runner.Update(0.5f, 0.5f);

        Assert.Equal(0.5f, seen);
        Assert.True(sink.Contains("cannot be updated from inside", LogLevel.Error));
    }

    [Fact]
    public void KillByTargetOrIdEndsOnlyMatchingTweens()
    {
        var runner = new TweenRunner(Log.Silent());
        var owner = new object();
        var a = runner.Float(0f, 1f, 1f, _ => { }).SetTarget(owner);
        var b = runner.Float(0f, 1f, 1f, _ => { }).SetId("coins");
        var c = runner.Float(0f, 1f, 1f, _ => { });
        var call = runner.DelayedCall(1f, () => { }).SetId("coins");

        Assert.True(runner.IsTweening("coins"));
        Assert.Equal(1, runner.Kill(owner));
        // Building the string from characters gives a new object with equal text, so the match
        // must be by value and not by reference. The count of 2 covers the tween and the delayed
        // call that share the id.
        Assert.Equal(2, runner.Kill(new string("coins".ToCharArray())));

        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.False(call.IsActive);
        Assert.True(c.IsActive);
        Assert.False(runner.IsTweening("coins"));

        var killed = 0;
        c.OnKill(() => killed++);
        runner.DelayedCall(1f, () => { });
        // Takes the remaining tween and the new delayed call together, and the tween still gets
        // its kill callback.
        runner.KillAll();
        Assert.Equal(1, killed);
        Assert.Equal(0, runner.ActiveCount);
        Assert.Equal(0, runner.DelayedCallCount);
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        var runner = new TweenRunner(Log.Silent());
        // Durations must not be negative or NaN, and a delayed call can't wait for an infinite
        // time.
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Float(0f, 1f, -1f, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Float(0f, 1f, float.NaN, _ => { }));
        Assert.Throws<ArgumentNullException>(() => runner.Float(null!, _ => { }, 1f, 1f));
        var tween = runner.Float(0f, 1f, 1f, _ => { });
        // A loop count of -1 means forever, so 0 and anything lower than -1 have no meaning and
        // are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.DelayedCall(float.PositiveInfinity, () => { }));
    }
}
