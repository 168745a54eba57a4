namespace Fletch.Platform.Logging;

/// <summary>Keeps log lines in memory; tests read them back.</summary>
public sealed class MemorySink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    /// <summary>A snapshot of the lines written so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>True when some line of at least <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public bool Contains(string text, LogLevel level = LogLevel.Info)
    {
        lock (_lines)
        {
            foreach (var entry in _lines)
            {
                if (entry.Level >= level && entry.Line.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string line)
    {
        lock (_lines)
        {
            _lines.Add((level, line));
        }
    }
}
