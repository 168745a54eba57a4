/*
 * Puts the toolkit's ad interfaces on top of HouseAdService, with one ad unit for interstitials
 * and one for rewarded ads. The constructor registers reload actions on the bus, so an ad that was
 * hidden or failed to show is followed by a new load; MediationInit asks for the first loads and
 * feeds those bus events. A show goes through only when the service reports the unit ready. A
 * rewarded show keeps its two callbacks in fields until OnReward and OnClosed take them, so the
 * fields belong to the latest show.
 */
using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// Shows the mediation service's interstitials and rewarded ads and keeps one of each loaded. A rewarded show's completion
/// runs when the service reports the reward, its close callback when the ad closes; a reward reported after the close is
/// not delivered.
/// </summary>
public sealed class MediationAds : IInterstial, IRewardedAd, IAdAvaliability
{
    private readonly HouseAdService _service;
    private readonly string _interstitialKey;
    private readonly string _rewardedKey;
    private readonly Action<string, object?> _loadInterstitial;
    private readonly Action<string, object?> _loadRewarded;
    /// <summary>
    /// Failure events pass the unit, the error and the ad info, one argument more than hidden
    /// events, hence the separate delegates.
    /// </summary>
    private readonly Action<string, object?, object?> _loadInterstitialAfterFailure;
    private readonly Action<string, object?, object?> _loadRewardedAfterFailure;
    private readonly Action<string, AdReward, AdInfo> _rewardHandler;
    private Action? _rwRewarded;
    private Action? _rwClosed;

    public MediationAds()
    {
        _service = ToolkitPlatform.CurrentOrDetached.Ads ?? throw new InvalidOperationException("The game has no ad service.");
        _interstitialKey = SDKSettings.Key("MED_InterKey");
        _rewardedKey = SDKSettings.Key("MED_RewardedKey");
        _loadInterstitial = (_, _) => _service.LoadInterstitial(_interstitialKey);
        _loadRewarded = (_, _) => _service.LoadRewardedAd(_rewardedKey);
        _loadInterstitialAfterFailure = (_, _, _) => _service.LoadInterstitial(_interstitialKey);
        _loadRewardedAfterFailure = (_, _, _) => _service.LoadRewardedAd(_rewardedKey);
        _rewardHandler = OnReward;
        var bus = EventsObserver.Instance;
        // A load for a unit that is already ready or loading returns at once in the service, so a
        // failure with an ad in stock does not start a second load.
        bus.RegisterAction(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Failed), _loadInterstitialAfterFailure);
        bus.RegisterAction(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Failed), _loadRewardedAfterFailure);
        bus.RegisterAction(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Hiden), _loadInterstitial);
        bus.RegisterAction(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden), _loadRewarded);
    }

    public bool IsInterstitialReady => _service.IsInitialized && _service.IsInterstitialReady(_interstitialKey);

    public bool IsRewardedVideoReady => _service.IsInitialized && _service.IsRewardedAdReady(_rewardedKey);

    public bool IsBannerReady => _service.IsInitialized;

    /// <summary>
    /// Banners fall to the default and count as unavailable here, even when IsBannerReady is true.
    /// </summary>
    public bool IsAdAvaliable(AdTypes type) => type switch
    {
        AdTypes.Rewarded => IsRewardedVideoReady,
        AdTypes.Interstitial => IsInterstitialReady,
        _ => false,
    };

    public void ShowInterstitial(string placementID)
    {
        var ready = IsInterstitialReady;
        if (BraskGamesLoger.Enabled)
        {
            BraskGamesLoger.DebugLog("ShownInter " + (ready ? "True" : "False"));
        }

        if (ready)
        {
            _service.ShowInterstitial(_interstitialKey, placementID);
        }
    }

    public void ShowRewarded(string placementId, Action? rwCompleted, Action? rwClosed)
    {
        // Neither callback runs when no ad is ready, so a caller must not wait for rwClosed
        // without checking IsRewardedVideoReady.
        if (!IsRewardedVideoReady)
        {
            return;
        }

        _service.ShowRewardedAd(_rewardedKey, placementId);
        // Storing the callbacks after the show call is early enough: the service raises the reward
        // and close events later, from its tick or the close button.
        _rwRewarded = rwCompleted;
        _rwClosed = rwClosed;
        // Removing first keeps the handler subscribed once; removing one that is absent does
        // nothing.
        _service.OnRewardedAdReceivedRewardEvent -= _rewardHandler;
        _service.OnRewardedAdReceivedRewardEvent += _rewardHandler;
        // One close handler per show, which removes itself: a later show's close never runs an earlier show's handler.
        var close = new ShowClose(this);
        EventsObserver.Instance.RegisterAction(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden), close.Handler);
    }

    private void OnReward(string adUnit, AdReward reward, AdInfo info)
    {
        // Taken and cleared before the call, so a second reward event cannot run the same
        // completion again.
        var completed = _rwRewarded;
        _rwRewarded = null;
        completed?.Invoke();
    }

    private void OnClosed(ShowClose show)
    {
        var closed = _rwClosed;
        _rwClosed = null;
        closed?.Invoke();
        EventsObserver.Instance.RemoveAction(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden), show.Handler);
        _service.OnRewardedAdReceivedRewardEvent -= _rewardHandler;
    }

    private sealed class ShowClose
    {
        public ShowClose(MediationAds owner)
        {
            // The lambda captures this object, so OnClosed can remove exactly the handler that
            // called it.
            Handler = (_, _) => owner.OnClosed(this);
        }

        public Action<string, object?> Handler { get; }
    }
}
