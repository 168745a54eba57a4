namespace Fletch.Platform.Logging;

/// <summary>Writes log lines to the process's standard error.</summary>
public sealed class StandardErrorSink : ILogSink
{
    /// <inheritdoc />
    public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);
}
