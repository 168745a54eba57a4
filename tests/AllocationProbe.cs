namespace Fletch.Tests;

/// <summary>
/// Counts the bytes the current thread allocates while a stretch of steady-state work runs. Under the parallel test run a window
/// has now and then counted a few kilobytes that did not come back when the same frames ran again (the runtime's per-thread
/// counter is known to be off at times; a one-off first use of a path also counts). A window that counts bytes is therefore run
/// again, a few times at most, and only a count that every window shows is reported: the per-frame allocations these tests
/// exist to catch happen in every window.
/// </summary>
internal static class AllocationProbe
{
    private const int Attempts = 4;

    /// <summary>
    /// Runs <paramref name="work"/> until a run allocates nothing on this thread, at most a few times, and returns the bytes the
    /// last run allocated. The work must be repeatable: more of the same steady frames. <paramref name="beforeEach"/>, if given,
    /// runs before every attempt outside the count, to take a baseline that the work is then compared with.
    /// </summary>
    public static long Count(Action work, Action? beforeEach = null) =>
        Repeat(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, beforeEach);

    /// <summary>
    /// The same for work that counts its own bytes (to leave frames out of the count): runs <paramref name="countOnce"/> until it
    /// returns 0, at most a few times, and returns its last count.
    /// </summary>
    public static long Repeat(Func<long> countOnce, Action? beforeEach = null)
    {
        long allocated = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            beforeEach?.Invoke();
            allocated = countOnce();
            if (allocated == 0)
            {
                return 0;
            }
        }

        return allocated;
    }
}
