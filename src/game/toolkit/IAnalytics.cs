/*
 * Contract for level reports, where only the start call carries level data.
 */
namespace Brask.BraskToolKit.Runtime;

/// <summary>Reports the level flow.</summary>
public interface IAnalytics
{
    void SendLevelCompletedEvent();

    void SendLevelStartEvent(int levelNumber, int cycleNumber, int levelIndex, string levelType);

    void SendLevelFailedEvent();
}
