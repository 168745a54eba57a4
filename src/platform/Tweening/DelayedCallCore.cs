namespace Fletch.Platform.Tweening;

/// <summary>The pooled state behind a <see cref="DelayedCall"/> handle.</summary>
internal sealed class DelayedCallCore
{
    internal readonly TweenRunner Runner;
    /// <summary>Bumped when the call fires or is cancelled, so older handles stop matching.</summary>
    internal int Generation;
    internal bool IsLive;
    internal bool InList;
    internal bool IgnoreTimeScale;
    internal float Delay;
    internal double Elapsed;
    internal Action? Callback;
    internal object? Id;

    internal DelayedCallCore(TweenRunner runner)
    {
        Runner = runner;
    }
}
