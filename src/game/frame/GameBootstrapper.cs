using Fletch.Platform.Scene;
using Infrastructure.States;

namespace Infrastructure;

/// <summary>Starts the game: enters the bootstrap state at creation, then keeps its object across scene loads.</summary>
public sealed class GameBootstrapper : Component
{
    private GameStateMachine? _gameStateMachine;

    public void Construct(GameStateMachine stateMachine) => _gameStateMachine = stateMachine;

    protected override void Awake()
    {
        Require(_gameStateMachine).Enter<BootstrapState>();
        SceneObject.SurviveSceneLoads();
    }
}
