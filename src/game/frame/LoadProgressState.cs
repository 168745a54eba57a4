using Data;
using Infrastructure.Services;
using StaticData;

namespace Infrastructure.States;

public sealed class LoadProgressState : IState
{
    private readonly GameStateMachine _gameStateMachine;
    private readonly PersistentProgress _persistentProgress;
    private readonly SaveLoad _saveLoad;
    private readonly GameStaticData _levels;

    public LoadProgressState(GameStateMachine gameStateMachine, PersistentProgress persistentProgress, SaveLoad saveLoad, GameStaticData levels)
    {
        _gameStateMachine = gameStateMachine;
        _persistentProgress = persistentProgress;
        _saveLoad = saveLoad;
        _levels = levels;
    }

    public void Enter()
    {
        var data = LoadProgressOrInitNew().GameData;
        // A level the run was started in on purpose (see StartLevelOnce) replaces the stored one, on the first entry only.
        if (_persistentProgress.StartLevel?.Take() is { } level)
        {
            data.Level = level;
            // The running number is what the HUD shows: a stored save from elsewhere in the cycle would name another level.
            var count = _levels.GetCountLevels();
            var position = _levels.GetLevelNumber(level);
            if (position > 0 && (data.LevelNumber < 1 || ((data.LevelNumber - 1) % count) + 1 != position))
            {
                data.LevelNumber = position;
            }
        }

        // The stored name is only ever a level: anything else would load a scene that is not there, or one that is no level.
        _saveLoad.KeepLevelOnList(data, _levels);

        _gameStateMachine.Enter<LoadSceneState, string>(data.Level);
    }

    public void Exit()
    {
    }

    private PlayerProgress LoadProgressOrInitNew() => _persistentProgress.Progress = _saveLoad.LoadProgress() ?? NewProgress();

    private static PlayerProgress NewProgress() => new(GameData.FirstLevel);
}
