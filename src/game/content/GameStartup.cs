using Fletch.Platform;
using Fletch.Platform.Scene;
using Infrastructure;
using StaticData;

namespace Content;

/// <summary>
/// Registers the start-up scene "Init" and the level scenes with an engine. Loading "Init" makes the process-wide bindings
/// once (the first time), then the bootstrapper runs the state machine that loads the stored level.
/// </summary>
public static class GameStartup
{
    /// <summary>
    /// Registers the scenes; <paramref name="showFps"/> creates the frame-rate overlay at binding time. The levels come from
    /// the level files, and a file that fails to load is written to <paramref name="log"/> and left out of the cycle.
    /// </summary>
    /// <param name="engine">The engine.</param>
    /// <param name="showFps">Shows the frame-rate overlay for the run whatever the settings say.</param>
    /// <param name="log">Where problems with level files are told.</param>
    /// <param name="keepWindowMode">The command line chose window or full screen, so the stored setting is not applied at start-up.</param>
    public static GameStaticData Register(Engine engine, bool showFps = false, Action<string>? log = null, bool keepWindowMode = false)
    {
        var staticData = RegisterInit(engine, new GameStaticData(0), showFps, keepWindowMode);
        staticData.SetLevelCount(LevelFiles.Register(engine, log));
        return staticData;
    }

    /// <summary>
    /// Registers only the start-up scene, over <paramref name="staticData"/>'s level list; the caller registers a scene for
    /// each of its levels (the tests bring stand-ins).
    /// </summary>
    public static GameStaticData RegisterInit(Engine engine, GameStaticData staticData, bool showFps = false, bool keepWindowMode = false)
    {
        ToolkitContent.Register(engine);
        engine.Scenes.Register(new SceneDefinition(GameStaticDataNames.InitScene, BuildInit, _ => InstallProject(engine, staticData, showFps, keepWindowMode)));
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
        // Bound now, so that the sound bank is made on a worker while the first level loads.
        Sound.GameAudio.For(engine);
    }

    // The toolkit starts first, before anything can call through SDK.Brask.
    private static void BuildInit(Scene scene)
    {
        scene.CreateObject("BraskToolKitInit").AddComponent<Brask.BraskToolKit.Runtime.BraskToolKitInit>();
        scene.CreateObject("GameBootstrapper").AddComponent<GameBootstrapper>();
    }
}
