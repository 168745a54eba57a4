using System.Collections.Concurrent;
using Fletch.Platform.Logging;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// Appends whole lines to one file from a background thread, so a slow disk never holds up a frame. Lines are handed over
/// already encoded; without a file they are dropped. <see cref="Flush"/> waits until everything handed over is written.
/// </summary>
public sealed class JsonLineWriter : IDisposable
{
    private readonly BlockingCollection<object> _queue = new(new ConcurrentQueue<object>());
    private readonly string? _path;
    private readonly Log _log;
    private Thread? _thread;
    private bool _failed;

    public JsonLineWriter(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>The file written, or null when lines are dropped.</summary>
    public string? Path => _path;

    /// <summary>Queues one line (UTF-8, without its line break).</summary>
    public void Append(byte[] line)
    {
        if (_path == null || _queue.IsAddingCompleted)
        {
            return;
        }

        EnsureThread();
        _queue.Add(line);
    }

    /// <summary>Blocks until the lines queued so far are on disk (at most a few seconds).</summary>
    public void Flush()
    {
        if (_thread == null || _queue.IsAddingCompleted)
        {
            return;
        }

        using var done = new ManualResetEventSlim();
        _queue.Add(done);
        done.Wait(TimeSpan.FromSeconds(5));
    }

    public void Dispose()
    {
        if (_queue.IsAddingCompleted)
        {
            return;
        }

        _queue.CompleteAdding();
        _thread?.Join(TimeSpan.FromSeconds(5));
    }

    private void EnsureThread()
    {
        if (_thread != null)
        {
            return;
        }

        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
        _thread.Start();
    }

    private void Run()
    {
        FileStream? stream = null;
        try
        {
            foreach (var item in _queue.GetConsumingEnumerable())
            {
                if (item is ManualResetEventSlim marker)
                {
                    stream?.Flush();
                    marker.Set();
                    continue;
                }

                if (_failed)
                {
                    continue;
                }

                try
                {
                    stream ??= Open();
                    var line = (byte[])item;
                    stream.Write(line);
                    stream.WriteByte((byte)'\n');
                    if (_queue.Count == 0)
                    {
                        stream.Flush();
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _failed = true;
                    _log.Warning($"Analytics lines are no longer written to '{_path}': {e.Message}");
                }
            }
        }
        finally
        {
            stream?.Dispose();
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path!)!);
        return new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.Read);
    }
}
