/*
 * Builds a timeline of child tweens and callbacks, then plays it by moving a playhead. Editing is
 * allowed only before play begins; each edit records an entry's start and length and stretches
 * Duration. GoTo turns a time into a loop and a position within it, RenderLoop applies yoyo
 * direction and ease, and MovePlayhead steps the entries. Callbacks can end this sequence midway,
 * so the generation taken at the start of GoTo is passed down and compared after calls that may
 * run them; on a mismatch the state must not be touched again.
 */
namespace Fletch.Platform.Tweening;

/// <summary>
/// A pooled timeline of nested tweens and callbacks. The playhead moves over the timeline; each move renders the
/// children it touches, in timeline order when moving forward and in reverse order when moving back, so that of two
/// children animating the same value the one that ends later wins going forward and the earlier one wins going back.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private const int InitialItems = 8;

    private SequenceItem[] _items = new SequenceItem[InitialItems];
    private int _itemCount;
    /// <summary>
    /// Start that the next Join will use. Append, Insert and callbacks move it; Join and
    /// AppendInterval leave it alone.
    /// </summary>
    private double _lastStart;
    /// <summary>
    /// Position in seconds on one pass of the timeline, after yoyo and ease, without delay or
    /// finished loops.
    /// </summary>
    private double _playhead;
    /// <summary>
    /// Zero-based loop rendered last; GoTo compares it with the new loop to find the boundaries it
    /// has crossed.
    /// </summary>
    private int _loop;

    internal SequenceCore(TweenRunner runner)
        : base(runner)
    {
    }

    /// <summary>
    /// Resets counters only. Old entries stay in the array until Clear wipes them or Add overwrites
    /// them.
    /// </summary>
    internal void Reset()
    {
        _itemCount = 0;
        _lastStart = 0d;
        _playhead = 0d;
        _loop = 0;
    }

    internal override void Clear()
    {
        base.Clear();
        // Drops references to children and delegates while keeping the array for reuse. It must
        // come before Reset, which zeroes the count used here.
        Array.Clear(_items, 0, _itemCount);
        Reset();
    }

    /// <summary>
    /// Has to run before Clear, since afterwards the count is 0 and no child would be released.
    /// </summary>
    internal void ReleaseChildren(bool fireOnKill)
    {
        for (var i = 0; i < _itemCount; i++)
        {
            if (_items[i].Tween is { } child)
            {
                // A child whose object is gone ended silently as far as the game can tell; keep it that way.
                Runner.Release(child, fireOnKill && !child.IsTargetGone());
            }
        }
    }

    /// <summary>
    /// With A of 0.5 s and B of 0.3 s appended, B starts at 0.5 and Duration is 0.8. Joining C of 1
    /// s also starts it at 0.5 and stretches Duration to 1.5, where the next Append begins.
    /// </summary>
    internal void Append(TweenCore child) => Place(child, Duration, updateLast: true);

    internal void Join(TweenCore child) => Place(child, _lastStart, updateLast: false);

    internal void Insert(float atTime, TweenCore child) => Place(child, CheckTime(atTime), updateLast: true);

    internal void AppendInterval(float seconds)
    {
        CheckEditable();
        Duration += CheckTime(seconds);
    }

    internal void PrependInterval(float seconds)
    {
        CheckEditable();
        var shift = CheckTime(seconds);
        for (var i = 0; i < _itemCount; i++)
        {
            _items[i].Start += shift;
        }

        // Shifted along with the entries so that a following Join still lines up with the same
        // one.
        _lastStart += shift;
        Duration += shift;
    }

    /// <summary>
    /// Does not check atTime itself: Sequence validates it or passes the current Duration. The
    /// entry keeps Length 0.
    /// </summary>
    internal void InsertCallback(double atTime, Action callback)
    {
        CheckEditable();
        Add(new SequenceItem { Callback = callback, Start = atTime });
        _lastStart = atTime;
        Duration = System.Math.Max(Duration, (float)atTime);
    }

    private void Place(TweenCore child, double start, bool updateLast)
    {
        CheckEditable();
        if (child.Runner != Runner)
        {
            throw new InvalidOperationException("A tween can only join a sequence of the runner that created it.");
        }

        if (child.Owner != null)
        {
            throw new InvalidOperationException("The tween already belongs to a sequence.");
        }

        // Walks up from this sequence through its owners, so it rejects both adding the sequence
        // to itself and adding one that already contains it.
        for (TweenCore? s = this; s != null; s = s.Owner)
        {
            if (s == child)
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }

        // Time above 0 with Started still false means the delay is already running, which counts
        // as begun.
        if (child.Started || child.Time > 0d)
        {
            throw new InvalidOperationException("A tween that has begun playing cannot join a sequence; add it in the frame it is created.");
        }

        if (child.Loops < 0)
        {
            throw new ArgumentException("A tween that loops forever cannot go in a sequence: the sequence would never reach its end.", nameof(child));
        }

        // The length is a snapshot, which is why Tween refuses to change delay or loops after
        // nesting. All checks come before Adopt, so a rejected child leaves the timeline
        // unchanged.
        var length = child.FullDuration;
        Runner.Adopt(child, this);
        Add(new SequenceItem { Tween = child, Start = start, Length = length });
        if (updateLast)
        {
            _lastStart = start;
        }

        Duration = (float)System.Math.Max(Duration, start + length);
    }

    private void Add(SequenceItem item)
    {
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_itemCount++] = item;
    }

    private void CheckEditable()
    {
        if (Started || Time > 0d)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has begun playing.");
        }
    }

    private static float CheckTime(float seconds)
    {
        // Written as a negated comparison so that NaN is rejected too.
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times on a sequence must be finite and not negative.");
        }

        return seconds;
    }

    protected override void CaptureStart()
    {
        // Children read their own start values when the playhead first reaches them.
    }

    internal override void GoTo(double time)
    {
        var generation = Generation;
        var from = Time;
        Time = time;
        var t = time - Delay;
        if (t < 0d)
        {
            // Moving back into the delay after having started puts the children back at the
            // timeline's start.
            if (Started)
            {
                _loop = 0;
                MovePlayhead(0d, generation);
            }

            return;
        }

        if (!EnsureStarted(generation))
        {
            return;
        }

        Locate(t, out var loop, out var local);
        if (time >= from)
        {
            // Play out every loop boundary crossed this step, so callbacks and child completions are not skipped.
            while (_loop < loop)
            {
                // With a 1 s Restart loop, a step from 0.8 to 2.3 plays to 1, rewinds to 0, plays
                // to 1, rewinds again, and then ends at 0.3.
                RenderLoop(_loop, Duration, generation);
                if (Generation != generation)
                {
                    return;
                }

                _loop++;
                // A yoyo leg begins where the last one ended, so it needs no rewind. Incremental
                // takes this branch just like Restart.
                if (LoopType != LoopType.Yoyo)
                {
                    MovePlayhead(0d, generation);
                    if (Generation != generation)
                    {
                        return;
                    }
                }
            }
        }

        _loop = loop;
        RenderLoop(loop, local, generation);
    }

    private void RenderLoop(int loop, double local, int generation)
    {
        var d = (double)Duration;
        var backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (Ease == Ease.Linear)
        {
            // Kept in double: a round trip through a float fraction lands children a hair short of their ends.
            MovePlayhead(backward ? d - local : local, generation);
            return;
        }

        var linear = d > 0d ? (float)(local / d) : 1f;
        // Mirroring before easing makes the way back retrace the same curve. With InQuad over 2 s,
        // 0.5 s into a backward leg gives linear 0.75, eased 0.5625 and playhead 1.125, the same
        // as 1.5 s into a forward leg.
        if (backward)
        {
            linear = 1f - linear;
        }

        var eased = Easing.Evaluate(Ease, linear);
        // Back and Elastic leave 0..1, but the playhead has to stay on the timeline.
        MovePlayhead(System.Math.Clamp(eased * d, 0d, d), generation);
    }

    private void MovePlayhead(double position, int generation)
    {
        // Direction comes from the playhead, not the loop, so a bounce ease can step backward
        // during a forward leg. Equality counts as forward, which lets the first move from 0 to 0
        // start entries placed at 0.
        var forward = position >= _playhead;
        _playhead = position;
        if (forward)
        {
            for (var i = 0; i < _itemCount; i++)
            {
                if (!StepForward(i, position, generation))
                {
                    return;
                }
            }
        }
        else
        {
            for (var i = _itemCount - 1; i >= 0; i--)
            {
                if (!StepBackward(i, position, generation))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Advances one entry to the playhead; false when a callback killed this sequence.</summary>
    private bool StepForward(int index, double position, int generation)
    {
        var item = _items[index];
        if (position < item.Start)
        {
            return true;
        }

        if (item.Tween is not { } child)
        {
            if (!item.Fired)
            {
                // Written through the array because item is a copy, and set before the call so the
                // entry is already marked while its callback runs.
                _items[index].Fired = true;
                Runner.Invoke(item.Callback!, this);
            }

            return Generation == generation;
        }

        if (child.IsTargetGone())
        {
            // A nested tween whose object is gone goes inert; the rest of the sequence plays on.
            return true;
        }

        var target = System.Math.Min(position - item.Start, item.Length);
        // A finished child stays capped at its length, so later moves skip it. The Started test
        // still lets a child through when its target is 0 and it has not begun.
        if (target != child.Time || !child.Started)
        {
            child.GoTo(target);
            if (Generation != generation)
            {
                return false;
            }

            if (child.Started && child.OnUpdateAction != null)
            {
                Runner.Invoke(child.OnUpdateAction, child);
                if (Generation != generation)
                {
                    return false;
                }
            }
        }

        if (target >= item.Length && child.Started && !child.CompleteFiredInParent)
        {
            child.CompleteFiredInParent = true;
            if (child.OnCompleteAction != null)
            {
                Runner.Invoke(child.OnCompleteAction, child);
            }
        }

        return Generation == generation;
    }

    /// <summary>Rewinds one entry to the playhead; callbacks do not fire going back, but may fire again on the next forward pass.</summary>
    private bool StepBackward(int index, double position, int generation)
    {
        var item = _items[index];
        if (item.Tween is not { } child)
        {
            if (item.Start >= position)
            {
                _items[index].Fired = false;
            }

            return true;
        }

        var target = System.Math.Clamp(position - item.Start, 0d, item.Length);
        // Leaving the end re-arms OnComplete for the next forward pass.
        if (target < item.Length)
        {
            child.CompleteFiredInParent = false;
        }

        // Children the playhead never reached have target 0 and time 0, so rewinding does not
        // start them.
        if (target == child.Time || child.IsTargetGone())
        {
            return true;
        }

        child.GoTo(target);
        if (Generation != generation)
        {
            return false;
        }

        if (child.Started && child.OnUpdateAction != null)
        {
            Runner.Invoke(child.OnUpdateAction, child);
        }

        return Generation == generation;
    }
}
