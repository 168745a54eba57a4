using Fletch.Platform;
using Fletch.Platform.Logging;

namespace Fletch.Desktop;

/// <summary>Registers the game's scenes with an engine and opens the first one. Shared by every host mode.</summary>
public static class GameSetup
{
    /// <summary>Returns false (after printing why) when the command line names a scene that does not exist.</summary>
    public static bool Start(Engine engine, DesktopOptions options, Log log)
    {
        // The runtime's type-test cache takes its last (98 KB) growth step now rather than on some play frame minutes in.
        Fletch.Platform.Hosting.CastCacheWarmUp.Run(typeof(Engine).Assembly, typeof(Content.GameStartup).Assembly);

        // The toolkit's local services (house ads, analytics to the data folder) are there before anything can reach them.
        Brask.BraskToolKit.Runtime.Local.ToolkitPlatform.Install(engine, new Brask.BraskToolKit.Runtime.Local.ToolkitOptions
        {
            NoAds = options.NoAds,
            ToolkitLog = options.ToolkitLog ? log : null,
            AddressOpener = options.Headless || options.Offscreen ? null : new Fletch.Platform.Addresses.SystemAddressOpener(log),
        });

        // The game proper starts in "Init", which binds the services and loads the stored level.
        StaticData.GameStaticData staticData;
        if (options.LevelFile is { } path)
        {
            // A level maker's file is the whole cycle: winning it plays it again. It is registered twice because loading the level
            // already open does nothing, so "next" goes to the other copy and the level starts afresh.
            staticData = Content.GameStartup.RegisterInit(engine, new StaticData.GameStaticData(0), options.ShowFps, keepWindowMode: options.Fullscreen || options.Windowed);
            if (!LevelCheck.TryRead(path, Console.Error, out var json))
            {
                return false;
            }

            staticData.SetLevelCount(Content.LevelFiles.Register(engine, [(path, json), (path, json)], Console.Error.WriteLine));
            if (staticData.Levels.Count == 0)
            {
                return false;
            }

            engine.Container.BindInstance(new Infrastructure.Services.StartLevelOnce(staticData.Levels[0]));
        }
        else
        {
            staticData = Content.GameStartup.Register(engine, options.ShowFps, keepWindowMode: options.Fullscreen || options.Windowed);
        }

        // Behind the first loading screen a throwaway game plays the level about to open once, so that the player's runs warm.
        if (options.WarmUp)
        {
            engine.Container.BindInstance<Infrastructure.Services.ILoadingWarmUp>(new LevelWarmUp(engine, options, log));
        }

        Sandbox.SandboxScenes.Register(engine, staticData);
        var start = options.Scene ?? Infrastructure.GameStaticDataNames.InitScene;
        if (!engine.Scenes.IsRegistered(start))
        {
            log.Error($"No scene named '{start}'. Scenes: {string.Join(", ", engine.Scenes.RegisteredNames.Order())}");
            return false;
        }

        // The built-in player answers the levels' final screens; anywhere else it would wait for an end that never comes.
        if (options.Autoplay && start != Infrastructure.GameStaticDataNames.InitScene && !staticData.Levels.Contains(start))
        {
            log.Error($"--autoplay plays the levels: '{start}' is not one (use --level NAME, or no --scene).");
            return false;
        }

        if (options.Level != null && !staticData.Levels.Contains(options.Level))
        {
            log.Error($"No level named '{options.Level}'. Levels: {string.Join(", ", staticData.Levels)}");
            return false;
        }

        if (options.Level != null)
        {
            engine.Container.BindInstance(new Infrastructure.Services.StartLevelOnce(options.Level));
        }

        // Through "Init" the installer makes the overlay; the stand-alone scenes get it here.
        if (options.ShowFps && start != Infrastructure.GameStaticDataNames.InitScene)
        {
            Fletch.Platform.UI.UIFactory.CreateFpsOverlay(engine.Scenes.PersistentScene);
        }

        if (options.Cheats)
        {
            Sandbox.ProjectCheatContent.Install(engine, staticData);
        }

        log.Info($"Starting in scene '{start}'");
        engine.Scenes.LoadScene(start);
        return true;
    }
}
