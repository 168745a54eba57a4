/*
 * Starts the scene named on entry, then hands the shop the live progress and the save service.
 * LoadProgressState enters it with a level name already checked against the list. Leaving the
 * state saves the progress.
 */
using Infrastructure.Services;
using UI.Shop;

namespace Infrastructure.States;

public sealed class LoadSceneState : IPayLoadedState<string>
{
    private readonly GameStateMachine _gameStateMachine;
    private readonly SceneLoader _sceneLoader;
    private readonly SaveLoad _saveLoad;
    private readonly PersistentProgress _persistentProgress;
    private readonly Shop _shop;
    /// <summary>
    /// Name given at the last entry; null before the first, which therefore goes through Load.
    /// </summary>
    private string? _sceneName;

    public LoadSceneState(GameStateMachine gameStateMachine, SceneLoader sceneLoader, SaveLoad saveLoad, PersistentProgress persistentProgress, Shop shop)
    {
        _gameStateMachine = gameStateMachine;
        _sceneLoader = sceneLoader;
        _saveLoad = saveLoad;
        _persistentProgress = persistentProgress;
        _shop = shop;
    }

    public void Enter(string sceneName)
    {
        LoadScene(sceneName);
        // Runs without waiting for the scene: the loader only starts a coroutine and gets no
        // callback here.
        InitLevel();
    }

    public void Exit() => _saveLoad.SaveProgress();

    private void LoadScene(string sceneName)
    {
        // Load ends early when the named scene is already active, so playing the same level again
        // needs RestartScene.
        if (string.Equals(sceneName, _sceneName, StringComparison.Ordinal))
        {
            _sceneLoader.RestartScene(null);
        }
        else
        {
            _sceneLoader.Load(sceneName, null);
        }

        _sceneName = sceneName;
    }

    private void InitLevel() => _shop.Init(_persistentProgress, _saveLoad);
}
