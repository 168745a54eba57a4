namespace Fletch.Platform.Routines;

/// <summary>
/// Refers to one started routine. Routines are pooled: once the routine ends, the handle goes stale — <see cref="IsRunning"/>
/// is false and <see cref="Stop"/> does nothing, even when the pooled object runs another routine. The default handle is stale.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    /// <summary>True while the routine has not ended or been stopped.</summary>
    public bool IsRunning => _routine != null && _routine.Generation == _generation && _routine.Active;

    /// <summary>Stops the routine (its <c>finally</c> blocks run). Does nothing when it already ended.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            _routine!.Scheduler.Stop(_routine);
        }
    }

    /// <inheritdoc />
    public bool Equals(RoutineHandle other) => ReferenceEquals(_routine, other._routine) && _generation == other._generation;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(_routine, _generation);

    /// <summary>Same routine.</summary>
    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    /// <summary>Different routines.</summary>
    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);
}
