namespace Fletch.Platform.Logging;

/// <summary>
/// The engine log: info, warnings and errors, fanned out to sinks (stderr, a file, a test list).
/// Logging never throws into the caller; a failing sink is dropped from that write.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private int _sinkCount;

    /// <summary>Lowest level that reaches the sinks. Info by default.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>A log with no sinks: lines are dropped unformatted. Useful for tests and benchmarks that do not care.</summary>
    public static Log Silent() => new();

    /// <summary>A log that writes to standard error.</summary>
    public static Log ToStandardError()
    {
        var log = new Log();
        log.AddSink(new StandardErrorSink());
        return log;
    }

    /// <summary>Adds a sink. Safe from any thread.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
            Volatile.Write(ref _sinkCount, _sinks.Count);
        }
    }

    /// <summary>Removes a sink added earlier.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
            Volatile.Write(ref _sinkCount, _sinks.Count);
        }
    }

    /// <summary>Logs development information.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a recovered problem.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a failure.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a failure with the exception that caused it (type, message and stack).</summary>
    public void Error(string message, Exception exception) => Write(LogLevel.Error, message + ": " + exception);

    /// <summary>
    /// True when a line of <paramref name="level"/> would reach a sink. A caller on a play frame builds its message only then
    /// (the message and the line are new strings). Any thread; a sink added at that moment may be missed.
    /// </summary>
    public bool IsEnabled(LogLevel level) => level >= MinimumLevel && Volatile.Read(ref _sinkCount) > 0;

    /// <summary>Formats and writes one line to every sink; with no sink, nothing is formatted.</summary>
    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level))
        {
            return;
        }

        var line = $"{DateTime.Now:HH:mm:ss.fff} [{LevelName(level)}] {message}";
        lock (_gate)
        {
            for (var i = 0; i < _sinks.Count; i++)
            {
                try
                {
                    _sinks[i].Write(level, line);
                }
                catch
                {
                    // A broken sink (closed stream, full disk) must not take the game down with it.
                }
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
