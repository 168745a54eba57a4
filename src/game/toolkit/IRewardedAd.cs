namespace Brask.BraskToolKit.Runtime;

/// <summary>Shows rewarded ads; either callback may be null.</summary>
public interface IRewardedAd
{
    void ShowRewarded(string placementId, Action? rwCompleted, Action? rwClosed);
}
