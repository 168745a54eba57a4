using System.Runtime.ExceptionServices;
using Fletch.Platform.Logging;

namespace Fletch.Platform.UI;

/// <summary>
/// A list of parameterless actions run in the order they were added, such as a button's click. An invocation runs the listeners
/// present when it began: a listener may add or remove listeners (itself included) while it runs, and the change shows from the
/// next invocation on. Adding and removing copy the list (they allocate); invoking does not.
/// A listener that throws is logged (when the owning widget is live) and the others still run.
/// </summary>
public sealed class UIEvent
{
    // Adding and removing allocate nothing within its size: screens subscribe as they open, on play frames.
    private readonly ListenerList<Action> _listeners = new(2);

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    internal Log? Log { get; set; }

    // The widget it belongs to, named only when a listener throws (naming it on wake would make a text for every widget).
    internal object Owner { get; set; } = "UI event";

    /// <summary>Adds a listener at the end; the same action may be added more than once and then runs that many times.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added occurrence of an equal action (same method and target); nothing when absent.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners present now, in order.</summary>
    public void Invoke()
    {
        using var snapshot = _listeners.BeginRaise();
        ExceptionDispatchInfo? unreported = null;
        for (var i = 0; i < snapshot.Count; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception e)
            {
                if (Log != null)
                {
                    Log.Error($"A listener of {Owner} threw", e);
                }
                else
                {
                    unreported ??= ExceptionDispatchInfo.Capture(e);
                }
            }
        }

        unreported?.Throw();
    }
}
