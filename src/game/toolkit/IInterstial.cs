/*
 * Contract for showing interstitials; BraskToolKit.Initilize also casts its implementation to
 * IRewardedAd.
 */
namespace Brask.BraskToolKit.Runtime;

/// <summary>Shows interstitials.</summary>
public interface IInterstial
{
    void ShowInterstitial(string placementID);
}
