/*
 * Runs the game on a headless host and works its cheat menu with a scripted pointer. The
 * constructor registers the game, loads the init scene and returns once a level is active, so
 * tests begin with the game under way. Opening, tapping and waiting for a scene all advance the
 * same Host, and the properties read the live state between those calls.
 */
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.UI;
using Infrastructure;
using Infrastructure.Services;
using Module.CheatMenu;
using StaticData;

namespace Fletch.Tests.Game.CheatMenu;

/// <summary>The game started as the executable starts it (with the stand-in levels), on a tall screen, with a folder for its store.</summary>
internal sealed class CheatGame : IDisposable
{
    public CheatGame(string folder)
    {
        Folder = folder;
        Log.AddSink(Sink);
        Host = new HeadlessHost(new EngineOptions { Log = Log, DataDirectory = folder });
        UISystem.For(Host.Engine).SetScreenSize(1080, 2400);
        StaticData = Frame.PlaceholderLevel.RegisterGame(Host.Engine);
        Host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        // Either the first level or the level named by the progress counts as started, since a
        // folder with an earlier store may lead elsewhere.
        Host.RunUntil(() => Host.Engine.Scenes.ActiveSceneName == "Level 1" || Host.Engine.Scenes.ActiveSceneName == Progress.Level, 60);
        Host.Step();
    }

    public string Folder { get; }

    public Log Log { get; } = new();

    public MemorySink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameStaticData StaticData { get; }

    /// <summary>
    /// Resolved anew on each read, so a test sees the current progress object and not one kept from
    /// the start.
    /// </summary>
    public Data.GameData Progress => Engine.Container.Resolve<PersistentProgress>().Progress!.GameData;

    public string ActiveScene => Engine.Scenes.ActiveSceneName;

    public CheatMenuCanvas Menu => CheatsManager.CheatPanel!;

    /// <summary>
    /// Returns the first match in menu order and throws when there is none, so a failed search
    /// stops the test at once.
    /// </summary>
    public T Widget<T>(Func<T, bool> which)
        where T : Widget
    {
        foreach (var widget in Menu.Widgets)
        {
            if (widget is T typed && which(typed))
            {
                return typed;
            }
        }

        throw new InvalidOperationException($"No such {typeof(T).Name}.");
    }

    public CheatMenuButton Button(string text) => Widget<CheatMenuButton>(b => b.Text.Text == text);

    public void Open()
    {
        Tap(Menu.OpenButton.RectTransform);
        Host.Step();
    }

    /// <summary>
    /// The first step brings the layout up to date before the target's centre is read; the later
    /// ones let the queued press and release be handled.
    /// </summary>
    public void Tap(RectTransform target)
    {
        Host.Step();
        Host.Input.PressAt(target.ScreenRect.Center).Release();
        Host.RunUntilInputIdle(600);
        Host.Step();
    }

    public void WaitForScene(string name) => Host.RunUntil(() => ActiveScene == name, 120);

    public void Dispose() => Host.Dispose();
}
