/*
 * Tests how sequences lay out, play, loop and end the tweens put into them. Most tests build a
 * timeline on the shared runner, advance it with Run and then compare captured values or the event
 * log. A tween must be added before it starts playing, and from then on the sequence drives it.
 * The log pairs names with the test's own clock, so both order and timing are checked.
 */
using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the runner, log and clock start fresh
    /// every time.
    /// </summary>
    private readonly TweenRunner _runner = new(Log.Silent());
    private readonly List<(string Name, float Time)> _events = new();
    private float _clock;

    /// <summary>
    /// The setter does nothing because only the moment of completion matters here.
    /// </summary>
    private Tween Timed(string name, float duration) =>
        _runner.Float(0f, 1f, duration, _ => { }).OnComplete(() => _events.Add((name, _clock)));

    private void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frames.Step);
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the update, so a callback fired in this frame records the
            // time at the frame's end. The other way round, each logged time would be 1/16 s
            // early.
            _clock += Frames.Step;
            _runner.Update(Frames.Step, Frames.Step);
        }
    }

    [Fact]
    public void AppendJoinInsertIntervalAndCallbackLayOutTheTimeline()
    {
        // Before the last insert, a fills 0 to 1, b 0 to 0.5, the gap 1 to 1.5, the callback sits
        // at 1.5, c fills 1.5 to 2.5 and d 0.25 to 0.5. PrependInterval then shifts it all by 0.5
        // s, which makes the length 3 s.
        var sequence = _runner.Sequence()
            .Append(Timed("a", 1f))
            .Join(Timed("b joins a", 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => _events.Add(("callback", _clock)))
            .Append(Timed("c", 1f))
            .Insert(0.25f, Timed("d inserted", 0.25f))
            .PrependInterval(0.5f)
            .OnComplete(() => _events.Add(("sequence", _clock)));

        Assert.Equal(3f, sequence.Duration);
        Run(4f);

        // b and d both end at 1 s, and b is reported first, having been added and started earlier.
        Assert.Equal(
            new[] { ("b joins a", 1f), ("d inserted", 1f), ("a", 1.5f), ("callback", 2f), ("c", 3f), ("sequence", 3f) },
            _events);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void NestedTweensBelongToTheSequence()
    {
        var value = 0f;
        var killed = new List<string>();
        var child = _runner.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).OnKill(() => killed.Add("child"));
        var sequence = _runner.Sequence().AppendInterval(1f).Append(child).OnKill(() => killed.Add("sequence"));
        // Once nested, the child is no longer counted by itself, so only the sequence is active.
        Assert.Equal(1, _runner.ActiveCount);

        // Nested, it waits for its slot instead of running on its own, and ignores direct control.
        Run(0.5f);
        child.Kill();
        child.Complete();
        Assert.Equal(0f, value);
        Run(1f);
        // The sequence is at 1.5 s, which is 0.5 s into the child after the 1 s interval.
        Assert.Equal(0.5f, value, 4);
        Assert.True(child.IsActive);

        sequence.Kill();
        Run(1f);
        Assert.Equal(0.5f, value, 4);
        Assert.False(child.IsActive);
        // The child's kill callback runs before that of the sequence that owns it.
        Assert.Equal(new[] { "child", "sequence" }, killed);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void ChainedMovesReadTheirStartWhenTheirTurnComes()
    {
        var t = new SceneObject("prop").Transform;
        // The second move must start from (1, 0, 0), where the first one ends. Had it read its
        // start on creation, it would run from zero and give (0.5, 1, 0) at 1.5 s.
        _runner.Sequence()
            .Append(_runner.MoveLocal(t, new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Append(_runner.MoveLocal(t, new Vector3(1f, 2f, 0f), 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        Run(1.5f);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.LocalPosition);
        // One pass lasts 2 s, so 2.5 s is 0.5 s into the way back and shows the same point as 1.5
        // s. At 3.5 s the first move is half undone.
        Run(1f);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.LocalPosition);
        Run(1f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), t.LocalPosition);
        Run(0.5f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 3)]
    [InlineData(LoopType.Yoyo, 4, 2)]
    public void LoopsReplayChildrenAndFireCallbacksOnForwardPasses(LoopType type, int loops, int expectedCallbacks)
    {
        var value = -1f;
        var callbacks = 0;
        var sequence = _runner.Sequence()
            .Append(_runner.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(loops, type);

        Run(1.25f);
        Assert.Equal(type == LoopType.Restart ? 0.25f : 0.75f, value, 4);

        Run(loops - 1.25f);
        // Four yoyo passes run forward, back, forward, back, so the callback fires twice and the
        // value ends at 0.
        Assert.Equal(expectedCallbacks, callbacks);
        Assert.Equal(type == LoopType.Restart ? 1f : 0f, value);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void SequenceEaseWarpsTheWholeTimeline()
    {
        var value = 0f;
        _runner.Sequence()
            .Append(_runner.Float(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear))
            .Append(_runner.Float(1f, 2f, 0.5f, v => value = v).SetEase(Ease.Linear))
            .SetEase(Ease.OutQuad);

        // OutQuad turns half of the 1 s timeline into position 0.75, which is halfway through the
        // second tween and gives 1.5. Without the ease the value would be 1.
        Run(0.5f);

        Assert.Equal(1.5f, value, 4);
    }

    [Fact]
    public void SequenceInsideASequencePlaysInItsSlot()
    {
        // Two loops of 1 s fill the slot from 0.5 to 2.5 s, which pushes "after" to end at 3 s.
        var inner = _runner.Sequence().Append(Timed("inner a", 0.5f)).Append(Timed("inner b", 0.5f)).SetLoops(2);
        _runner.Sequence().Append(Timed("outer", 0.5f)).Append(inner).Append(Timed("after", 0.5f));

        Run(3f);

        Assert.Equal(new[] { ("outer", 0.5f), ("inner a", 1f), ("inner b", 1.5f), ("inner a", 2f), ("inner b", 2.5f), ("after", 3f) }, _events);
    }

    [Fact]
    public void KillWithCompletePlaysTheRestAtOnce()
    {
        var value = 0f;
        var callbacks = 0;
        var sequence = _runner.Sequence()
            .Append(_runner.Float(0f, 1f, 1f, v => value = v))
            .AppendCallback(() => callbacks++)
            .Append(_runner.Float(1f, 5f, 1f, v => value = v));
        Run(0.5f);

        // The skipped part is played rather than dropped, so the callback fires once and the
        // second tween writes its end value.
        sequence.Kill(complete: true);

        Assert.Equal(5f, value);
        Assert.Equal(1, callbacks);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void CallbackThatKillsItsSequenceStopsItCleanly()
    {
        var after = 0;
        Sequence sequence = default;
        // The lambda captures the variable, which is assigned only when the chain returns. That is
        // in time, since the callback first runs during an update.
        sequence = _runner.Sequence()
            .AppendCallback(() => sequence.Kill())
            .AppendCallback(() => after++)
            .Append(_runner.Float(0f, 1f, 1f, _ => after++));

        Run(1f);

        Assert.Equal(0, after);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void ChildOnADestroyedObjectGoesQuietAndTheRestPlaysOn()
    {
        var doomed = new SceneObject("doomed");
        var value = 0f;
        var childCallbacks = 0;
        var completed = false;
        _runner.Sequence()
            .Append(_runner.MoveLocalY(doomed.Transform, 5f, 1f).OnUpdate(() => childCallbacks++).OnKill(() => childCallbacks++))
            .Join(_runner.Float(0f, 1f, 1f, v => value = v))
            .OnComplete(() => completed = true);
        Run(0.25f);
        var seenBefore = childCallbacks;
        var heightBefore = doomed.Transform.LocalPosition.Y;

        doomed.Destroy();
        Run(1f);

        Assert.True(completed);
        Assert.Equal(1f, value);
        Assert.Equal(seenBefore, childCallbacks);
        Assert.Equal(heightBefore, doomed.Transform.LocalPosition.Y);
    }

    [Fact]
    public void InvalidCompositionsAreRefused()
    {
        // A tween that loops forever has no end, so nothing could be placed after it.
        var forever = _runner.Float(0f, 1f, 1f, _ => { }).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => _runner.Sequence().Append(forever));

        var once = _runner.Float(0f, 1f, 1f, _ => { });
        // Once owned, a tween can't join a second sequence or change its delay, and a sequence
        // can't contain itself.
        var owner = _runner.Sequence().Append(once);
        Assert.Throws<InvalidOperationException>(() => _runner.Sequence().Append(once));
        Assert.Throws<InvalidOperationException>(() => owner.Append(owner));
        Assert.Throws<InvalidOperationException>(() => once.SetDelay(1f));

        var other = new TweenRunner(Log.Silent());
        Assert.Throws<InvalidOperationException>(() => owner.Append(other.Float(0f, 1f, 1f, _ => { })));

        var playing = _runner.Float(0f, 1f, 1f, _ => { });
        // This starts both owner and playing. A started sequence takes no more entries, and a
        // started tween can't be nested.
        Run(0.25f);
        Assert.Throws<InvalidOperationException>(() => owner.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => _runner.Sequence().Append(playing));
    }
}
