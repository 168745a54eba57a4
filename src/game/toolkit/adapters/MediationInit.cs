/*
 * Connects HouseAdService to the toolkit's bus and brings the service up. Initilize declares the
 * ad events, forwards the service's notifications to the invokers it got back, then hands over to
 * ConsentAndStart, which sets the flags and key and starts the service. The service answers later
 * from its tick, and OnSdkInitialized then creates and shows the banner. MediationAds relies on
 * the hidden and failed events forwarded here to reload its ads.
 */
using Brask.BraskToolKit.Runtime.Local;
using Fletch.Platform.Math;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// Starts the ad-mediation service: declares the ad events on the bus and feeds them from the service's notifications,
/// records consent, sets the SDK key, loads the first ads and, once the service is up, shows the banner.
/// </summary>
public sealed class MediationInit : ISDKInit, IBannerAd
{
    private readonly string _consentKey = "AcceptedConcent";
    private readonly ToolkitPlatform _platform;
    private readonly HouseAdService _service;
    private Action<string, object?, object?>? OnRecievedRewardObserverCallBack;

    public MediationInit()
    {
        _platform = ToolkitPlatform.CurrentOrDetached;
        _service = _platform.Ads ?? throw new InvalidOperationException("The game has no ad service.");
    }

    /// <summary>
    /// Call once: the subscriptions are not removed here, so a second call would handle each reward
    /// twice.
    /// </summary>
    public void Initilize()
    {
        var bus = EventsObserver.Instance;
        var interShown = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Shown));
        var interHiden = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Hiden));
        // AddEvent2 is for events with two values after the unit: a failure has the error and the
        // ad info, a reward has the reward and the ad info.
        var interFailed = bus.AddEvent2(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Failed));
        var interClicked = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Clicked));
        var rwShown = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Shown));
        var rwHiden = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden));
        var rwFailed = bus.AddEvent2(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Failed));
        OnRecievedRewardObserverCallBack = bus.AddEvent2(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.RewardRecieved));
        var rwClicked = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Clicked));
        // An invoker can be null; the service event is then left without a forwarder, so the
        // lambdas need no check of their own.
        if (interShown != null)
        {
            _service.OnInterstitialDisplayedEvent += (unit, info) => interShown(unit, info);
        }

        if (interHiden != null)
        {
            _service.OnInterstitialHiddenEvent += (unit, info) => interHiden(unit, info);
        }

        if (interFailed != null)
        {
            _service.OnInterstitialAdFailedToDisplayEvent += (unit, error, info) => interFailed(unit, error, info);
        }

        if (interClicked != null)
        {
            _service.OnInterstitialClickedEvent += (unit, info) => interClicked(unit, info);
        }

        if (rwShown != null)
        {
            _service.OnRewardedAdDisplayedEvent += (unit, info) => rwShown(unit, info);
        }

        if (rwHiden != null)
        {
            _service.OnRewardedAdHiddenEvent += (unit, info) => rwHiden(unit, info);
        }

        if (rwFailed != null)
        {
            _service.OnRewardedAdFailedToDisplayEvent += (unit, error, info) => rwFailed(unit, error, info);
        }

        // Subscribed without a null check because the handler tests the invoker itself when a
        // reward arrives.
        _service.OnRewardedAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        if (rwClicked != null)
        {
            _service.OnRewardedAdClickedEvent += (unit, info) => rwClicked(unit, info);
        }

        // No consent panel: the consent is recorded as given.
        ConsentAndStart();
    }

    /// <summary>
    /// Has an effect only after OnSdkInitialized has created the banner; the service ignores a unit
    /// it has no banner for, and a banner already shown.
    /// </summary>
    public void ShowBanner() => _service.ShowBanner(SDKSettings.Key("MED_BannerKey"));

    public void HideBanner() => _service.HideBanner(SDKSettings.Key("MED_BannerKey"));

    private void ConsentAndStart()
    {
        // Without settings the flags come from a new AdsSettings, so its defaults apply.
        var ads = SDKSettings.Instance?.adsSettings ?? new AdsSettings();
        _platform.SetInt(_consentKey, 1);
        _service.SetHasUserConsent(true);
        _service.SetIsAgeRestrictedUser(ads.AgeRestrictedUser);
        _service.SetDoNotSell(ads.DoNotSell);
        // Subscribed before InitializeSdk so that the notification cannot come before its
        // listener.
        _service.OnSdkInitializedEvent += OnSdkInitialized;
        _service.SetSdkKey(SDKSettings.Key("MED_SdkKey"));
        _service.InitializeSdk();
        // These loads are queued before the service is up. With AdLoadSeconds at 2, the service is
        // up after about 1 second and the ads are ready at about 2, since both timers start now.
        _service.LoadRewardedAd(SDKSettings.Key("MED_RewardedKey"));
        _service.LoadInterstitial(SDKSettings.Key("MED_InterKey"));
        _service.LoadBanner(SDKSettings.Key("MED_BannerKey"));
    }

    // The ad-unit names come out of the encrypted key list: the toolkit log only needs to tell them apart, not to hold them in the clear.
    internal static string Masked(string key) => key.Length <= 4 ? new string('*', key.Length) : "****" + key[^4..];

    private void OnSdkInitialized()
    {
        _platform.EngineLog.Info("MED SDK Initialized");
        var inter = SDKSettings.Key("MED_InterKey");
        BraskGamesLoger.DebugLog("Initialize Inter with ad unit = " + Masked(inter));
        // Normally changes nothing: the unit asked for in ConsentAndStart is still loading or
        // ready, and the service returns early.
        _service.LoadInterstitial(inter);
        var rewarded = SDKSettings.Key("MED_RewardedKey");
        BraskGamesLoger.DebugLog("Initialize Rewarded Ad with ad unit = " + Masked(rewarded));
        _service.LoadRewardedAd(rewarded);
        var banner = SDKSettings.Key("MED_BannerKey");
        BraskGamesLoger.DebugLog("Initialize Banner with ad unit = " + Masked(banner));
        // CreateBanner has to come first: colouring or showing a unit without a banner does
        // nothing.
        _service.CreateBanner(banner, BannerPosition.BottomCenter);
        _service.SetBannerBackgroundColor(banner, new Color(0f, 0f, 0f, 1f));
        ShowBanner();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnit, AdReward reward, AdInfo info) => OnRecievedRewardObserverCallBack?.Invoke(adUnit, reward, info);
}
