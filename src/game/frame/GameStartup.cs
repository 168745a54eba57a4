using Content;
using Fletch.Platform;
using Fletch.Platform.Scene;
using StaticData;

namespace Infrastructure;

/// <summary>
/// Registers the start-up scene "Init" and the level scenes with an engine. Loading "Init" makes the process-wide bindings
/// once (the first time), then the bootstrapper runs the state machine that loads the stored level.
/// </summary>
public static class GameStartup
{
    /// <summary>Levels in the cycle of stand-ins; the real cycle is as long as the level files that load.</summary>
    public const int LevelCount = 3;

    /// <summary>
    /// Registers the scenes; <paramref name="showFps"/> creates the frame-rate overlay at binding time. With
    /// <paramref name="standInLevels"/> the levels are plain stand-ins with win and restart buttons (for testing the frame);
    /// otherwise they come from the level files, and a file that fails to load is written to <paramref name="log"/> and left
    /// out of the cycle.
    /// </summary>
    /// <param name="engine">The engine.</param>
    /// <param name="showFps">Shows the frame-rate overlay for the run whatever the settings say.</param>
    /// <param name="standInLevels">Plain stand-in levels instead of the level files.</param>
    /// <param name="log">Where problems with level files are told.</param>
    /// <param name="keepWindowMode">The command line chose window or full screen, so the stored setting is not applied at start-up.</param>
    public static GameStaticData Register(Engine engine, bool showFps = false, bool standInLevels = false, Action<string>? log = null, bool keepWindowMode = false)
    {
        var staticData = new GameStaticData(LevelCount);
        engine.Scenes.Register(new SceneDefinition(GameStaticDataNames.InitScene, BuildInit, _ => InstallProject(engine, staticData, showFps, keepWindowMode)));
        if (standInLevels)
        {
            foreach (var level in staticData.Levels)
            {
                PlaceholderLevel.Register(engine, level);
            }
        }
        else
        {
            staticData.SetLevelCount(LevelFiles.Register(engine, log));
        }

        return staticData;
    }

    private static void InstallProject(Engine engine, GameStaticData staticData, bool showFps, bool keepWindowMode)
    {
        // The process-wide bindings are made once; "Init" loaded again later finds them in place.
        if (engine.Container.HasBinding<SceneLoader>())
        {
            return;
        }

        var project = engine.Scenes.PersistentScene.CreateObject("Project");
        project.AddComponent<UpdateManager>();
        var installer = project.AddComponent(new BootstrapInstaller(
            FrameTemplates.FpsOverlay(),
            ScreenTemplates.FinalScreens(),
            ScreenTemplates.Hud(),
            ShopTemplates.Shop(),
            staticData,
            ShopCatalogue.Create(),
            ShopTemplates.ShopViewCamera(),
            showFps,
            PauseTemplates.PauseMenu(),
            keepWindowMode));
        installer.InstallBindings(engine.Container);
    }

    private static void BuildInit(Scene scene) => scene.CreateObject("GameBootstrapper").AddComponent<GameBootstrapper>();
}
