using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Fletch.Platform.Routines;

/// <summary>
/// A routine body written out as steps, for routines started on play frames: an iterator method makes a new object every
/// call, while an owner keeps one of these (or two, when a run may start before the last has ended) and begins it again for
/// each run, so starting it allocates nothing. A subclass readies a run in a method of its own that sets
/// <see cref="State"/> to 0 (or another step number of its own, never below 0), then passes it to
/// <see cref="RoutineScheduler.Start"/>; <see cref="MoveNext"/> does one step and sets <see cref="Current"/> to what it
/// waits for next. The scheduler disposes the body when the routine ends or is stopped, which sets <see cref="State"/>
/// back to -1. One object runs as one routine at a time: begin it again only once <see cref="InUse"/> is false.
/// </summary>
public abstract class RoutineSteps : IEnumerator<Wait>
{
    /// <summary>True from a run's beginning until the routine ends or is stopped (<see cref="State"/> is 0 or more).</summary>
    public bool InUse => State >= 0;

    /// <summary>What the last step waits for; <see cref="Wait.NextFrame"/> unless a step sets another.</summary>
    public Wait Current { get; protected set; }

    object IEnumerator.Current => Current;

    /// <summary>The subclass's own step number: -1 while idle, 0 or more while a run is under way.</summary>
    protected int State { get; set; } = -1;

    /// <summary>Does the next step: true to go on after <see cref="Current"/>, false when the run is over.</summary>
    public abstract bool MoveNext();

    /// <summary>Does nothing: a run is begun again by the subclass's own method, with that run's arguments.</summary>
    public void Reset()
    {
    }

    /// <summary>
    /// Called by the scheduler when the routine ends or is stopped (and by a step that ends its run early): the body goes
    /// idle (<see cref="State"/> -1), then <see cref="OnIdle"/> lets go of what the run held.
    /// </summary>
    [SuppressMessage("Usage", "CA1816:Dispose methods should call SuppressFinalize", Justification = "Dispose ends a run, not the object: the body is begun again for the next run, and it has no finalizer.")]
    public void Dispose()
    {
        State = -1;
        OnIdle();
    }

    /// <summary>Lets go of what the run held (targets, paths), so an idle body keeps nothing alive; nothing by default.</summary>
    protected virtual void OnIdle()
    {
    }
}
