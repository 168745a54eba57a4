/*
 * Puts the limiter's checks in front of the two ad systems; a refused request simply returns. When
 * the settings turn automatic interstitials on, the constructor also hooks the win and fail events
 * of the shared observer, and those shows pass the same check as direct calls. Destroy undoes that
 * registration, so it belongs at the end of the manager's use.
 */
namespace Brask.BraskToolKit.Runtime;

/// <summary>The only way the game shows ads: interstitials when the limiter allows, rewarded ads always passed on.</summary>
public sealed class AdManager
{
    private const string WinPlacement = "OnWinScreen";
    private const string FailPlacement = "OnLoseScreen";

    private readonly IInterstial _interstitialSystem;
    private readonly IRewardedAd _rewardedSystem;
    private readonly AdsLimiter _adsLimiter;
    private readonly bool _useAutoInter;
    /// <summary>
    /// Null unless automatic interstitials are on; kept in fields because removal needs the same
    /// delegates that were registered.
    /// </summary>
    private readonly Action<string, object?>? _onWin;
    private readonly Action<string, object?>? _onFail;

    public AdManager(IInterstial interstitialSystem, IRewardedAd rewardedSystem, AdsLimiter adsLimiter)
    {
        _interstitialSystem = interstitialSystem;
        _rewardedSystem = rewardedSystem;
        _adsLimiter = adsLimiter;
        // Read only here, so later settings changes don't affect this manager; missing settings
        // count as off.
        _useAutoInter = SDKSettings.Instance?.adsSettings.automaticInterOnComleteLevel ?? false;
        if (_useAutoInter)
        {
            _onWin = (_, _) => ShowInterstitialAd(WinPlacement);
            _onFail = (_, _) => ShowInterstitialAd(FailPlacement);
            // Shown on the play frame a level ends: what their first shows make is made now.
            SDK.Brask.PrepareInterstitial(WinPlacement);
            SDK.Brask.PrepareInterstitial(FailPlacement);
            EventsObserver.Instance.RegisterAction(AdEventsNameCreator.GetName(GameLoopEnum.Win), _onWin);
            EventsObserver.Instance.RegisterAction(AdEventsNameCreator.GetName(GameLoopEnum.Fail), _onFail);
        }
    }

    public AdsLimiter adsLimiter => _adsLimiter;

    public void ShowInterstitialAd(string placementId)
    {
        // With a 30-second cooldown, 30 whole elapsed seconds still refuse and 31 pass. Under the
        // play-time rule, asking also stores the updated play time.
        if (!_adsLimiter.CanShowInter())
        {
            return;
        }

        if (BraskGamesLoger.Enabled)
        {
            BraskGamesLoger.DebugLog("Show Interstitial with placement id = " + placementId);
        }

        _interstitialSystem.ShowInterstitial(placementId);
    }

    public void ShowRewardedAd(string placementId, Action? rwCompleted, Action? rwClosed)
    {
        // The base limiter always agrees; if an override refuses, neither callback is run here.
        if (!_adsLimiter.CanShowRW())
        {
            return;
        }

        if (BraskGamesLoger.Enabled)
        {
            BraskGamesLoger.DebugLog("Show Rewarded with placement id = " + placementId);
        }

        _rewardedSystem.ShowRewarded(placementId, rwCompleted, rwClosed);
    }

    /// <summary>Removes the handlers this manager registered.</summary>
    public void Destroy()
    {
        // Both handlers are set together, so this one check covers the fail handler too.
        if (_onWin != null)
        {
            EventsObserver.Instance.RemoveAction(AdEventsNameCreator.GetName(GameLoopEnum.Win), _onWin);
            EventsObserver.Instance.RemoveAction(AdEventsNameCreator.GetName(GameLoopEnum.Fail), _onFail!);
        }
    }
}
