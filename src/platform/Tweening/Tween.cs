namespace Fletch.Platform.Tweening;

/// <summary>
/// Handle to a tween (or, through the conversion from <see cref="Sequence"/>, a sequence) created by a <see cref="TweenRunner"/>.
/// Settings chain: <c>Tweens.MoveLocalY(t, 2f, 0.4f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).OnComplete(Done)</c>.
/// <para>
/// Tweens are pooled. A handle stays tied to the one tween it was made for: once that tween has ended (completed or killed)
/// the handle goes stale for good, even after the pooled object is reused, and every call through it does nothing
/// (<see cref="IsActive"/> is false, reads return 0). Keeping a handle is therefore always safe; <c>default(Tween)</c> is a stale handle.
/// </para>
/// <para>
/// Settings take effect when the tween starts playing (after its delay), so set them in the frame the tween is created.
/// Once a tween is nested in a sequence, the sequence drives it: its update mode and pause state are ignored, and the
/// control calls (<see cref="Kill"/>, <see cref="Complete"/>, <see cref="Pause"/>, <see cref="Play"/>, <see cref="Restart"/>) do nothing; control the sequence instead.
/// </para>
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
        : this(core, core.Generation)
    {
    }

    internal Tween(TweenCore core, int generation)
    {
        _core = core;
        _generation = generation;
    }

    /// <summary>The pooled object this handle was made for, stale or not (tests check reuse with it).</summary>
    internal object? PooledObject => _core;

    internal TweenCore? Core => _core != null && _core.IsLive && _core.Generation == _generation ? _core : null;

    /// <summary>True until the tween completes or is killed (a nested tween: until its sequence ends).</summary>
    public bool IsActive => Core != null;

    /// <summary>True while active and not paused (a nested tween: while its outermost sequence is not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            for (var core = Core; core != null; core = core.Owner)
            {
                if (core.Paused)
                {
                    return false;
                }
            }

            return Core != null;
        }
    }

    /// <summary>Seconds played in the current loop, delay excluded. 0 for a stale handle.</summary>
    public float Elapsed => Core?.Elapsed ?? 0f;

    /// <summary>Length of one loop in seconds, delay excluded (for a sequence, its timeline so far). 0 for a stale handle.</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary><see cref="Elapsed"/> over <see cref="Duration"/>: 0..1 through the current loop (1 at the end of a loop of zero length).</summary>
    public float ElapsedPercentage
    {
        get
        {
            var core = Core;
            if (core == null)
            {
                return 0f;
            }

            if (core.Duration <= 0f)
            {
                return core.Started ? 1f : 0f;
            }

            return System.Math.Clamp(core.Elapsed / core.Duration, 0f, 1f);
        }
    }

    /// <summary>Number of loops fully played so far.</summary>
    public int CompletedLoops => Core?.CompletedLoops ?? 0;

    /// <summary>
    /// Sets the ease curve. New tweens use <see cref="Ease.OutQuad"/> (<see cref="TweenRunner.DefaultEase"/>);
    /// sequences use <see cref="Ease.Linear"/>, which leaves their children's own eases as they are.
    /// </summary>
    public Tween SetEase(Ease ease)
    {
        if (Core is { } core)
        {
            core.Ease = ease;
        }

        return this;
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> (on the tween's own clock) before playing; start values are read when the delay ends.
    /// Inside a sequence the delay counts towards the tween's slot on the timeline. Set it before the tween joins a sequence.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative, NaN or infinite seconds.</exception>
    /// <exception cref="InvalidOperationException">The tween is already nested in a sequence.</exception>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be finite and not negative.");
        }

        if (Core is { } core)
        {
            CheckNotNested(core);
            core.Delay = seconds;
        }

        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> loops in all (1 = once, the default; −1 = forever, never completing on its own).
    /// The delay is waited once, before the first loop. Set it before the tween joins a sequence; a forever loop cannot join one.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A count of 0 or below −1.</exception>
    /// <exception cref="InvalidOperationException">The tween is already nested in a sequence.</exception>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be at least 1, or -1 for forever.");
        }

        if (Core is { } core)
        {
            CheckNotNested(core);
            core.Loops = count;
            core.LoopType = type;
        }

        return this;
    }

    /// <summary>Chooses the clock: <see cref="UpdateMode.Game"/> (default), <see cref="UpdateMode.Real"/> or <see cref="UpdateMode.Physics"/>. Ignored once nested.</summary>
    public Tween SetUpdate(UpdateMode mode)
    {
        if (Core is { } core)
        {
            core.UpdateMode = mode;
        }

        return this;
    }

    /// <summary>
    /// Treats the end value as an offset from the start value read when the tween starts (for rotations: a turn applied
    /// in the object's frame after the start rotation). Has no effect on sequences, RotateBy, punch or shake tweens, which are relative already.
    /// </summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Core is { } core)
        {
            core.Relative = relative;
        }

        return this;
    }

    /// <summary>Object this tween belongs to, for <see cref="TweenRunner.Kill"/>. Transform tweens start with their transform as target.
    /// When the target is a <see cref="Scene.Transform"/>, <see cref="Scene.SceneObject"/> or <see cref="Scene.Component"/> that gets destroyed, the tween ends silently.</summary>
    public Tween SetTarget(object? target)
    {
        if (Core is { } core)
        {
            core.Target = target;
        }

        return this;
    }

    /// <summary>Any key (a string, an enum value) that <see cref="TweenRunner.Kill"/> matches by equality.</summary>
    public Tween SetId(object? id)
    {
        if (Core is { } core)
        {
            core.Id = id;
        }

        return this;
    }

    /// <summary>Called once, when the tween starts playing after its delay (start values have just been read). Replaces an earlier one.</summary>
    public Tween OnStart(Action? callback)
    {
        if (Core is { } core)
        {
            core.OnStartAction = callback;
        }

        return this;
    }

    /// <summary>Called after each frame's new value has been applied. Replaces an earlier one.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Core is { } core)
        {
            core.OnUpdateAction = callback;
        }

        return this;
    }

    /// <summary>Called when the last loop ends (or <see cref="Complete"/> is called), after the final value is applied and before <see cref="OnKill"/>. Never called for forever loops that are killed. Replaces an earlier one.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Core is { } core)
        {
            core.OnCompleteAction = callback;
        }

        return this;
    }

    /// <summary>
    /// Called once when the tween ends for any reason except a destroyed target: completion, <see cref="Kill"/>,
    /// <see cref="TweenRunner.Kill"/>, <see cref="TweenRunner.KillAll"/>, or its sequence ending. The handle is already stale inside it. Replaces an earlier one.
    /// </summary>
    public Tween OnKill(Action? callback)
    {
        if (Core is { } core)
        {
            core.OnKillAction = callback;
        }

        return this;
    }

    /// <summary>
    /// Ends the tween now, leaving values where they are and firing OnKill. With <paramref name="complete"/> it first jumps to
    /// the end value and fires OnComplete (see <see cref="Complete"/>). Safe from callbacks: a tween killed during an update
    /// is not advanced again.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Core is { Owner: null } core)
        {
            if (complete)
            {
                core.Runner.Complete(core);
            }
            else
            {
                core.Runner.Release(core, fireOnKill: true);
            }
        }
    }

    /// <summary>
    /// Jumps to the end and ends: the end of the last loop (for forever loops, of the current loop), reading start values
    /// first if the tween was still waiting out its delay; then OnUpdate, OnComplete and OnKill fire. A sequence plays the
    /// rest of its timeline at once, firing the callbacks it passes.
    /// </summary>
    public void Complete()
    {
        if (Core is { Owner: null } core)
        {
            core.Runner.Complete(core);
        }
    }

    /// <summary>Stops advancing the tween (values stay where they are) until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (Core is { Owner: null } core)
        {
            core.Paused = true;
        }
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (Core is { Owner: null } core)
        {
            core.Paused = false;
        }
    }

    /// <summary>
    /// Rewinds to the very beginning, delay included, and plays: values return to the start values read the first time
    /// (they are not read again) and incremental loops start over. Unpauses.
    /// </summary>
    public void Restart()
    {
        if (Core is { Owner: null } core)
        {
            core.Runner.Restart(core);
        }
    }

    private static void CheckNotNested(TweenCore core)
    {
        if (core.Owner != null)
        {
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence: its place on the timeline is fixed then.");
        }
    }
}
