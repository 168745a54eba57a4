namespace Fletch.Platform.Storage;

/// <summary>
/// Writes a store's snapshots on a thread of its own, so that no frame waits for the disk. Snapshots are whole files: one handed
/// over while an older one still waits replaces it (the newer holds every change of the older), and they reach the disk in the
/// order they were taken, each through the store's atomic write. A failed write is kept for the main thread to report.
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    private readonly Action<ReadOnlyMemory<byte>> _write;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private byte[]? _pending;
    // Room for a save file of this size is made with the writer: the first saves in play then make no buffer on the frame.
    private const int ReservedBytes = 16 * 1024;

    private byte[]? _free = new byte[ReservedBytes];
    private byte[]? _spare = new byte[ReservedBytes];
    private int _pendingLength;
    private bool _busy;
    private bool _stopping;
    private Exception? _failure;
    private bool _lastWriteSucceeded;

    public StoreWriter(Action<ReadOnlyMemory<byte>> write)
    {
        _write = write;
        _thread = new Thread(Run) { IsBackground = true, Name = "Fletch store writer" };
        _thread.Start();
    }

    /// <summary>
    /// Copies the snapshot and hands it to the writer thread; returns at once. The copy goes into a buffer the writer gave back
    /// (two take turns), so a save allocates nothing once the buffers have grown to the file's size.
    /// </summary>
    public void Submit(ReadOnlySpan<byte> snapshot)
    {
        lock (_gate)
        {
            // A snapshot still waiting is replaced, in its own buffer; else a free one is taken, or made when none fits.
            var copy = _pending ?? TakeFree(snapshot.Length);
            if (copy.Length < snapshot.Length)
            {
                copy = new byte[Grown(snapshot.Length)];
            }

            snapshot.CopyTo(copy);
            _pending = copy;
            _pendingLength = snapshot.Length;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>True once a write has reached the disk, until one fails.</summary>
    public bool LastWriteSucceeded
    {
        get
        {
            lock (_gate)
            {
                return _lastWriteSucceeded;
            }
        }

        private set => _lastWriteSucceeded = value;
    }

    /// <summary>The failure of the last write, if it failed, taken once.</summary>
    public Exception? TakeFailure()
    {
        lock (_gate)
        {
            var failure = _failure;
            _failure = null;
            return failure;
        }
    }

    /// <summary>Blocks until every snapshot handed over is on disk (or has failed).</summary>
    public void Drain()
    {
        lock (_gate)
        {
            while (_pending != null || _busy)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Drains, then ends the thread.</summary>
    public void Dispose()
    {
        Drain();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread.Join();
    }

    // Some room to spare, so that a save file that grows a little does not make a new buffer each time.
    private static int Grown(int length) => length + (length / 4) + 256;

    private byte[] TakeFree(int length)
    {
        var free = _free;
        _free = _spare;
        _spare = null;
        return free != null && free.Length >= length ? free : new byte[Grown(length)];
    }

    private void Run()
    {
        while (true)
        {
            byte[] snapshot;
            int length;
            lock (_gate)
            {
                while (_pending == null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_pending == null)
                {
                    return;
                }

                snapshot = _pending;
                length = _pendingLength;
                _pending = null;
                _busy = true;
            }

            Exception? failure = null;
            try
            {
                _write(new ReadOnlyMemory<byte>(snapshot, 0, length));
            }
            catch (Exception exception)
            {
                failure = exception;
            }

            lock (_gate)
            {
                if (_free == null)
                {
                    _free = snapshot;
                }
                else
                {
                    _spare ??= snapshot;
                }
                _busy = false;
                if (failure != null)
                {
                    _failure = failure;
                    LastWriteSucceeded = false;
                }
                else
                {
                    _failure = null;
                    LastWriteSucceeded = true;
                }

                Monitor.PulseAll(_gate);
            }
        }
    }
}
