/*
 * Fills the ad interfaces without having any ads: IsAdAvaliable answers false and both show
 * methods are empty. The constructor still adds the shown and hidden events of both ad types to
 * the bus, and Destroy takes them off again. The invokers are not called here; they only tell
 * Destroy which events were added.
 */
namespace Brask.BraskToolKit.Runtime;

/// <summary>The alternative publisher integration's ads: it declares the ad events and shows nothing.</summary>
public sealed class PomeltAds : IInterstial, IRewardedAd, IAdAvaliability
{
    private Action<string, object?>? _OnInterShown;
    private Action<string, object?>? _OnInterHiden;
    private Action<string, object?>? _OnRWShown;
    private Action<string, object?>? _OnRWHiden;

    public PomeltAds()
    {
        var bus = EventsObserver.Instance;
        _OnInterShown = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Shown));
        _OnRWShown = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Shown));
        _OnRWHiden = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden));
        _OnInterHiden = bus.AddEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Hiden));
    }

    public bool IsAdAvaliable(AdTypes type) => false;

    public void ShowInterstitial(string placementID)
    {
    }

    /// <summary>
    /// Neither callback is called, so game flow that waits for rwClosed would not go on; check
    /// IsAdAvaliable first.
    /// </summary>
    public void ShowRewarded(string placementId, Action? rwCompleted, Action? rwClosed)
    {
    }

    /// <summary>Removes its four events and drops their invokers.</summary>
    public void Destroy()
    {
        var bus = EventsObserver.Instance;
        // An event is removed only if this object got an invoker for it; one whose invoker came
        // back null is left alone.
        if (_OnInterShown != null)
        {
            bus.RemoveEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Shown));
        }

        if (_OnRWShown != null)
        {
            bus.RemoveEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Shown));
        }

        if (_OnRWHiden != null)
        {
            bus.RemoveEvent(AdEventsNameCreator.GetName(AdTypes.Rewarded, AdActionsEnum.Hiden));
        }

        if (_OnInterHiden != null)
        {
            bus.RemoveEvent(AdEventsNameCreator.GetName(AdTypes.Interstitial, AdActionsEnum.Hiden));
        }

        // With the fields null, a second Destroy removes nothing.
        _OnInterShown = _OnInterHiden = _OnRWShown = _OnRWHiden = null;
    }
}
