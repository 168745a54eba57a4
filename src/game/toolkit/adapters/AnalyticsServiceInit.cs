using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Brings the analytics service up with its game key and secret key; the secret key is never written anywhere.</summary>
public sealed class AnalyticsServiceInit : ISDKInit
{
    public void Initilize()
    {
        var gameKey = SDKSettings.Key("ANL_GameKey");
        var secretKey = SDKSettings.Key("ANL_SecretKey");
        if (string.IsNullOrEmpty(gameKey) || string.IsNullOrEmpty(secretKey))
        {
            BraskGamesLoger.DebugError("[SDK] Can't connect to AnalyticsService. Key is empty. Check the initial data.");
            return;
        }

        var platform = ToolkitPlatform.CurrentOrDetached;
        var service = platform.Analytics;
        service.Settings.UseManualSessionHandling = false;
        service.Settings.SubmitBuildNumber = true;
        var index = service.Settings.IndexOf("Android");
        service.Settings.GameKeys[index] = gameKey;
        service.Settings.SecretKeys[index] = secretKey;
        // Tracking authorisation is asked for on iPhones only; none runs this game.
        service.Initialize();
        BraskGamesLoger.DebugLog("[SDK] AnalyticsService initialized with GameKey=" + gameKey);
        if (platform.Ads != null)
        {
            service.SubscribeImpressions(platform.Ads);
        }
    }

    // The answers of the tracking-authorisation request: each starts the service.
    public static void GameAnalyticsATTListenerAuthorized() => ToolkitPlatform.CurrentOrDetached.Analytics.Initialize();

    public static void GameAnalyticsATTListenerDenied() => ToolkitPlatform.CurrentOrDetached.Analytics.Initialize();

    public static void GameAnalyticsATTListenerNotDetermined() => ToolkitPlatform.CurrentOrDetached.Analytics.Initialize();

    public static void GameAnalyticsATTListenerRestricted() => ToolkitPlatform.CurrentOrDetached.Analytics.Initialize();
}
