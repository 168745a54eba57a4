namespace Brask.BraskToolKit.Runtime;

/// <summary>What happened to an ad; 0 to 6 are also the analytics service's ad-action codes.</summary>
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
