/*
 * Reports the life of a level twice over: first to the listeners on the event bus, then to the
 * analytics service. SendLevelStartEvent stores the level's values and the start time; the
 * completed and failed events take no arguments and send what was stored, so a start has to come
 * before them. Both ends share SendEnd and differ only in status, bus action, label and log text.
 * The field arrays and the level's text are reused between calls to avoid allocating during play.
 */
using System.Globalization;
using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// Level start, completion and failure as progression events of the analytics service, and the producer of the bus's
/// "Start", "Win" and "Fail". Holds the values of the level in progress until the next start.
/// </summary>
public sealed class AnalyticsServiceEvents : IAnalytics, IDesignEvent
{
    private readonly LocalAnalyticsService _service;
    private readonly TimeProvider _clock;
    private readonly Action<string, object?>? OnLevelStart;
    private readonly Action<string, object?>? OnLevelFailed;
    private readonly Action<string, object?>? OnLevelCompleted;
    private int _levelNumber;
    private int _levelIndex;
    private int _cycleNumber;
    private string _levelType;
    private DateTime _startedLvlTime;
    /// <summary>
    /// The lengths match the fields filled in by SendEnd (4) and SendLevelStartEvent (3), so adding
    /// a field means enlarging its array. Each send overwrites what the previous one passed.
    /// </summary>
    private readonly (string Key, int Value)[] _endFields = new (string, int)[4];
    private readonly (string Key, int Value)[] _startFields = new (string, int)[3];
    private static readonly string[] LevelNumberTexts = MakeLevelNumberTexts(256);
    /// <summary>
    /// The text last made, valid only for the number in _levelTextNumber; LevelText keeps the two
    /// in step.
    /// </summary>
    private string? _levelText;
    private int _levelTextNumber;

    public AnalyticsServiceEvents()
    {
        var platform = ToolkitPlatform.CurrentOrDetached;
        _service = platform.Analytics;
        _clock = platform.Clock;
        _levelType = "Regular";
        // Gives the level time a base until the first start replaces it.
        _startedLvlTime = Now;
        var bus = EventsObserver.Instance;
        // AddEvent hands back the action that SendLevelStartEvent and SendEnd later invoke to
        // publish each event.
        OnLevelStart = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Start));
        OnLevelFailed = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Fail));
        OnLevelCompleted = bus.AddEvent(AdEventsNameCreator.GetName(GameLoopEnum.Win));
    }

    private static string[] MakeLevelNumberTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    private string LevelText()
    {
        // The null test covers the first call for level 0, when both numbers are still 0 but no
        // text exists. The unsigned comparison checks both ends of the table at once: 255 is taken
        // from it, while 256 and -1 (which becomes 4294967295) are formatted.
        if (_levelText == null || _levelTextNumber != _levelNumber)
        {
            // The numbers of the first levels are made with the service, so a level start (a play frame) makes no text.
            _levelText = (uint)_levelNumber < (uint)LevelNumberTexts.Length
                ? LevelNumberTexts[_levelNumber]
                : _levelNumber.ToString(CultureInfo.InvariantCulture);
            _levelTextNumber = _levelNumber;
        }

        return _levelText;
    }

    /// <summary>
    /// Whole seconds since the start, with the fraction cut off: 59.9 gives 59.
    /// </summary>
    private int LevelTime => (int)(Now - _startedLvlTime).TotalSeconds;

    public void SendLevelStartEvent(int levelNumber, int cycleNumber, int levelIndex, string levelType)
    {
        // Stored before anything is sent, because LevelText reads _levelNumber and the end events
        // depend on all four values.
        _levelNumber = levelNumber;
        _cycleNumber = cycleNumber;
        _levelIndex = levelIndex;
        _levelType = levelType;
        var level = LevelText();
        OnLevelStart?.Invoke("LevelStart", level);
        // Taken after the bus listeners have run, so their work is not counted in the level's
        // time.
        _startedLvlTime = Now;
        // A level starts on a play frame (its first shot): the fields go unboxed, from an array made once.
        var fields = _startFields;
        fields[0] = ("level_cycle_number", _cycleNumber);
        fields[1] = ("level_number", _levelNumber);
        fields[2] = ("level_position", _levelIndex);
        _service.NewProgressionEvent(ProgressionStatus.Start, "World", level, "Phase", fields, "level_type", _levelType, mergeFields: false);
        // The guard spares the formatting and the boxing of its numbers when logging is off.
        if (BraskGamesLoger.Enabled)
        {
            BraskGamesLoger.DebugLog(string.Format(CultureInfo.InvariantCulture, "[ANL] LevelStart event with level = {0} levelcycle = {1} levelIndex = {2} LevelType = {3}",
                _levelNumber, _cycleNumber, _levelIndex, _levelType));
        }
    }

    public void SendLevelCompletedEvent() => SendEnd(ProgressionStatus.Complete, OnLevelCompleted, "LevelComplete",
        "[ANL] LevelComplete event with level = {0} levelTime = {1} levelcycle = {2} levelIndex = {3} LevelType = {4}");

    public void SendLevelFailedEvent() => SendEnd(ProgressionStatus.Fail, OnLevelFailed, "LevelFail",
        "[ANL] LevelFail event with level = {0} levelTime = {1} levelcycle = {2} levelIndex = {3} LevelType = {4}");

    public void SendDesignEvent(string eventName, Dictionary<string, string> values)
    {
        // The values are copied because the service takes object values, and a dictionary of
        // strings cannot be passed as one of objects.
        var fields = new Dictionary<string, object>(values.Count);
        foreach (var pair in values)
        {
            fields[pair.Key] = pair.Value;
        }

        _service.NewDesignEvent(eventName, fields, mergeFields: false);
    }

    /// <summary>
    /// Nothing is cleared afterwards, so a second call before the next start sends the same level
    /// again with a newly measured time.
    /// </summary>
    private void SendEnd(ProgressionStatus status, Action<string, object?>? invoker, string label, string log)
    {
        // A level ends on a play frame: its number's text was made when it started, and the fields go unboxed.
        var level = LevelText();
        invoker?.Invoke(label, level);
        // Measured once, after the listeners, so the event and the log line show the same number.
        var time = LevelTime;
        var fields = _endFields;
        fields[0] = ("level_cycle_number", _cycleNumber);
        fields[1] = ("level_number", _levelNumber);
        fields[2] = ("level_position", _levelIndex);
        fields[3] = ("level_time", time);
        _service.NewProgressionEvent(status, "World", level, "Phase", fields, mergeFields: false);
        if (BraskGamesLoger.Enabled)
        {
            // The arguments follow the placeholders {0} to {4} of both callers' texts: number,
            // time, cycle, index, type.
            BraskGamesLoger.DebugLog(string.Format(CultureInfo.InvariantCulture, log, _levelNumber, time, _cycleNumber, _levelIndex, _levelType));
        }
    }
}
