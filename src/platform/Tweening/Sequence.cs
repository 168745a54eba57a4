namespace Fletch.Platform.Tweening;

/// <summary>
/// Handle to a timeline of tweens, intervals and callbacks, built with <see cref="TweenRunner.Sequence"/>:
/// <c>Tweens.Sequence().Append(Tweens.Scale(icon, 1.3f, 0.15f)).Append(Tweens.Scale(icon, 1f, 0.1f)).AppendCallback(Land)</c>.
/// <para>
/// Build it in the frame it is created: once it has begun playing it cannot change. Added tweens become owned by it: they
/// stop running on their own, are driven by its clock, and end when it ends (killing the sequence kills them, firing their OnKill).
/// A nested tween reads its start values when the sequence's playhead first reaches it, so a tween appended after a move of
/// the same object starts where that move ended.
/// </para>
/// <para>
/// Its ease (default <see cref="Ease.Linear"/>) warps the whole timeline; its loops repeat the whole timeline.
/// Callbacks fire when the playhead passes them going forward, once per pass, in timeline order among the children.
/// On the backward legs of a <see cref="LoopType.Yoyo"/> loop children play in reverse and callbacks do not fire.
/// </para>
/// Like <see cref="Tween"/>, the handle goes stale when the sequence ends and then does nothing; it converts to a <see cref="Tween"/>
/// so a sequence can be nested in another or kept alongside tween handles.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceCore? _core;
    private readonly int _generation;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    private SequenceCore? Core => _core != null && _core.IsLive && _core.Generation == _generation ? _core : null;

    private Tween AsTween => _core == null ? default : new Tween(_core, _generation);

    /// <summary>The same sequence as a tween handle (to nest it in another sequence, or to keep it with other tween handles).</summary>
    public static implicit operator Tween(Sequence sequence) => sequence.AsTween;

    /// <summary>True until the sequence completes or is killed.</summary>
    public bool IsActive => Core != null;

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => AsTween.IsPlaying;

    /// <summary>Seconds played in the current loop, delay excluded.</summary>
    public float Elapsed => AsTween.Elapsed;

    /// <summary>Length of the timeline (one loop) in seconds, delay excluded.</summary>
    public float Duration => AsTween.Duration;

    /// <summary>0..1 through the current loop.</summary>
    public float ElapsedPercentage => AsTween.ElapsedPercentage;

    /// <summary>Number of loops fully played so far.</summary>
    public int CompletedLoops => AsTween.CompletedLoops;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline. A stale handle is ignored.</summary>
    /// <exception cref="InvalidOperationException">The sequence has begun playing; the tween has begun playing, is in a sequence already, belongs to another runner, or is this sequence (or contains it).</exception>
    /// <exception cref="ArgumentException">The tween loops forever.</exception>
    public Sequence Append(Tween tween)
    {
        if (Core is { } core && tween.Core is { } child)
        {
            core.Append(child);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting together with the last appended or inserted entry. Same rules as <see cref="Append"/>.</summary>
    public Sequence Join(Tween tween)
    {
        if (Core is { } core && tween.Core is { } child)
        {
            core.Join(child);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds from the timeline's start; the timeline grows if it ends later. Same rules as <see cref="Append"/>.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Core is { } core && tween.Core is { } child)
        {
            core.Insert(atTime, child);
        }

        return this;
    }

    /// <summary>Adds an empty gap of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Core?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds an empty gap of <paramref name="seconds"/> at the start, pushing everything already added later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Core?.PrependInterval(seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline; a later <see cref="Join"/> starts at the same time.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core is { } core)
        {
            core.InsertCallback(core.Duration, callback);
        }

        return this;
    }

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds from the timeline's start.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(atTime >= 0f) || float.IsPositiveInfinity(atTime))
        {
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "Times on a sequence must be finite and not negative.");
        }

        Core?.InsertCallback(atTime, callback);
        return this;
    }

    /// <summary>Warps the whole timeline with <paramref name="ease"/>. Sequences default to <see cref="Ease.Linear"/> (tweens default to <see cref="TweenRunner.DefaultEase"/>).</summary>
    public Sequence SetEase(Ease ease)
    {
        AsTween.SetEase(ease);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the timeline starts. See <see cref="Tween.SetDelay"/>.</summary>
    public Sequence SetDelay(float seconds)
    {
        AsTween.SetDelay(seconds);
        return this;
    }

    /// <summary>Repeats the whole timeline; −1 = forever. <see cref="LoopType.Incremental"/> acts as <see cref="LoopType.Restart"/>. See <see cref="Tween.SetLoops"/>.</summary>
    public Sequence SetLoops(int count, LoopType type = LoopType.Restart)
    {
        AsTween.SetLoops(count, type);
        return this;
    }

    /// <summary>Chooses the clock for the whole sequence and everything in it. See <see cref="UpdateMode"/>.</summary>
    public Sequence SetUpdate(UpdateMode mode)
    {
        AsTween.SetUpdate(mode);
        return this;
    }

    /// <summary>Object the sequence belongs to, for <see cref="TweenRunner.Kill"/>; a destroyed scene object, transform or component ends it silently.</summary>
    public Sequence SetTarget(object? target)
    {
        AsTween.SetTarget(target);
        return this;
    }

    /// <summary>Any key that <see cref="TweenRunner.Kill"/> matches by equality.</summary>
    public Sequence SetId(object? id)
    {
        AsTween.SetId(id);
        return this;
    }

    /// <summary>Called once when the timeline starts playing after its delay.</summary>
    public Sequence OnStart(Action? callback)
    {
        AsTween.OnStart(callback);
        return this;
    }

    /// <summary>Called after each frame's update of the timeline.</summary>
    public Sequence OnUpdate(Action? callback)
    {
        AsTween.OnUpdate(callback);
        return this;
    }

    /// <summary>Called when the last loop ends, before OnKill.</summary>
    public Sequence OnComplete(Action? callback)
    {
        AsTween.OnComplete(callback);
        return this;
    }

    /// <summary>Called once when the sequence ends for any reason except a destroyed target, after its children's OnKill.</summary>
    public Sequence OnKill(Action? callback)
    {
        AsTween.OnKill(callback);
        return this;
    }

    /// <summary>Ends the sequence and its children; with <paramref name="complete"/>, plays the rest of the timeline at once first. See <see cref="Tween.Kill"/>.</summary>
    public void Kill(bool complete = false) => AsTween.Kill(complete);

    /// <summary>Plays the rest of the timeline at once (firing the callbacks it passes), then ends. See <see cref="Tween.Complete"/>.</summary>
    public void Complete() => AsTween.Complete();

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() => AsTween.Pause();

    /// <summary>Resumes a paused sequence.</summary>
    public void Play() => AsTween.Play();

    /// <summary>Rewinds to the start (children back to their start values, callbacks armed again) and plays.</summary>
    public void Restart() => AsTween.Restart();
}
