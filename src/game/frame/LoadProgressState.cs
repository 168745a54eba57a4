using Data;
using Infrastructure.Services;

namespace Infrastructure.States;

public sealed class LoadProgressState : IState
{
    private readonly GameStateMachine _gameStateMachine;
    private readonly PersistentProgress _persistentProgress;
    private readonly SaveLoad _saveLoad;

    public LoadProgressState(GameStateMachine gameStateMachine, PersistentProgress persistentProgress, SaveLoad saveLoad)
    {
        _gameStateMachine = gameStateMachine;
        _persistentProgress = persistentProgress;
        _saveLoad = saveLoad;
    }

    public void Enter()
    {
        LoadProgressOrInitNew();
        _gameStateMachine.Enter<LoadSceneState, string>(_persistentProgress.Progress!.GameData.Level);
    }

    public void Exit()
    {
    }

    private void LoadProgressOrInitNew() => _persistentProgress.Progress = _saveLoad.LoadProgress() ?? NewProgress();

    private static PlayerProgress NewProgress() => new(GameData.FirstLevel);
}
