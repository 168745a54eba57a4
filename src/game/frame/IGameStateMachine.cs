/*
 * Switches states by type, with or without a payload; GameStateMachine exits the active state
 * first.
 */
namespace Infrastructure.States;

public interface IGameStateMachine
{
    void Enter<TState>() where TState : class, IState;

    void Enter<TState, TPayLoad>(TPayLoad payLoad) where TState : class, IPayLoadedState<TPayLoad>;
}
