/*
 * Keeps Exit apart from both forms of Enter, so GameStateMachine can store and leave any state
 * through one type.
 */
using System.Diagnostics.CodeAnalysis;

namespace Infrastructure.States;

public interface IExitableState
{
    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Exit is the state contract of the game start-up (Enter and Exit); the clash is with a Visual Basic keyword, and no Visual Basic code calls it.")]
    void Exit();
}
