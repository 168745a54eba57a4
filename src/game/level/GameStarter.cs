using Infrastructure.Services;
using Fletch.Platform.Scene;
using Infrastructure;

namespace Level;

/// <summary>
/// Sends a level scene opened directly to "Init" first, so the start-up sequence runs and then loads the saved level
/// instead of this one. In the normal flow "Init" has already been entered and it does nothing.
/// </summary>
public sealed class GameStarter : Component
{
    private SceneLoader? _sceneLoader;

    /// <summary>Injected by the level's container; the progress is asked for only so the start-up services must exist.</summary>
    public void Constructor(SceneLoader sceneLoader, PersistentProgress progress) => _sceneLoader = sceneLoader;

    protected override void Awake()
    {
        if (_sceneLoader == null)
        {
            // Opened before "Init" ever ran in this process: the process-wide services it binds are not there yet, so
            // the loader could not be injected. Go there without the loading screen it would have shown, and queued
            // rather than at once: this scene may itself still be in the middle of loading.
            Engine.Scenes.LoadSceneAsync(GameStaticDataNames.InitScene);
            return;
        }

        if (!_sceneLoader.GameStaticData.InitSceneLoaded)
        {
            _sceneLoader.LoadNeedScene();
        }
    }
}
