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

    /// <summary>
    /// A level to open instead of the stored one, once: the next entry uses it (and keeps it in the progress) and clears it.
    /// Set before "Init" is loaded; for runs that start somewhere on purpose, such as automation.
    /// </summary>
    public static string? StartLevelOnce { get; set; }

    public void Enter()
    {
        var data = LoadProgressOrInitNew().GameData;
        if (StartLevelOnce is { } level)
        {
            StartLevelOnce = null;
            data.Level = level;
        }

        _gameStateMachine.Enter<LoadSceneState, string>(data.Level);
    }

    public void Exit()
    {
    }

    private PlayerProgress LoadProgressOrInitNew() => _persistentProgress.Progress = _saveLoad.LoadProgress() ?? NewProgress();

    private static PlayerProgress NewProgress() => new(GameData.FirstLevel);
}
