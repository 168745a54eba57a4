/*
 * Drives the static CheatsManager through whole headless games built by CheatGame, covering how
 * its menu is created, replaced, removed and used to clear progress. Each test starts a game on a
 * temporary folder, hands a CountingContent to Initialize and checks the resulting CheatPanel, the
 * persistent scene and the log. The manager's state belongs to the process, not to a game, so it
 * must be deinitialised before another game is started and again in Dispose. The clear-progress
 * test also reopens the store from disk and launches a second game on the same folder.
 */
using Data;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using Fletch.Platform.Storage;
using Infrastructure.Services;
using Module.CheatMenu;

namespace Fletch.Tests.Game.CheatMenu;

[Collection(CheatsManagerCollection.Name)]
public sealed class CheatsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test a folder of its own.
    /// Games within one test share it, which is how a later launch sees what an earlier one stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-cheats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs even when an assertion fails midway, so a menu left in the static manager does not
        // reach the next test.
        CheatsManager.Deinitialize();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void TheMenuIsBuiltFromTheCanvasResourceInThePersistentSceneAndASecondContentReplacesIt()
    {
        using var game = new CheatGame(_folder);
        Assert.Null(CheatsManager.CheatPanel);
        Assert.Null(game.Engine.Scenes.PersistentScene.FindObjectOfType<CheatMenuCanvas>(includeInactive: true));

        var first = new CountingContent(game.Engine);
        CheatsManager.Initialize(first);
        Assert.Same(first, CheatsManager.Content);
        Assert.True(game.Engine.Resources.IsLoaded(CheatsManager.CanvasPath));
        var firstMenu = CheatsManager.CheatPanel!;
        Assert.Same(game.Engine.Scenes.PersistentScene, firstMenu.SceneObject.Scene);
        Assert.Same(first, firstMenu.CheatContent);
        Assert.False(firstMenu.IsPanelShown);

        var second = new CountingContent(game.Engine);
        CheatsManager.Initialize(second);
        // The old menu is checked only after a frame has run; the search below must then find the
        // second menu and nothing else.
        game.Host.Step();
        Assert.True(firstMenu.SceneObject.IsDestroyed);
        var menus = new List<CheatMenuCanvas>();
        game.Engine.Scenes.PersistentScene.FindObjectsOfType(menus, includeInactive: true);
        Assert.Equal([CheatsManager.CheatPanel!], menus);

        // The menu outlives level loads.
        game.Engine.Container.Resolve<Infrastructure.SceneLoader>().LoadNextScene();
        game.WaitForScene("Level 2");
        Assert.False(CheatsManager.CheatPanel!.SceneObject.IsDestroyed);

        // Kept in a local because CheatPanel is null after Deinitialize, while the destroyed
        // object still has to be examined.
        var last = CheatsManager.CheatPanel!;
        CheatsManager.Deinitialize();
        game.Host.Step();
        Assert.True(last.SceneObject.IsDestroyed);
        Assert.Null(CheatsManager.Content);
        Assert.Null(CheatsManager.CheatPanel);
    }

    [Fact]
    public void AGameMayRegisterItsOwnCanvasAtThePathAndAnythingElseThereMeansNoMenu()
    {
        using var game = new CheatGame(_folder);
        // Registered before Initialize, which looks the canvas up at this path.
        game.Engine.Resources.Register(CheatsManager.CanvasPath, () => new Template("Own", () =>
        {
            var root = CheatMenuTemplates.Canvas().Build();
            root.Name = "Own Menu";
            return root;
        }));
        CheatsManager.Initialize(new CountingContent(game.Engine));
        Assert.Equal("Own Menu", CheatsManager.CheatPanel!.SceneObject.Name);
        CheatsManager.Deinitialize();

        using var other = new CheatGame(_folder);
        other.Engine.Resources.Register(CheatsManager.CanvasPath, () => new Template("Empty", () => new SceneObject("Nothing")));
        CheatsManager.Initialize(new CountingContent(other.Engine));
        Assert.Null(CheatsManager.CheatPanel);
        Assert.True(other.Sink.Contains("[Module.CheatMenu] The resource 'CheatMenuCanvas' is not a canvas template", LogLevel.Error));
        // After a frame the object built from the unusable template must be gone too, not left
        // behind in the persistent scene.
        other.Host.Step();
        Assert.Null(other.Engine.Scenes.PersistentScene.Find("Nothing"));
    }

    [Fact]
    public void ClearProgressLeavesAnEmptyStoreAndEndsTheApplicationAndTheNextLaunchStartsANewProgressAtLevelOne()
    {
        using var game = new CheatGame(_folder);
        // Progress and two unrelated keys are filled in, so clearing just the progress record
        // would not pass.
        var data = game.Progress;
        data.Level = "Level 2";
        data.LevelNumber = 5;
        data.GemsCount = 700;
        data.PurchasedItems.Add(4);
        game.Engine.Container.Resolve<SaveLoad>().SaveProgress();
        game.Engine.Store!.SetInt("playedTime", 30);
        game.Engine.Store.SetString("AcceptedConcent", "yes");
        game.Host.Step();

        CheatsManager.Initialize(new CountingContent(game.Engine));
        game.Open();
        var frames = game.Engine.Time.FrameCount;
        game.Tap(game.Button("Clear progress").Button.RectTransform);

        Assert.True(game.Host.HasQuit);
        var quitFrame = game.Engine.Time.FrameCount;
        // The tap needs at least one frame to be processed, and the application must end within
        // ten.
        Assert.InRange(quitFrame, frames + 1, frames + 10);
        // Thirty more frames are requested, yet the frame count stays put: a host that has quit no
        // longer advances.
        game.Host.RunFrames(30);
        Assert.Equal(quitFrame, game.Engine.Time.FrameCount);
        var storePath = Path.Combine(_folder, KeyValueStore.FileName);
        // A second store on the same file shows what reached the disk, not what the game's own
        // store holds in memory.
        var reopened = new KeyValueStore(storePath, Log.Silent());
        Assert.False(reopened.HasKey(SaveLoad.ProgressKey));
        Assert.False(reopened.HasKey("playedTime"));
        Assert.False(reopened.HasKey("AcceptedConcent"));
        Assert.Equal("{}", File.ReadAllText(storePath).Trim());

        CheatsManager.Deinitialize();
        using var next = new CheatGame(_folder);
        Assert.Equal("Level 1", next.ActiveScene);
        var fresh = new PlayerProgress(GameData.FirstLevel).ToJson();
        Assert.Equal(fresh, next.Engine.Container.Resolve<PersistentProgress>().Progress!.ToJson());
    }
}
