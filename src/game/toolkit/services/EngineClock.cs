using Fletch.Platform.Time;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// The toolkit's wall clock: the launch time moved on by the engine's real-time clock. In a window that is the wall clock;
/// in a headless run with a fixed frame step it advances with the frames, so ad cooldowns and level times repeat exactly.
/// </summary>
public sealed class EngineClock : TimeProvider
{
    private readonly EngineTime _time;
    private readonly DateTimeOffset _launch;

    public EngineClock(EngineTime time, DateTimeOffset launch)
    {
        _time = time;
        _launch = launch;
    }

    public override DateTimeOffset GetUtcNow() => _launch.AddSeconds(_time.RealTime);
}
