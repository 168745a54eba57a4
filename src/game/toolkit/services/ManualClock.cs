namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>A clock moved by hand: for tools and tests that need exact elapsed seconds.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now;

    public ManualClock(DateTimeOffset start)
    {
        _now = start;
    }

    public override DateTimeOffset GetUtcNow() => _now;

    /// <summary>Moves the clock on by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds) => _now = _now.AddSeconds(seconds);
}
