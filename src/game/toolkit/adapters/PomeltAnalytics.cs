/*
 * Turns level starts, wins and failures into bus events and does no logging. The constructor adds
 * the three events and keeps their invokers, the Send methods fire them, and Destroy removes the
 * events and clears the fields. After Destroy the Send methods do nothing, because each call
 * checks its invoker for null.
 */
using System.Globalization;

namespace Brask.BraskToolKit.Runtime;

/// <summary>The alternative publisher integration's analytics: it only fires the level-flow events of the bus.</summary>
public sealed class PomeltAnalytics : IAnalytics, IDesignEvent
{
    private Action<string, object?>? _onStart;
    private Action<string, object?>? _onWin;
    private Action<string, object?>? _onFail;

    public PomeltAnalytics()
    {
        var bus = EventsObserver.Instance;
        _onStart = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Start));
        _onWin = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Win));
        _onFail = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Fail));
    }

    /// <summary>
    /// The level goes out as culture-independent text, "12" for level 12, whereas DummyAnalytics
    /// sends the int; a listener that serves both must accept either type.
    /// </summary>
    public void SendLevelStartEvent(int levelNumber, int cycleNumber, int levelIndex, string levelType) =>
        _onStart?.Invoke("LevelStart", levelNumber.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// No level is stored, so the payload is the constant 1 and not a level number.
    /// </summary>
    public void SendLevelCompletedEvent() => _onWin?.Invoke("LevelWin", 1);

    public void SendLevelFailedEvent() => _onFail?.Invoke("LevelFail", 1);

    public void SendDesignEvent(string eventName, Dictionary<string, string> values)
    {
    }

    /// <summary>Removes its events from the bus and drops their invokers.</summary>
    public void Destroy()
    {
        var bus = EventsObserver.Instance;
        bus.RemoveEvent(AdEventsNameCreator.GetName(GameLoopEnum.Start));
        bus.RemoveEvent(AdEventsNameCreator.GetName(GameLoopEnum.Win));
        bus.RemoveEvent(AdEventsNameCreator.GetName(GameLoopEnum.Fail));
        _onStart = _onWin = _onFail = null;
    }
}
