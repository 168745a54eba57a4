namespace Brask.BraskToolKit.Runtime;

/// <summary>The alternative publisher integration's start-up: nothing to start; banner requests are logged.</summary>
public sealed class PomeltInit : ISDKInit, IBannerAd
{
    public void Initilize()
    {
    }

    public void ShowBanner() => BraskGamesLoger.DebugLog("[Pomelt] show Banner");

    public void HideBanner() => BraskGamesLoger.DebugLog("[Pomelt] Hide Banner");
}
