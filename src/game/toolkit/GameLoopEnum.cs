using System.Diagnostics.CodeAnalysis;

namespace Brask.BraskToolKit.Runtime;

/// <summary>The level-flow events of the bus; each member's name is the event's name.</summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "GameLoopEnum is the toolkit's own name for the game-loop events, used in its event names.")]
public enum GameLoopEnum
{
    Start = 0,
    Win = 1,
    Fail = 2,
    Init = 3,
}
