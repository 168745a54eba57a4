using System.Globalization;
using Fletch.Platform;
using Fletch.Platform.Routines;
using Infrastructure.Services;
using StaticData;
using UI;

namespace Infrastructure;

/// <summary>
/// Loads scenes by name behind the loading screen, restarts the current scene and names the level after the current one.
/// Its routines run on the persistent runner, so they survive the scene they replace.
/// </summary>
public sealed class SceneLoader
{
    public const int TargetFrameRate = 60;

    private readonly ICoroutineRunner _coroutineRunner;
    private readonly GameStaticData _gameStaticData;
    private readonly Hud _hud;
    private readonly Engine _engine;

    public SceneLoader(ICoroutineRunner coroutineRunner, GameStaticData gameStaticData, Hud hud, Engine engine)
    {
        _coroutineRunner = coroutineRunner;
        _gameStaticData = gameStaticData;
        _hud = hud;
        _engine = engine;
    }

    public GameStaticData GameStaticData => _gameStaticData;

    public void Load(string name, Action? onLoaded = null) => _coroutineRunner.StartCoroutine(LoadScene(name, onLoaded));

    public void RestartScene(Action? onLoaded = null) => _coroutineRunner.StartCoroutine(RestartSceneCo(onLoaded));

    public string GetCurrentScene() => _engine.Scenes.ActiveSceneName;

    /// <summary>The level after the active scene; the last wraps to the first and any scene not in the list (such as "Init") gives the first.</summary>
    public string GetNextLevel()
    {
        var current = GetCurrentScene();
        var levels = _gameStaticData.Levels;
        var next = levels[0];
        for (var i = 0; i < levels.Count; i++)
        {
            if (string.Equals(levels[i], current, StringComparison.Ordinal))
            {
                next = i == levels.Count - 1 ? levels[0] : levels[i + 1];
            }
        }

        return next;
    }

    public void LoadNeedScene() => Load(_gameStaticData.GetInitScene());

    public void LoadNextScene() => Load(GetNextLevel());

    public void RestartLevel() => RestartScene();

    /// <summary>The loading text for a load progress: progress / 0.9 limited to 0..1, as a whole percentage.</summary>
    public static string FormatPercent(float progress)
    {
        var fraction = System.Math.Clamp(progress / 0.9f, 0f, 1f);
        return string.Format(CultureInfo.InvariantCulture, "Loading {0:0}%", fraction * 100f);
    }

    private IEnumerator<Wait> LoadScene(string nextScene, Action? onLoaded)
    {
        if (string.Equals(_engine.Scenes.ActiveSceneName, nextScene, StringComparison.Ordinal))
        {
            onLoaded?.Invoke();
            yield break;
        }

        if (_engine.Container.TryResolve<ILoadingWarmUp>() is { IsDone: false } warmUp)
        {
            // What the host warms runs behind the loading screen before the load starts, once the screen is drawn.
            _hud.LoadingScreen.ShowLoadingScreen(true);
            _hud.LoadingScreen.SetTextPercent(FormatPercent(0f));
            while (!warmUp.TryRun(nextScene))
            {
                yield return Wait.NextFrame;
            }
        }

        var operation = _engine.Scenes.LoadSceneAsync(nextScene);
        _hud.LoadingScreen.ShowLoadingScreen(true);
        while (!operation.IsDone)
        {
            _hud.LoadingScreen.SetTextPercent(FormatPercent(operation.Progress));
            yield return Wait.NextFrame;
        }

        _engine.Time.TargetFrameRate = TargetFrameRate;
        _hud.LoadingScreen.ShowLoadingScreen(false);
        onLoaded?.Invoke();
    }

    private IEnumerator<Wait> RestartSceneCo(Action? onLoaded)
    {
        var operation = _engine.Scenes.LoadSceneAsync(_engine.Scenes.ActiveSceneName);
        while (!operation.IsDone)
        {
            yield return Wait.NextFrame;
        }

        _engine.Time.TargetFrameRate = TargetFrameRate;
        onLoaded?.Invoke();
    }
}
