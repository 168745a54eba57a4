using Fletch.Platform.Logging;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// Appends whole lines to one file from a background thread, so a slow disk never holds up a frame. Lines are handed over
/// already encoded; without a file they are dropped. <see cref="Flush"/> waits until everything handed over is written.
/// A line is copied into a buffer the writer gave back after an earlier line, so handing one over allocates nothing once the
/// buffers have grown to the lines' size (events are sent on play frames).
/// </summary>
public sealed class JsonLineWriter : IDisposable
{
    private const int FirstBufferSize = 512;

    private readonly Queue<Item> _queue = new(64);
    private const int FirstBuffers = 16;

    private readonly Stack<byte[]> _free = new(FirstBuffers * 2);
    private readonly object _gate = new();
    private readonly string? _path;
    private readonly Log _log;
    private Thread? _thread;
    private bool _failed;
    private bool _completed;

    public JsonLineWriter(string? path, Log log)
    {
        _path = path;
        _log = log;
        // Buffers for the first lines too: they are sent on play frames. Enough for a level end's burst (its end, the ad's
        // events, the next start) while the writer thread, on a busy machine, has not yet given the last ones back.
        for (var i = 0; _path != null && i < FirstBuffers; i++)
        {
            _free.Push(new byte[FirstBufferSize]);
        }
    }

    /// <summary>The file written, or null when lines are dropped.</summary>
    public string? Path => _path;

    /// <summary>Queues one line (UTF-8, without its line break); the bytes are copied.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        if (_path == null)
        {
            return;
        }

        lock (_gate)
        {
            if (_completed)
            {
                return;
            }

            var buffer = _free.Count > 0 ? _free.Pop() : null;
            if (buffer == null || buffer.Length < line.Length)
            {
                buffer = new byte[System.Math.Max(FirstBufferSize, line.Length * 2)];
            }

            line.CopyTo(buffer);
            _queue.Enqueue(new Item(buffer, line.Length, null));
            Monitor.PulseAll(_gate);
        }

        EnsureThread();
    }

    /// <summary>Blocks until the lines queued so far are on disk (at most a few seconds).</summary>
    public void Flush()
    {
        using var done = new ManualResetEventSlim();
        lock (_gate)
        {
            if (_thread == null || _completed)
            {
                return;
            }

            _queue.Enqueue(new Item(null, 0, done));
            Monitor.PulseAll(_gate);
        }

        done.Wait(TimeSpan.FromSeconds(5));
    }

    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            if (_completed)
            {
                return;
            }

            _completed = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }

        thread?.Join(TimeSpan.FromSeconds(5));
    }

    private void EnsureThread()
    {
        lock (_gate)
        {
            if (_thread != null || _completed)
            {
                return;
            }

            _thread = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
            _thread.Start();
        }
    }

    private void Run()
    {
        FileStream? stream = null;
        try
        {
            while (true)
            {
                Item item;
                bool more;
                lock (_gate)
                {
                    while (_queue.Count == 0 && !_completed)
                    {
                        Monitor.Wait(_gate);
                    }

                    if (_queue.Count == 0)
                    {
                        return;
                    }

                    item = _queue.Dequeue();
                    more = _queue.Count > 0;
                }

                if (item.Marker != null)
                {
                    stream?.Flush();
                    item.Marker.Set();
                    continue;
                }

                if (!_failed)
                {
                    try
                    {
                        stream ??= Open();
                        stream.Write(item.Buffer!, 0, item.Length);
                        stream.WriteByte((byte)'\n');
                        if (!more)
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

                lock (_gate)
                {
                    _free.Push(item.Buffer!);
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

    private readonly record struct Item(byte[]? Buffer, int Length, ManualResetEventSlim? Marker);
}
