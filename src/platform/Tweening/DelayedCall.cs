namespace Fletch.Platform.Tweening;

/// <summary>
/// Handle to a callback scheduled with <see cref="TweenRunner.DelayedCall"/>. Like tween handles it goes stale when the call
/// has fired or been cancelled, and then does nothing, even after the pooled object behind it is reused.
/// </summary>
public readonly struct DelayedCall
{
    private readonly DelayedCallCore? _core;
    private readonly int _generation;

    internal DelayedCall(DelayedCallCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The pooled object this handle was made for, stale or not (tests check reuse with it).</summary>
    internal object? PooledObject => _core;

    private DelayedCallCore? Core => _core != null && _core.IsLive && _core.Generation == _generation ? _core : null;

    /// <summary>True until the callback fires or the call is cancelled.</summary>
    public bool IsActive => Core != null;

    /// <summary>Seconds left before the callback fires, on the call's own clock; 0 once stale.</summary>
    public float Remaining => Core is { } core ? (float)System.Math.Max(core.Delay - core.Elapsed, 0d) : 0f;

    /// <summary>A key that <see cref="TweenRunner.Kill"/> matches by equality, to cancel a group of calls at once.</summary>
    public DelayedCall SetId(object? id)
    {
        if (Core is { } core)
        {
            core.Id = id;
        }

        return this;
    }

    /// <summary>Cancels the call without running it. Does nothing if it has already fired.</summary>
    public void Kill()
    {
        if (Core is { } core)
        {
            core.Runner.Cancel(core);
        }
    }

    /// <summary>Same as <see cref="Kill"/>.</summary>
    public void Cancel() => Kill();
}
