using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// The toolkit's string-keyed bus. A producer adds an event and keeps the invoker it gets back; consumers register handlers
/// under the same name. Two families live apart: handlers of (label, parameter) and of (label, parameter, parameter).
/// Nothing throws: a missing or duplicate name is one error line to <see cref="BraskGamesLoger"/>. Main thread only.
/// </summary>
public sealed class EventsObserver
{
    private readonly Dictionary<string, EventData<Action<string, object?>>> _eventsList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventData<Action<string, object?, object?>>> _eventsList2 = new(StringComparer.Ordinal);

    internal EventsObserver()
    {
    }

    /// <summary>The game's one bus, made on first access and never replaced.</summary>
    public static EventsObserver Instance => ToolkitPlatform.CurrentOrDetached.Observer;

    /// <summary>Declares <paramref name="eventName"/>; returns the invoker that fires it, or null when it already exists.</summary>
    public Action<string, object?>? AddEvent(string eventName)
    {
        if (_eventsList.ContainsKey(eventName))
        {
            BraskGamesLoger.DebugError("Event with name= " + eventName + "  is already presented in observer");
            return null;
        }

        Action<string, object?> invoker = (label, parameter) => Invoke(eventName, label, parameter);
        _eventsList.Add(eventName, new EventData<Action<string, object?>>(invoker));
        return invoker;
    }

    /// <summary>Deletes the event and its handlers; returns its invoker so that the producer can drop it, or null when missing.</summary>
    public Action<string, object?>? RemoveEvent(string eventName)
    {
        if (!_eventsList.Remove(eventName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name= " + eventName + "  wasnt presented for removal");
            return null;
        }

        data.registredActions = null;
        return data.connectionCallBack;
    }

    /// <summary>Appends a handler (the same handler twice runs twice); dropped with an error line when the event is missing.</summary>
    public void RegisterAction(string eventName, Action<string, object?> eventAction)
    {
        if (!_eventsList.TryGetValue(eventName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name= " + eventName + " wasnt Added");
            return;
        }

        data.registredActions += eventAction;
    }

    /// <summary>Removes the last registration of an equal handler (same method on the same object); unknown handlers change nothing.</summary>
    public void RemoveAction(string eventName, Action<string, object?> eventAction)
    {
        if (!_eventsList.TryGetValue(eventName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name= " + eventName + " wasnt Added");
            return;
        }

        data.registredActions -= eventAction;
    }

    /// <summary>Runs the handlers of <paramref name="InvokedName"/> (those present when the call began) with the label and parameter.</summary>
    public void Invoke(string InvokedName, string eventName, object? parametrs)
    {
        if (!_eventsList.TryGetValue(InvokedName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name=" + InvokedName + " wasnt Added");
            return;
        }

        data.registredActions?.Invoke(eventName, parametrs);
    }

    /// <summary>Fires an event by name from outside its producer: its invoker runs with (<paramref name="param1"/>, <paramref name="param2"/>).</summary>
    public void InvokeEvent(string eventName, string param1, object? param2)
    {
        if (!_eventsList.TryGetValue(eventName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name= " + eventName + "  is not present in observer");
            return;
        }

        data.connectionCallBack(param1, param2);
    }

    /// <summary>Declares <paramref name="eventName"/> in the three-argument family; null when it already exists there.</summary>
    public Action<string, object?, object?>? AddEvent2(string eventName)
    {
        if (_eventsList2.ContainsKey(eventName))
        {
            BraskGamesLoger.DebugError("Event with name=" + eventName + " is already presented in observer");
            return null;
        }

        Action<string, object?, object?> invoker = (label, first, second) => Invoke(eventName, label, first, second);
        _eventsList2.Add(eventName, new EventData<Action<string, object?, object?>>(invoker));
        return invoker;
    }

    /// <summary>Deletes a three-argument event and its handlers; returns its invoker, or null when missing.</summary>
    public Action<string, object?, object?>? RemoveEvent2(string eventName)
    {
        if (!_eventsList2.Remove(eventName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name=" + eventName + " wasnt presented for removal");
            return null;
        }

        data.registredActions = null;
        return data.connectionCallBack;
    }

    /// <summary>Appends a three-argument handler; dropped with an error line when the event is missing.</summary>
    public void RegisterAction(string eventName, Action<string, object?, object?> eventAction)
    {
        if (!_eventsList2.TryGetValue(eventName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name=" + eventName + " wasnt Added");
            return;
        }

        data.registredActions += eventAction;
    }

    /// <summary>Removes the last registration of an equal three-argument handler.</summary>
    public void RemoveAction(string eventName, Action<string, object?, object?> eventAction)
    {
        if (!_eventsList2.TryGetValue(eventName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name=" + eventName + " wasnt Added");
            return;
        }

        data.registredActions -= eventAction;
    }

    /// <summary>Runs the three-argument handlers of <paramref name="InvokedName"/>.</summary>
    public void Invoke(string InvokedName, string eventName, object? parametr1, object? parametr2)
    {
        if (!_eventsList2.TryGetValue(InvokedName, out var data))
        {
            BraskGamesLoger.DebugError("Event with name=" + InvokedName + " wasnt Added");
            return;
        }

        data.registredActions?.Invoke(eventName, parametr1, parametr2);
    }
}
