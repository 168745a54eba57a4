using System.Diagnostics.CodeAnalysis;

namespace Brask.BraskToolKit.Runtime;

/// <summary>What happened to an ad; 0 to 6 are also the analytics service's ad-action codes.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "AdActionsEnum is the toolkit's own name for the ad actions, used in its event names.")]
public enum AdActionsEnum
{
    Undefined = 0,
    Clicked = 1,
    Shown = 2,
    Failed = 3,
    RewardRecieved = 4,
    Request = 5,
    Loaded = 6,
    Hiden = 7,
}
