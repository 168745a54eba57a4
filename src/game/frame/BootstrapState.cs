/*
 * Begins start-up by loading the init scene, with EnterLoadLevel as the callback that moves the
 * state machine on to LoadProgressState.
 */
namespace Infrastructure.States;

public sealed class BootstrapState : IState
{
    private readonly GameStateMachine _stateMachine;
    private readonly SceneLoader _sceneLoader;

    public BootstrapState(GameStateMachine stateMachine, SceneLoader sceneLoader)
    {
        _stateMachine = stateMachine;
        _sceneLoader = sceneLoader;
    }

    /// <summary>
    /// GetInitScene also sets InitSceneLoaded, before the load is requested.
    /// </summary>
    public void Enter() => _sceneLoader.Load(_sceneLoader.GameStaticData.GetInitScene(), EnterLoadLevel);

    public void Exit()
    {
    }

    private void EnterLoadLevel() => _stateMachine.Enter<LoadProgressState>();
}
