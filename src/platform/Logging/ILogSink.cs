namespace Fletch.Platform.Logging;

/// <summary>Receives finished log lines. Called on the thread that logged; implementations must not throw.</summary>
public interface ILogSink
{
    /// <summary>Writes one line. <paramref name="line"/> already carries the level and time stamp.</summary>
    void Write(LogLevel level, string line);
}
