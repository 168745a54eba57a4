using System.Runtime.ExceptionServices;
using Fletch.Platform.Logging;

namespace Fletch.Platform.UI;

/// <summary>
/// A list of actions taking one value, such as a slider's value change; the same rules as <see cref="UIEvent"/>: an invocation runs
/// the listeners present when it began, adding and removing copy the list, invoking allocates nothing.
/// </summary>
/// <typeparam name="T">The value passed to every listener.</typeparam>
public sealed class UIEvent<T>
{
    // Adding and removing allocate nothing within its size: screens subscribe as they open, on play frames.
    private readonly ListenerList<Action<T>> _listeners = new(2);

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    internal Log? Log { get; set; }

    // The widget it belongs to, named only when a listener throws (naming it on wake would make a text for every widget).
    internal object Owner { get; set; } = "UI event";

    /// <summary>Adds a listener at the end.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added occurrence of an equal action; nothing when absent.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners present now, in order, with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        using var snapshot = _listeners.BeginRaise();
        ExceptionDispatchInfo? unreported = null;
        for (var i = 0; i < snapshot.Count; i++)
        {
            try
            {
                snapshot[i](value);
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
