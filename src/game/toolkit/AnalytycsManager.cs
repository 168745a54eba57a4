/*
 * Passes each report straight on, keeping no level state and checking no order of calls. SDK.Brask
 * reaches it only after BraskToolKit.Initilize has built it.
 */
namespace Brask.BraskToolKit.Runtime;

/// <summary>The façade the game's level reports reach; forwards to the analytics and design-event implementations.</summary>
public sealed class AnalytycsManager
{
    private readonly IAnalytics _analyticsImplementation;
    private readonly IDesignEvent _designEventsImplementation;

    /// <summary>
    /// BraskToolKit.Initilize passes one object for both parameters, cast to the second interface,
    /// so level reports and design events share an instance there.
    /// </summary>
    public AnalytycsManager(IAnalytics analyticsImplementation, IDesignEvent designEventsImplementation)
    {
        _analyticsImplementation = analyticsImplementation;
        _designEventsImplementation = designEventsImplementation;
    }

    public void SendLevelStart(int levelNumber, int cycleNumber, int levelIndex, string levelType) =>
        _analyticsImplementation.SendLevelStartEvent(levelNumber, cycleNumber, levelIndex, levelType);

    public void SendLevelCompleted() => _analyticsImplementation.SendLevelCompletedEvent();

    public void SendLevelFailed() => _analyticsImplementation.SendLevelFailedEvent();

    public void SendDesignEvent(string eventName, Dictionary<string, string> values) => _designEventsImplementation.SendDesignEvent(eventName, values);
}
