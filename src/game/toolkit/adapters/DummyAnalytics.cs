/*
 * Reports a level's start, win and failure twice: as a log line and as an event on
 * EventsObserver's bus. The constructor adds the three events and keeps the invokers it gets back,
 * and the Send methods fire them. The start call stores the level's four values; the win and fail
 * calls take no arguments and report from those stored values, so a start has to come before them.
 * Design events go to the log alone.
 */
using System.Globalization;
using System.Text;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Analytics that only log, and fire the level-flow events of the bus.</summary>
public sealed class DummyAnalytics : IAnalytics, IDesignEvent
{
    private readonly Action<string, object?>? _onStart;
    private readonly Action<string, object?>? _onWin;
    private readonly Action<string, object?>? _onFail;
    /// <summary>
    /// Hold the level last started; until the first start, a win or failure reports level 0 of type
    /// "Regular".
    /// </summary>
    private int _levelNumber;
    private int _cycleNumber;
    private int _levelIndex;
    private string _levelType = "Regular";

    public DummyAnalytics()
    {
        var bus = EventsObserver.Instance;
        _onStart = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Start));
        _onWin = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Win));
        _onFail = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Fail));
    }

    public void SendLevelStartEvent(int levelNumber, int cycleNumber, int levelIndex, string levelType)
    {
        // Stored before logging because Format reads the fields, not the parameters.
        _levelNumber = levelNumber;
        _cycleNumber = cycleNumber;
        _levelIndex = levelIndex;
        _levelType = levelType;
        BraskGamesLoger.DebugLog(Format("[DummyDesignEvent] LevelStart with level = {0} cycleNumber = {1} levelIndex = {2} LevelType = {3}"));
        _onStart?.Invoke("LevelStart", levelNumber);
    }

    public void SendLevelCompletedEvent()
    {
        BraskGamesLoger.DebugLog(Format("[DummyDesignEvent] LevelComplete with level = {0} cycleNumber = {1} levelIndex = {2} LevelType = {3}"));
        _onWin?.Invoke("LevelWin", _levelNumber);
    }

    public void SendLevelFailedEvent()
    {
        BraskGamesLoger.DebugLog(Format("[DummyDesignEvent] LevelFail with level = {0} cycleNumber = {1} levelIndex = {2} LevelType = {3}"));
        _onFail?.Invoke("LevelFail", _levelNumber);
    }

    public void SendDesignEvent(string eventName, Dictionary<string, string> values)
    {
        var text = new StringBuilder();
        foreach (var pair in values)
        {
            text.Append("key = ").Append(pair.Key).Append(" value = ").Append(pair.Value).Append(' ');
        }

        BraskGamesLoger.DebugLog("[DummyDesignEvent] event name = " + eventName + " + values = " + text);
    }

    /// <summary>
    /// Fills the placeholders in a fixed order, so a format must keep {0} level, {1} cycle, {2}
    /// index and {3} type.
    /// </summary>
    private string Format(string format) => string.Format(CultureInfo.InvariantCulture, format, _levelNumber, _cycleNumber, _levelIndex, _levelType);
}
