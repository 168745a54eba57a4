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
    public static GameStaticData Register(Engine engine, bool showFps = false, Action<string>? log = null)
    {
        var staticData = RegisterInit(engine, new GameStaticData(0), showFps);
        staticData.SetLevelCount(LevelFiles.Register(engine, log));
        return staticData;
    }

    /// <summary>
    /// Registers only the start-up scene, over <paramref name="staticData"/>'s level list; the caller registers a scene for
    /// each of its levels (the tests bring stand-ins).
    /// </summary>
    public static GameStaticData RegisterInit(Engine engine, GameStaticData staticData, bool showFps = false)
    {
        ToolkitContent.Register(engine);
        engine.Scenes.Register(new SceneDefinition(GameStaticDataNames.InitScene, BuildInit, _ => InstallProject(engine, staticData, showFps)));
        return staticData;
    }

    private static void InstallProject(Engine engine, GameStaticData staticData, bool showFps)
    {
        // The process-wide bindings are made once; "Init" loaded again later finds them in place.
        if (engine.Container.HasBinding<SceneLoader>())
        {
            return;
        }

        var project = engine.Scenes.PersistentScene.CreateObject("Project");
        project.AddComponent<UpdateManager>();
        var installer = project.AddComponent(new BootstrapInstaller(
            showFps ? FrameTemplates.FpsOverlay() : null,
            ScreenTemplates.FinalScreens(),
            ScreenTemplates.Hud(),
            ShopTemplates.Shop(),
            staticData,
            ShopCatalogue.Create(),
            ShopTemplates.ShopViewCamera(),
            showFps));
        installer.InstallBindings(engine.Container);
    }

    // The toolkit starts first, before anything can call through SDK.Brask.
    private static void BuildInit(Scene scene)
    {
        scene.CreateObject("BraskToolKitInit").AddComponent<Brask.BraskToolKit.Runtime.BraskToolKitInit>();
        scene.CreateObject("GameBootstrapper").AddComponent<GameBootstrapper>();
    }
}
