/*
 * Contract for a state entered without arguments, such as LoadProgressState.
 */
namespace Infrastructure.States;

public interface IState : IExitableState
{
    void Enter();
}
