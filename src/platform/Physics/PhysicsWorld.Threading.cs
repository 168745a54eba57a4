namespace Fletch.Platform.Physics;

// The locks shared by every world in the process, and Jitter's worker threads.
public sealed partial class PhysicsWorld
{
    private static readonly object ThreadGate = new();

    // Jitter splits islands with process-wide, unsynchronised scratch queues and lists. Two worlds changing on different threads at
    // once (parallel tests, a second engine) would corrupt them, so each world does such changes, and its steps, under this gate.
    private static readonly object JitterGate = new();

    private static int _workerThreads = 1;

    /// <summary>
    /// Worker threads Jitter steps with, for the whole process (its thread pool is shared); 1 steps on the calling thread, which is the
    /// fastest for scenes of this game's size. Set it once at start-up, not while a world steps.
    /// </summary>
    public static int WorkerThreads
    {
        get => _workerThreads;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (ThreadGate)
            {
                if (value > 1 && Jitter2.Parallelization.ThreadPool.Instance.ThreadCount != value)
                {
                    Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(value);
                }

                _workerThreads = value;
            }
        }
    }
}
