namespace Fletch.Platform.Logging;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    /// <summary>Development information.</summary>
    Info,
    /// <summary>Something unexpected that the game recovered from.</summary>
    Warning,
    /// <summary>A failure: a hook threw, a file could not be read.</summary>
    Error,
}
