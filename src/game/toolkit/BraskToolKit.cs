using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// The toolkit: owns the ads, analytics and rate-us managers, which <see cref="Initilize"/> builds once from the
/// implementations <see cref="ImplementationsFactory"/> chooses. Every producer of bus events is made before any consumer.
/// </summary>
public sealed class BraskToolKit
{
    private AdManager? _adManager;
    private AnalytycsManager? _analytycsManager;
    private RateUsManager? _rateUsManager;

    private BraskToolKit()
    {
    }

    /// <summary>The game's one toolkit, made on first access.</summary>
    public static BraskToolKit Instance
    {
        get
        {
            var platform = ToolkitPlatform.CurrentOrDetached;
            if (platform.Toolkit == null)
            {
                Store(platform, new BraskToolKit());
            }

            return platform.Toolkit!;
        }
    }

    public AdManager? adManager => _adManager;

    public AnalytycsManager? analyticsManager => _analytycsManager;

    public RateUsManager? rateUsManager => _rateUsManager;

    public bool wasInitialized { get; private set; }

    /// <summary>The start-up; runs once per game (a second call is an error line), then <paramref name="onCompleted"/>.</summary>
    public void Initilize(Action? onCompleted)
    {
        if (wasInitialized)
        {
            BraskGamesLoger.DebugError("BraskToolKit was already initialized");
            return;
        }

        wasInitialized = true;
        foreach (var init in ImplementationsFactory.CreateSDKinits())
        {
            init.Initilize();
        }

        var remoteConfig = ImplementationsFactory.GetRemoteConfigHandler();
        var interstitial = ImplementationsFactory.CreateInterstitialImplementation(null);
        var rewarded = (IRewardedAd)interstitial;
        var analytics = ImplementationsFactory.CreateAnalyticEventsImplementation(null);
        var designEvents = (IDesignEvent)analytics;
        var rateUs = ImplementationsFactory.CreateRateUsImplementation();
        var limiter = new AdsLimiter(remoteConfig);
        _adManager = new AdManager(interstitial, rewarded, limiter);
        _analytycsManager = new AnalytycsManager(analytics, designEvents);
        _rateUsManager = new RateUsManager(rateUs);
        onCompleted?.Invoke();
        SDKSettings.Instance = null;
    }

    private static void Store(ToolkitPlatform platform, BraskToolKit toolkit)
    {
        if (platform.Toolkit != null)
        {
            BraskGamesLoger.DebugError("General SDK Instance already exists");
            return;
        }

        platform.Toolkit = toolkit;
    }
}
