namespace SDK;

/// <summary>
/// The game's only door into the ad and analytics toolkit. This build ships with ad display switched off: a rewarded call
/// pays out at once, so every ad-gated reward still works, and interstitials and analytics go nowhere.
/// </summary>
public static class Brask
{
    /// <summary>Master switch of all toolkit traffic; fixed for the whole run.</summary>
    public static bool ShowAd => false;

    /// <summary>Would show an interstitial for <paramref name="nameAction"/>; with ads off it does nothing.</summary>
    public static void AdvertisingInterstitial(string nameAction)
    {
    }

    /// <summary>
    /// Shows a rewarded ad for <paramref name="nameAction"/>. With ads off <paramref name="rwCompleted"/> runs at once, before this
    /// returns, and <paramref name="rwClosed"/> never runs.
    /// </summary>
    public static void AdvertisingReward(string nameAction, Action? rwCompleted, Action? rwClosed)
    {
        if (!ShowAd)
        {
            rwCompleted?.Invoke();
        }
    }

    /// <summary>Reports the start of a level; with ads off nothing is sent.</summary>
    public static void SendLevelStart(int levelNumber, int cycleNumber, int levelIndex)
    {
    }

    /// <summary>Reports a won level; with ads off nothing is sent.</summary>
    public static void SendLevelCompleted()
    {
    }

    /// <summary>Reports a lost level; with ads off nothing is sent.</summary>
    public static void SendLevelFailed()
    {
    }
}
