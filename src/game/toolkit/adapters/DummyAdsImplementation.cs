namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// The ads when they are switched off: nothing is shown, every rewarded request completes at once, and the same bus events
/// fire as after a real ad, so the limiter's cooldowns behave as they would.
/// </summary>
public sealed class DummyAdsImplementation : IRewardedAd, IInterstial, IBannerAd
{
    private readonly Action<string, object?>? _OnInterShown;
    private readonly Action<string, object?>? _OnInterHiden;
    private readonly Action<string, object?>? _OnRWShown;
    private readonly Action<string, object?>? _OnRWHiden;

    public DummyAdsImplementation()
    {
        var bus = EventsObserver.Instance;
        _OnInterShown = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Shown));
        _OnRWShown = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Shown));
        _OnInterHiden = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Hiden));
        _OnRWHiden = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden));
    }

    public void ShowInterstitial(string placementID)
    {
        BraskGamesLoger.DebugLog("Show Dummy inter " + placementID);
        _OnInterShown?.Invoke("InterShow " + placementID, 1);
        _OnInterHiden?.Invoke("InterHiden " + placementID, 1);
    }

    public void ShowRewarded(string placementId, Action? rwCompleted, Action? rwClosed)
    {
        BraskGamesLoger.DebugLog("Show Dummy rw " + placementId);
        rwClosed?.Invoke();
        rwCompleted?.Invoke();
        _OnRWShown?.Invoke("RWShow " + placementId, 1);
        _OnRWHiden?.Invoke("RWHiden " + placementId, 1);
    }

    public void ShowBanner() => BraskGamesLoger.DebugLog("Show Dummy banner");

    public void HideBanner() => BraskGamesLoger.DebugLog("Hide Dummy banner");
}
