using System.Buffers;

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

    /// <summary>Copies the snapshot and hands it to the writer thread; returns at once.</summary>
    public void Submit(ReadOnlySpan<byte> snapshot)
    {
        var copy = ArrayPool<byte>.Shared.Rent(snapshot.Length);
        snapshot.CopyTo(copy);
        lock (_gate)
        {
            if (_pending != null)
            {
                ArrayPool<byte>.Shared.Return(_pending);
            }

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

            ArrayPool<byte>.Shared.Return(snapshot);
            lock (_gate)
            {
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
