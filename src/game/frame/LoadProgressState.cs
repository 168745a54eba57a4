using Data;
using Infrastructure.Services;
using StaticData;

namespace Infrastructure.States;

public sealed class LoadProgressState : IState
{
    private readonly GameStateMachine _gameStateMachine;
    private readonly PersistentProgress _persistentProgress;
    private readonly SaveLoad _saveLoad;
    private readonly GameStaticData? _gameStaticData;

    public LoadProgressState(GameStateMachine gameStateMachine, PersistentProgress persistentProgress, SaveLoad saveLoad, GameStaticData? gameStaticData = null)
    {
        _gameStaticData = gameStaticData;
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
            // The running number is what the HUD shows: a stored save from elsewhere in the cycle would name another level.
            var count = _gameStaticData?.GetCountLevels() ?? 0;
            var position = _gameStaticData?.GetLevelNumber(level) ?? 0;
            if (position > 0 && (data.LevelNumber < 1 || ((data.LevelNumber - 1) % count) + 1 != position))
            {
                data.LevelNumber = position;
            }
        }

        _gameStateMachine.Enter<LoadSceneState, string>(data.Level);
    }

    public void Exit()
    {
    }

    private PlayerProgress LoadProgressOrInitNew() => _persistentProgress.Progress = _saveLoad.LoadProgress() ?? NewProgress();

    private static PlayerProgress NewProgress() => new(GameData.FirstLevel);
}
