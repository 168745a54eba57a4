namespace Brask.BraskToolKit.Runtime;

/// <summary>The level-flow events of the bus; each member's name is the event's name.</summary>
public enum GameLoopEnum
{
    Start = 0,
    Win = 1,
    Fail = 2,
    Init = 3,
}
