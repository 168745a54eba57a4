using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using Fletch.Platform.Time;

namespace Fletch.Platform.Routines;

/// <summary>
/// Runs routines: resumable tasks written as iterators of <see cref="Wait"/>. A routine's first step runs inside
/// <see cref="Start"/>; later steps run once per frame in the routine phase (after the ticks), in start order.
/// Routines are pooled, so steady-state stepping allocates nothing. An exception thrown by a step is logged and ends that routine.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly EngineTime _time;
    private readonly Log _log;
    private readonly List<Routine?> _running = new(128);
    private const int InitialRoutines = 128;
    private readonly Stack<Routine> _pool = new(InitialRoutines);
    private int _holes;
    private bool _stepping;

    internal RoutineScheduler(EngineTime time, Log log)
    {
        _time = time;
        _log = log;
        // Made with the engine: the most routines a level runs at once (every walker, flier and effect) are there before play,
        // so a routine started on a frame where something happens never makes its record.
        for (var i = 0; i < InitialRoutines; i++)
        {
            _pool.Push(new Routine(this));
        }
    }

    /// <summary>Number of routines running now.</summary>
    public int RunningCount => _running.Count - _holes;

    /// <summary>
    /// Starts a routine; its first step runs now. <paramref name="owner"/> (optional) ties its life to a component:
    /// it stops when that component's object is deactivated or destroyed. Returns a stale handle when the routine ended in its first step.
    /// </summary>
    public RoutineHandle Start(IEnumerator<Wait> body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner is { IsDestroyed: true })
        {
            _log.Warning($"Routine not started: {owner} is destroyed.");
            body.Dispose();
            return default;
        }

        var routine = _pool.Count > 0 ? _pool.Pop() : new Routine(this);
        routine.Generation++;
        routine.Active = true;
        routine.Body = body;
        routine.Owner = owner;
        routine.LastStepFrame = _time.FrameCount;
        var handle = new RoutineHandle(routine);
        routine.Slot = _running.Count;
        _running.Add(routine);
        Advance(routine);
        return handle;
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopOwnedBy(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (routine != null && routine.Owner == owner)
            {
                Stop(routine);
            }
        }
    }

    /// <summary>Stops every routine whose owner matches <paramref name="predicate"/> (routines without an owner are kept).</summary>
    public void StopWhere(Func<Component, bool> predicate)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (routine?.Owner != null && predicate(routine.Owner))
            {
                Stop(routine);
            }
        }
    }

    /// <summary>Stops every routine.</summary>
    public void StopAll()
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (routine != null)
            {
                Stop(routine);
            }
        }
    }

    internal void Stop(Routine routine)
    {
        if (!routine.Active)
        {
            return;
        }

        routine.Active = false;
        try
        {
            routine.Body?.Dispose();
        }
        catch (Exception e)
        {
            _log.Error($"Routine cleanup failed{OwnerText(routine)}", e);
        }

        Release(routine);
    }

    /// <summary>Steps every routine whose wait is over. Called once per frame by the engine.</summary>
    internal void Step()
    {
        _stepping = true;
        var frame = _time.FrameCount;
        // Routines started during this pass already ran their first step; the count is read each time so they are seen,
        // and LastStepFrame keeps them from stepping twice in one frame.
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (routine == null || !routine.Active || routine.LastStepFrame >= frame)
            {
                continue;
            }

            if (IsWaitOver(routine))
            {
                routine.LastStepFrame = frame;
                Advance(routine);
            }
        }

        _stepping = false;
        Compact();
    }

    private bool IsWaitOver(Routine routine)
    {
        var wait = routine.Current;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Frames:
                routine.FramesLeft--;
                return routine.FramesLeft <= 0;
            case WaitKind.GameSeconds:
                return _time.GameTime - routine.WaitStart >= wait.Amount - 1e-6;
            case WaitKind.RealSeconds:
                return _time.RealTime - routine.WaitStart >= wait.Amount - 1e-6;
            case WaitKind.Until:
                return Evaluate(routine, wait.Condition, expected: true);
            case WaitKind.While:
                return Evaluate(routine, wait.Condition, expected: false);
            case WaitKind.Routine:
                return !wait.Routine.IsRunning;
            default:
                return true;
        }
    }

    private bool Evaluate(Routine routine, Func<bool>? condition, bool expected)
    {
        if (condition == null)
        {
            return true;
        }

        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            _log.Error($"Routine wait condition threw{OwnerText(routine)}", e);
            Stop(routine);
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        // Waits that are already satisfied when yielded (zero seconds, a true condition) let the routine go on in the same step,
        // as a caller would expect from "wait until ready" when it is ready.
        for (var guard = 0; guard < 1000; guard++)
        {
            bool more;
            try
            {
                more = routine.Body!.MoveNext();
            }
            catch (Exception e)
            {
                _log.Error($"Routine threw{OwnerText(routine)}", e);
                Stop(routine);
                return;
            }

            if (!routine.Active)
            {
                // Stopped from inside its own step.
                return;
            }

            if (!more)
            {
                Stop(routine);
                return;
            }

            var wait = routine.Body.Current;
            routine.Current = wait;
            switch (wait.Kind)
            {
                case WaitKind.GameSeconds:
                    routine.WaitStart = _time.GameTime;
                    if (wait.Amount > 0f)
                    {
                        return;
                    }

                    break;
                case WaitKind.RealSeconds:
                    routine.WaitStart = _time.RealTime;
                    if (wait.Amount > 0f)
                    {
                        return;
                    }

                    break;
                case WaitKind.Frames:
                    routine.FramesLeft = (int)wait.Amount;
                    if (routine.FramesLeft > 0)
                    {
                        return;
                    }

                    break;
                case WaitKind.Until:
                case WaitKind.While:
                case WaitKind.Routine:
                    if (!IsWaitOver(routine))
                    {
                        return;
                    }

                    if (!routine.Active)
                    {
                        return;
                    }

                    break;
                default:
                    return;
            }
        }

        _log.Error($"Routine yielded 1000 finished waits in one step and was stopped{OwnerText(routine)}");
        Stop(routine);
    }

    private void Release(Routine routine)
    {
        var index = routine.Slot;
        if (index >= 0 && index < _running.Count && _running[index] == routine)
        {
            _running[index] = null;
            _holes++;
        }

        routine.Slot = -1;

        routine.Body = null;
        routine.Owner = null;
        routine.Current = default;
        _pool.Push(routine);
        if (!_stepping)
        {
            Compact();
        }
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var routine = _running[read];
            if (routine != null)
            {
                routine.Slot = write;
                _running[write++] = routine;
            }
        }

        _running.RemoveRange(write, _running.Count - write);
        _holes = 0;
    }

    private static string OwnerText(Routine routine) =>
        routine.Owner != null ? $" in {routine.Owner.GetType().Name} on '{routine.Owner.Name}'" : string.Empty;
}
