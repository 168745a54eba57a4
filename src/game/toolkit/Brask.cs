using Brask.BraskToolKit.Runtime;
using Brask.BraskToolKit.Runtime.Local;

namespace SDK;

/// <summary>
/// The game's only door into the ad and analytics toolkit. Every call goes nowhere when <see cref="ShowAd"/> is off, except
/// that a rewarded call then pays at once. Before the toolkit has started (a scene opened without the start-up scene, or a
/// game without the toolkit's services) calls behave as with <see cref="ShowAd"/> off, so ad-gated rewards still work.
/// </summary>
public static class Brask
{
    /// <summary>Master switch of all toolkit traffic from the game; fixed for the whole run.</summary>
    public static bool ShowAd { get; } = true;

    /// <summary>Shows an interstitial for <paramref name="nameAction"/> if the ad limiter allows one now.</summary>
    public static void AdvertisingInterstitial(string nameAction) => AdvertisingInterstitial(ShowAd, nameAction);

    /// <summary>
    /// Makes now, while a scene loads, what the first interstitial shown for <paramref name="nameAction"/> would make on its frame
    /// (a play frame). Works before the toolkit has started; does nothing with <see cref="ShowAd"/> off or without the ad service.
    /// </summary>
    public static void PrepareInterstitial(string nameAction) => PrepareInterstitial(ShowAd, nameAction);

    /// <summary>
    /// Shows a rewarded ad for <paramref name="nameAction"/>: <paramref name="rwCompleted"/> runs when the reward is earned,
    /// <paramref name="rwClosed"/> when the ad closes. With ads off (or before start-up) <paramref name="rwCompleted"/> runs
    /// at once, before this returns, and <paramref name="rwClosed"/> never runs.
    /// </summary>
    public static void AdvertisingReward(string nameAction, Action? rwCompleted, Action? rwClosed) => AdvertisingReward(ShowAd, nameAction, rwCompleted, rwClosed);

    /// <summary>Reports the start of a level (type "Regular").</summary>
    public static void SendLevelStart(int levelNumber, int cycleNumber, int levelIndex) => SendLevelStart(ShowAd, levelNumber, cycleNumber, levelIndex);

    /// <summary>Reports a won level.</summary>
    public static void SendLevelCompleted() => SendLevelCompleted(ShowAd);

    /// <summary>Reports a lost level.</summary>
    public static void SendLevelFailed() => SendLevelFailed(ShowAd);

    // The calls with the switch as a parameter: the switch itself never changes, so this is how the off state is exercised.
    internal static void AdvertisingInterstitial(bool showAd, string nameAction)
    {
        if (showAd)
        {
            Started()?.adManager?.ShowInterstitialAd(nameAction);
        }
    }

    internal static void PrepareInterstitial(bool showAd, string nameAction)
    {
        if (showAd)
        {
            ToolkitPlatform.Current?.Ads?.PreparePlacement(AdTypes.Interstitial, nameAction);
        }
    }

    internal static void AdvertisingReward(bool showAd, string nameAction, Action? rwCompleted, Action? rwClosed)
    {
        var toolkit = showAd ? Started() : null;
        if (toolkit?.adManager == null)
        {
            rwCompleted?.Invoke();
            return;
        }

        toolkit.adManager.ShowRewardedAd(nameAction, rwCompleted, rwClosed);
    }

    internal static void SendLevelStart(bool showAd, int levelNumber, int cycleNumber, int levelIndex)
    {
        if (showAd)
        {
            Started()?.analyticsManager?.SendLevelStart(levelNumber, cycleNumber, levelIndex, "Regular");
        }
    }

    internal static void SendLevelCompleted(bool showAd)
    {
        if (showAd)
        {
            Started()?.analyticsManager?.SendLevelCompleted();
        }
    }

    internal static void SendLevelFailed(bool showAd)
    {
        if (showAd)
        {
            Started()?.analyticsManager?.SendLevelFailed();
        }
    }

    private static BraskToolKit? Started()
    {
        if (ToolkitPlatform.Current == null)
        {
            return null;
        }

        var toolkit = BraskToolKit.Instance;
        return toolkit.wasInitialized ? toolkit : null;
    }
}
