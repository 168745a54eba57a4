namespace Brask.BraskToolKit.Runtime;

/// <summary>Kinds of ad.</summary>
public enum AdTypes
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
