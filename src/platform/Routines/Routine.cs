/*
 * Holds the state a scheduler writes while starting, stepping and releasing a routine; handles
 * only read it.
 */
using Fletch.Platform.Scene;

namespace Fletch.Platform.Routines;

/// <summary>One running routine; pooled by its scheduler.</summary>
internal sealed class Routine
{
    public Routine(RoutineScheduler scheduler)
    {
        Scheduler = scheduler;
    }

    public RoutineScheduler Scheduler { get; }

    /// <summary>
    /// Raised at each start, so handles from earlier runs go stale.
    /// </summary>
    public int Generation { get; set; }

    public bool Active { get; set; }

    public IEnumerator<Wait>? Body { get; set; }

    public Component? Owner { get; set; }

    public Wait Current { get; set; }

    public double WaitStart { get; set; }

    public int FramesLeft { get; set; }

    public int LastStepFrame { get; set; }

    /// <summary>
    /// Index in the scheduler's running list, rewritten by compaction; -1 while pooled.
    /// </summary>
    public int Slot { get; set; } = -1;
}
