/*
 * Checks that opening a level scene directly first sends the game through the init scene to the
 * saved level, and that this detour happens only once per engine. The helper stores a progress and
 * registers the game plus one extra scene that holds just a GameStarter. Record then turns the
 * frames into a list of scene changes to compare.
 */
using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;
using Infrastructure;
using Infrastructure.Services;
using Level;

namespace Fletch.Tests.Game.Level;

public sealed class GameStarterTests : IDisposable
{
    private const string DirectLevel = "Level Direct";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-starter-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ALevelOpenedDirectlyGoesThroughInitToTheSavedLevelOnce()
    {
        using var host = FreshProcessWithSavedLevel("Level 2");
        var scenes = new List<string>();

        host.Engine.Scenes.LoadScene(DirectLevel);
        // Noted before any frame runs, because the redirect may already have left this scene by
        // the end of the first step.
        scenes.Add(host.Engine.Scenes.ActiveSceneName);
        Record(host, scenes, frames: 120);
        Assert.Equal(new[] { DirectLevel, GameStaticDataNames.InitScene, "Level 2" }, scenes);

        // With the start-up done, opening the same level again is the normal flow: it stays.
        scenes.Clear();
        host.Engine.Scenes.LoadScene(DirectLevel);
        scenes.Add(host.Engine.Scenes.ActiveSceneName);
        Record(host, scenes, frames: 60);
        Assert.Equal(new[] { DirectLevel }, scenes);
    }

    /// <summary>
    /// The progress has to be on disk before the engine starts. No scene is loaded here, so the
    /// test itself decides which one opens first.
    /// </summary>
    private HeadlessHost FreshProcessWithSavedLevel(string level)
    {
        Directory.CreateDirectory(_folder);
        var store = new KeyValueStore(Path.Combine(_folder, KeyValueStore.FileName), Log.Silent());
        store.SetString(SaveLoad.ProgressKey, new PlayerProgress(level) { GameData = { LevelNumber = 2 } }.ToJson());
        store.Flush();

        var host = new HeadlessHost(new EngineOptions { Log = Log.Silent(), DataDirectory = _folder });
        GameStartup.Register(host.Engine);
        host.Engine.Scenes.Register(DirectLevel, scene => scene.CreateObject("GameStarter").AddComponent<GameStarter>());
        return host;
    }

    /// <summary>
    /// Adds a name only when it differs from the last one, so the list shows the scenes in order
    /// however many frames each lasted.
    /// </summary>
    private static void Record(HeadlessHost host, List<string> scenes, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            var name = host.Engine.Scenes.ActiveSceneName;
            if (scenes.Count == 0 || scenes[^1] != name)
            {
                scenes.Add(name);
            }
        }
    }
}
