using Infrastructure.Services;
using UI.Shop;

namespace Infrastructure.States;

/// <summary>
/// Drives start-up: bootstrap, then the stored progress, then the level it names. Entering from inside a state's Enter is the
/// normal case: the active state is replaced before the new state's Enter runs, so nested changes exit the right state.
/// </summary>
public sealed class GameStateMachine : IGameStateMachine
{
    private readonly Dictionary<Type, IExitableState> _states;
    private IExitableState? _activeState;

    public GameStateMachine(SceneLoader sceneLoader, PersistentProgress persistentProgress, SaveLoad saveLoad, Shop shop)
    {
        _states = new Dictionary<Type, IExitableState>
        {
            [typeof(BootstrapState)] = new BootstrapState(this, sceneLoader),
            [typeof(LoadProgressState)] = new LoadProgressState(this, persistentProgress, saveLoad, sceneLoader.GameStaticData),
            [typeof(LoadSceneState)] = new LoadSceneState(this, sceneLoader, saveLoad, persistentProgress, shop),
        };
    }

    /// <summary>The current state; null until the first Enter.</summary>
    public IExitableState? ActiveState => _activeState;

    public void Enter<TState>() where TState : class, IState
    {
        var state = ChangeState<TState>();
        state.Enter();
    }

    public void Enter<TState, TPayLoad>(TPayLoad payLoad) where TState : class, IPayLoadedState<TPayLoad>
    {
        var state = ChangeState<TState>();
        state.Enter(payLoad);
    }

    private TState ChangeState<TState>() where TState : class, IExitableState
    {
        _activeState?.Exit();
        var state = GetState<TState>();
        _activeState = state;
        return state;
    }

    private TState GetState<TState>() where TState : class, IExitableState =>
        _states.TryGetValue(typeof(TState), out var state)
            ? (TState)state
            : throw new InvalidOperationException($"{typeof(TState).Name} is not a state of the game state machine.");
}
