using System.Text;

namespace Fletch.Platform.Logging;

/// <summary>
/// Appends log lines to a file, each flushed as it is written so a crash loses nothing already logged.
/// </summary>
/// <remarks>
/// Opening keeps the previous run's log as <c>&lt;path&gt;.1</c> (replacing an older one) and starts a fresh file;
/// the folder is created if missing. Other processes may read the file while it is open. Never throws: if the
/// file cannot be opened the sink drops every line and <see cref="IsOpen"/> is false; a failed write is dropped.
/// Safe from any thread. Dispose it when the host shuts down.
/// </remarks>
public sealed class FileSink : ILogSink, IDisposable
{
    private const string PreviousRunSuffix = ".1";

    private readonly object _gate = new();
    private StreamWriter? _writer;

    /// <summary>Opens <paramref name="path"/> for writing, keeping its previous contents as <c>&lt;path&gt;.1</c>.</summary>
    public FileSink(string path)
    {
        Path = path ?? string.Empty;
        try
        {
            var fullPath = System.IO.Path.GetFullPath(Path);
            var folder = System.IO.Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            KeepPreviousRun(fullPath);
            var stream = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch
        {
            // Logging to a file is a convenience; a game that cannot write its log still plays.
            _writer = null;
        }
    }

    /// <summary>The path given at construction.</summary>
    public string Path { get; }

    /// <summary>True while lines reach the file: it opened and the sink is not disposed.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null;
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(line);
            }
            catch
            {
                // A full disk must not turn every log call into a crash.
            }
        }
    }

    /// <summary>Closes the file. Later lines are dropped. Safe to call more than once.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch
            {
                // Flushing the last buffered bytes can fail the same way a write can.
            }

            _writer = null;
        }
    }

    private static void KeepPreviousRun(string fullPath)
    {
        try
        {
            if (File.Exists(fullPath))
            {
                File.Move(fullPath, fullPath + PreviousRunSuffix, overwrite: true);
            }
        }
        catch
        {
            // Without rotation the new run simply appends to the old log.
        }
    }
}
