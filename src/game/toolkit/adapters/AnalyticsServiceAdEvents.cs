using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Ad events to the analytics service, with its ad-type codes (banner 6, interstitial 4, rewarded 2).</summary>
public sealed class AnalyticsServiceAdEvents : IAdEvents
{
    public static int Decode(AdTypes adType) => adType switch
    {
        AdTypes.Banner => 6,
        AdTypes.Interstitial => 4,
        AdTypes.Rewarded => 2,
        _ => 0,
    };

    public static int Decode(AdActionsEnum adAction) => (int)adAction;

    public void SendAdEvent(AdActionsEnum adAction, AdTypes adType, string adSdkName, string adPlacement) =>
        ToolkitPlatform.CurrentOrDetached.Analytics.NewAdEvent(Decode(adAction), Decode(adType), adSdkName, adPlacement);
}
