using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// Chooses the toolkit's implementations. An operation given a possible implementation returns it when it implements the
/// wanted interface, so a caller can supply its own; otherwise it builds the default.
/// </summary>
public static class ImplementationsFactory
{
    private static bool AdsEnabled => SDKSettings.Instance?.adsSettings.isEnabled ?? false;

    /// <summary>The mediation initialiser when ads are enabled, then attribution, then analytics.</summary>
    public static List<ISDKInit> CreateSDKinits()
    {
        var inits = new List<ISDKInit>(3);
        if (AdsEnabled)
        {
            inits.Add(new MediationInit());
        }

        inits.Add(new AttributionServiceInit());
        inits.Add(new AnalyticsServiceInit());
        return inits;
    }

    public static IInterstial CreateInterstitialImplementation(object? possibleImplementation) =>
        possibleImplementation as IInterstial ?? CreateAds();

    public static IRewardedAd CreateRewardedImplementation(object? possibleImplementation) =>
        possibleImplementation as IRewardedAd ?? (IRewardedAd)CreateAds();

    public static IAnalytics CreateAnalyticEventsImplementation(object? possibleImplementation) =>
        possibleImplementation as IAnalytics ?? new AnalyticsServiceEvents();

    public static IDesignEvent CreateDesignEventsImplementation(object? possibleImplementation)
    {
        if (possibleImplementation is IDesignEvent designEvent)
        {
            ToolkitPlatform.CurrentOrDetached.EngineLog.Info("Done");
            return designEvent;
        }

        return new AnalyticsServiceEvents();
    }

    public static IRateUs CreateRateUsImplementation() => new DummyRateUs();

    public static RemoteConfigsHandler GetRemoteConfigHandler() => new AnalyticsServiceRemoteConfig();

    private static IInterstial CreateAds() => AdsEnabled ? new MediationAds() : new DummyAdsImplementation();
}
