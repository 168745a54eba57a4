using Fletch.Platform.Scene;

namespace Fletch.Platform.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Time is kept as a double so that
/// forever-looping tweens (a menu pointer left sweeping for hours) do not lose precision.
/// </summary>
internal abstract class TweenCore
{
    internal readonly TweenRunner Runner;

    /// <summary>Bumped on every kill, so handles taken before it stop matching before the object is reused.</summary>
    internal int Generation;
    internal bool IsLive;
    /// <summary>True while the runner's list holds this object (it is returned to the pool only from there).</summary>
    internal bool InList;
    internal SequenceCore? Owner;

    internal Ease Ease;
    internal float Delay;
    internal int Loops;
    internal LoopType LoopType;
    internal UpdateMode UpdateMode;
    internal bool Relative;
    internal bool Paused;
    internal bool Started;
    /// <summary>Inside a sequence: OnComplete already fired for the current pass over this child.</summary>
    internal bool CompleteFiredInParent;
    /// <summary>Total time played, delay included; clamped to <see cref="FullDuration"/> for finite loops.</summary>
    internal double Time;
    /// <summary>One loop's length in seconds, delay excluded.</summary>
    internal float Duration;

    internal object? Target;
    internal object? Id;
    internal Action? OnStartAction;
    internal Action? OnUpdateAction;
    internal Action? OnCompleteAction;
    internal Action? OnKillAction;

    protected TweenCore(TweenRunner runner)
    {
        Runner = runner;
    }

    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal bool IsNested => Owner != null;

    internal void Activate(Ease ease, float duration)
    {
        IsLive = true;
        Ease = ease;
        Duration = duration;
        Loops = 1;
        LoopType = LoopType.Restart;
        UpdateMode = UpdateMode.Game;
        Delay = 0f;
        Time = 0d;
        Relative = false;
        Paused = false;
        Started = false;
        CompleteFiredInParent = false;
        Owner = null;
    }

    /// <summary>Drops every reference the game handed in, so a pooled object keeps nothing alive.</summary>
    internal virtual void Clear()
    {
        Target = null;
        Id = null;
        OnStartAction = null;
        OnUpdateAction = null;
        OnCompleteAction = null;
        OnKillAction = null;
        Owner = null;
    }

    /// <summary>True when the object this tween animates has been destroyed.</summary>
    internal virtual bool IsTargetGone() => Target switch
    {
        Transform transform => transform.SceneObject.IsDestroyed,
        SceneObject sceneObject => sceneObject.IsDestroyed,
        Component component => component.IsDestroyed,
        _ => false,
    };

    /// <summary>Moves to total time <paramref name="time"/> (delay included) and renders that state.</summary>
    internal abstract void GoTo(double time);

    /// <summary>Reads start values the first time the tween plays past its delay.</summary>
    protected abstract void CaptureStart();

    /// <summary>Starts the tween if needed; false when its OnStart callback killed it.</summary>
    protected bool EnsureStarted(int generation)
    {
        if (Started)
        {
            return true;
        }

        Started = true;
        CaptureStart();
        if (OnStartAction != null)
        {
            Runner.Invoke(OnStartAction, this);
        }

        return Generation == generation;
    }

    /// <summary>
    /// Splits time past the delay into a loop index and the time inside that loop. A time exactly on a loop boundary
    /// belongs to the end of the earlier loop, so the frame that lands there shows the loop's end value.
    /// </summary>
    internal void Locate(double t, out int loop, out double local)
    {
        var d = (double)Duration;
        if (d <= 0d)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            local = 0d;
            return;
        }

        if (Loops > 0 && t >= d * Loops)
        {
            loop = Loops - 1;
            local = d;
            return;
        }

        var index = System.Math.Ceiling(t / d) - 1d;
        loop = index < 0d ? 0 : index > int.MaxValue - 1 ? int.MaxValue - 1 : (int)index;
        local = System.Math.Clamp(t - loop * d, 0d, d);
    }

    /// <summary>Seconds into the current loop, delay excluded.</summary>
    internal float Elapsed
    {
        get
        {
            var t = Time - Delay;
            if (t <= 0d)
            {
                return 0f;
            }

            Locate(t, out _, out var local);
            return (float)local;
        }
    }

    internal int CompletedLoops
    {
        get
        {
            var t = Time - Delay;
            if (t <= 0d || Duration <= 0f)
            {
                return Started && Time >= FullDuration ? System.Math.Max(Loops, 0) : 0;
            }

            var done = (long)System.Math.Floor(t / Duration);
            return (int)System.Math.Min(done, Loops < 0 ? int.MaxValue : Loops);
        }
    }

    /// <summary>One frame of a top-level tween. Not used for tweens nested in a sequence.</summary>
    internal void Advance(float delta)
    {
        if (Paused)
        {
            return;
        }

        if (IsTargetGone())
        {
            Runner.Release(this, fireOnKill: false);
            return;
        }

        var next = Time + delta;
        if (next < Delay)
        {
            Time = next;
            return;
        }

        var full = FullDuration;
        var done = next >= full;
        Play(done ? full : next, done);
    }

    /// <summary>Jumps to the end: of the last loop, or of the current loop when looping forever.</summary>
    internal void CompleteNow()
    {
        if (IsTargetGone())
        {
            Runner.Release(this, fireOnKill: false);
            return;
        }

        var end = FullDuration;
        if (double.IsPositiveInfinity(end))
        {
            var t = System.Math.Max(Time - Delay, 0d);
            Locate(t, out var loop, out _);
            end = Delay + (loop + 1d) * Duration;
        }

        Play(end, done: true);
    }

    internal void RestartNow()
    {
        if (IsTargetGone())
        {
            Runner.Release(this, fireOnKill: false);
            return;
        }

        Paused = false;
        CompleteFiredInParent = false;
        if (Started)
        {
            GoTo(0d);
        }

        Time = 0d;
    }

    private void Play(double time, bool done)
    {
        var generation = Generation;
        GoTo(time);
        if (Generation != generation)
        {
            return;
        }

        if (OnUpdateAction != null)
        {
            Runner.Invoke(OnUpdateAction, this);
            if (Generation != generation)
            {
                return;
            }
        }

        if (!done)
        {
            return;
        }

        if (OnCompleteAction != null)
        {
            Runner.Invoke(OnCompleteAction, this);
            if (Generation != generation)
            {
                return;
            }
        }

        Runner.Release(this, fireOnKill: true);
    }
}
