/*
 * Follows the game from its init scene to a running level, with fresh, stored, damaged or
 * overridden progress. Start writes the optional progress into a temporary folder, registers the
 * game with its placeholder levels and loads the init scene; the tests then step frames until the
 * expected level is active. What happened is read from the engine's container, its store and the
 * shared log sink. The later tests go on from there to failing saves, won and restarted levels,
 * and listeners left behind by repeated loads.
 */
using Data;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Storage;
using Fletch.Platform.UI;
using Infrastructure;
using Infrastructure.Services;
using Infrastructure.States;
using UI;

namespace Fletch.Tests.Game.Frame;

public sealed class StartupTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-startup-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Receives the log of each host that this test starts through Start, so a test with two hosts
    /// finds the lines of both in here.
    /// </summary>
    private readonly MemorySink _sink = new();

    /// <summary>
    /// Removes a directory only. A test that puts a file at this path has to delete it itself.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs no frame itself: when it returns, the init scene has been loaded and the level load is
    /// under way. The stored progress is flushed first because the engine reads it during that
    /// load.
    /// </summary>
    private HeadlessHost Start(string? storedProgress = null, StartLevelOnce? startLevel = null, string? folder = null)
    {
        folder ??= _folder;
        if (storedProgress != null)
        {
            Directory.CreateDirectory(folder);
            var store = new KeyValueStore(Path.Combine(folder, KeyValueStore.FileName), Log.Silent());
            store.SetString(SaveLoad.ProgressKey, storedProgress);
            store.Flush();
        }

        var log = new Log();
        log.AddSink(_sink);
        var host = new HeadlessHost(new EngineOptions { Log = log, DataDirectory = folder });
        PlaceholderLevel.RegisterGame(host.Engine);
        if (startLevel != null)
        {
            // Bound after the registration and before the init scene loads, since the start-up
            // states take the level from the container while that scene loads.
            host.Engine.Container.BindInstance(startLevel);
        }

        host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
        return host;
    }

    /// <summary>
    /// Name and number are given separately, so a test can store pairs that do not belong together,
    /// such as "Level 2" with 7.
    /// </summary>
    private static string StoredLevel(string level, int number) =>
        new PlayerProgress(level) { GameData = { LevelNumber = number } }.ToJson();

    /// <summary>
    /// The request is used up by the first read, which leaves startLevel.Level null. It is bound in
    /// one engine's container only, so the second engine keeps its stored "Level 2".
    /// </summary>
    [Fact]
    public void ALevelAskedForAtStartReplacesTheStoredOneOnceAndOnlyInItsOwnEngine()
    {
        var startLevel = new StartLevelOnce("Level 3");
        using var asked = Start(StoredLevel("Level 2", 2), startLevel);
        using var other = Start(StoredLevel("Level 2", 2), folder: _folder + "-other");
        try
        {
            Assert.Equal("Level 3", asked.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData.Level);
            Assert.Null(startLevel.Level);
            Assert.Equal("Level 2", other.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData.Level);
            Assert.InRange(asked.RunUntil(() => asked.Engine.Scenes.ActiveSceneName == "Level 3", 30), 1, 30);
        }
        finally
        {
            // The using declaration would dispose this host only at the end of the method, after
            // this block, so it is closed here before its folder is deleted. Dispose of the class
            // knows only the main folder.
            other.Dispose();
            Directory.Delete(_folder + "-other", recursive: true);
        }
    }

    [Theory]
    [InlineData("Level 2", 7, "Level 3", 3)]     // an older save further on: the number follows the level asked for
    [InlineData("Level 1", 1, "Level 3", 3)]
    [InlineData("Level 2", 2, "Level 2", 2)]     // the stored level itself keeps its number
    public void ALevelAskedForAtStartShowsItsOwnNumber(string stored, int storedNumber, string asked, int expected)
    {
        using var host = Start(StoredLevel(stored, storedNumber), new StartLevelOnce(asked));
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == asked, 30);
        host.RunFrames(3);

        Assert.Equal(expected, host.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData.LevelNumber);
    }

    [Fact]
    public void AFreshStartRunsTheStatesInOneFrameAndLoadsLevelOneBehindTheLoadingScreen()
    {
        // No frame has run when the next checks are made: the state machine has already reached
        // LoadSceneState, the progress exists and the shop is initialized.
        using var host = Start();
        var container = host.Engine.Container;
        Assert.IsType<LoadSceneState>(container.Resolve<GameStateMachine>().ActiveState);
        var progress = container.Resolve<PersistentProgress>().Progress!;
        Assert.Equal("Level 1", progress.GameData.Level);
        var hud = container.Resolve<Hud>();
        Assert.True(hud.LoadingScreen.IsShown);
        Assert.True(container.Resolve<global::UI.Shop.Shop>().IsInitialized);

        Assert.InRange(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 30), 1, 30);
        // The loading screen outlives the scene change and is gone one frame after the level
        // became active.
        host.Step();
        Assert.False(hud.LoadingScreen.IsShown);
        Assert.Equal(SceneLoader.TargetFrameRate, host.Engine.Time.TargetFrameRate);
        // Nothing is stored before the first save point.
        Assert.False(host.Engine.Store!.HasKey(SaveLoad.ProgressKey));
    }

    /// <summary>
    /// The slow motion is bound in the container of the level's scene, not in the engine's, so a
    /// restart must yield a new instance and the scene's container must resolve to that one.
    /// </summary>
    [Fact]
    public void EachLevelBindsItsOwnSlowMotionBesideTheProcessWideServices()
    {
        using var host = Start();
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 30);
        var first = host.Engine.Scenes.ActiveScene!.FindObjectOfType<PlaceholderLevel>()!.SlowMo;
        Assert.NotNull(first);
        Assert.False(host.Engine.Container.HasBinding<global::Level.SlowMoSystem>());
        host.Engine.Container.Resolve<SceneLoader>().RestartLevel();
        host.RunFrames(5);
        var second = host.Engine.Scenes.ActiveScene!.FindObjectOfType<PlaceholderLevel>()!.SlowMo;
        Assert.NotSame(first, second);
        Assert.Same(second, host.Engine.Scenes.ActiveScene.Container.Resolve<global::Level.SlowMoSystem>());
    }

    /// <summary>
    /// Without a level asked for at the start, the name picks the scene and the number is kept as
    /// stored, even where the two differ: "Level 2" with 8 stays at 8.
    /// </summary>
    [Theory]
    [InlineData("Level 3", 3)]
    [InlineData("Level 2", 8)]
    public void StoredProgressNamesTheSceneThatLoads(string level, int number)
    {
        using var host = Start(StoredLevel(level, number));
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == level, 30);
        Assert.Equal(level, host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(number, host.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData.LevelNumber);
    }

    [Fact]
    public void ADamagedStoredProgressStartsANewOneWithAWarning()
    {
        // The text breaks off in the middle of the object, so nothing of it can be used and the
        // game begins at Level 1.
        using var host = Start("{\"GameData\":{\"Level\":");
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 30);
        Assert.Equal("Level 1", host.Engine.Scenes.ActiveSceneName);
        Assert.True(_sink.Contains("starting a new progress", LogLevel.Warning));
    }

    /// <summary>
    /// The number wraps around the three levels: 5 gives (5 - 1) % 3 + 1 = 2, so "Level 2" starts.
    /// The progress itself still keeps the 5.
    /// </summary>
    [Theory]
    // stored name and number (3 stand-in levels) → the level that starts
    [InlineData("Level 9", 5, "Level 2")]
    [InlineData("Demo", 3, "Level 3")]
    [InlineData("Init", 1, "Level 1")]
    public void AStoredNameThatIsNoLevelStartsTheLevelItsNumberPointsTo(string stored, int number, string started)
    {
        var host = Start(StoredLevel(stored, number));
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == started, 30);
        Assert.Equal(started, host.Engine.Scenes.ActiveSceneName);
        Assert.True(_sink.Contains($"The stored level \"{stored}\" is not a level of this game; starting \"{started}\"", LogLevel.Warning));
        Assert.Equal(number, host.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData.LevelNumber);
    }

    [Fact]
    public void ADamagedRecordIsStillBesideTheSaveAfterTheNewProgressIsSaved()
    {
        // Well-formed JSON, but the level number is text where a number belongs, so the record
        // counts as damaged and Level 1 starts.
        var damaged = "{\"GameData\":{\"Level\":\"Level 2\",\"LevelNumber\":\"2\"}}";
        var host = Start(damaged);
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 30);
        host.Engine.Container.Resolve<SaveLoad>().SaveProgress();
        host.Step();

        // Saving replaces the record under the progress key, so the old text can survive only in
        // this copy. It has to match the damaged text exactly.
        var copy = Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".Progress.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(copy));
        // Opens the file with a new store, so the check sees what is on disk and not what the
        // engine holds in memory.
        Assert.Contains("\"Level 1\"", new KeyValueStore(Path.Combine(_folder, KeyValueStore.FileName), Log.Silent()).GetString(SaveLoad.ProgressKey));
    }

    [Fact]
    public void AFolderWhereSavesFailShowsANoticeAndTheGamePlaysOn()
    {
        var host = Start();
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 30);
        var notice = host.Engine.Container.Resolve<Hud>().SceneObject.GetComponent<SaveNotice>()!;
        host.Step();
        Assert.False(notice.IsShown);

        // The data folder turns into a file: every write fails from now on.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }

        // A file now occupies the path of the data folder, so no directory can be created there
        // and no save file written below it.
        File.WriteAllText(_folder, "in the way");
        try
        {
            host.Engine.Container.Resolve<SaveLoad>().SaveProgress();
            host.RunFrames(3);
            Assert.True(notice.IsShown);
            Assert.True(notice.Transform.Find("Save Notice")!.SceneObject.ActiveInHierarchy);
            // Three frames have passed with the save failing, yet the error may be logged only
            // once.
            Assert.Single(_sink.Lines, line => line.Level == LogLevel.Error && line.Line.Contains("Could not save", StringComparison.Ordinal));

            // Frees the path again. No new save is requested here, so the notice can disappear
            // only because the pending one is tried again and succeeds.
            File.Delete(_folder);
            host.RunFrames(2);
            Assert.False(notice.IsShown);
        }
        finally
        {
            // If an assertion failed above, the file is still there, and the Dispose of this class
            // would not remove it.
            if (File.Exists(_folder))
            {
                File.Delete(_folder);
            }
        }
    }

    [Fact]
    public void WinningCyclesThroughTheLevelsAndRestartingReloadsWithoutTheLoadingScreen()
    {
        using var host = Start(StoredLevel("Level 3", 3));
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 3", 30);
        var loader = host.Engine.Container.Resolve<SceneLoader>();
        Assert.Equal("Level 1", loader.GetNextLevel());

        var hud = host.Engine.Container.Resolve<Hud>();
        // A restarted level has the same name, so the reload is recognised by the scene object
        // being a different one.
        var before = host.Engine.Scenes.ActiveScene;
        var shownDuringRestart = false;
        loader.RestartLevel();
        host.RunUntil(() =>
        {
            // Collected at each check of the condition, so a loading screen that shows only
            // briefly during the restart is still noticed.
            shownDuringRestart |= hud.LoadingScreen.IsShown;
            return host.Engine.Scenes.ActiveScene != before;
        }, 30);
        Assert.False(shownDuringRestart);
        Assert.Equal("Level 3", host.Engine.Scenes.ActiveSceneName);

        // The stand-in level's win button moves on as a won level does: the next level, counted and saved.
        host.Step();
        var next = host.Engine.Scenes.ActiveScene!.Find("Level UI/Next")!.GetComponent<Button>()!;
        next.OnClick.Invoke();
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 30);
        var stored = host.Engine.Store!.GetString(SaveLoad.ProgressKey).ToDeserialized<PlayerProgress>()!;
        // After the third level the name wraps to "Level 1" while the number goes on counting,
        // from 3 to 4.
        Assert.Equal(("Level 1", 4), (stored.GameData.Level, stored.GameData.LevelNumber));
    }

    [Fact]
    public void TheScreensKeepTheirListenerCountsAcrossManyLevelLoads()
    {
        using var host = Start();
        host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 30);
        var loader = host.Engine.Container.Resolve<SceneLoader>();
        var persistent = host.Engine.Scenes.PersistentScene;
        // Adds up the click listeners of all buttons in the persistent scene, hidden screens
        // included. That scene outlives the levels, so a level that subscribes without
        // unsubscribing raises the sum.
        int CountListeners() => persistent.RootObjects.SelectMany(o => o.GetComponentsInChildren<Button>(includeInactive: true)).Sum(b => b.OnClick.ListenerCount);
        host.RunFrames(2);
        var first = CountListeners();
        // One listener left behind per load would add 50 to the count.
        for (var i = 0; i < 50; i++)
        {
            loader.RestartLevel();
            host.RunFrames(4);
        }

        Assert.Equal(first, CountListeners());
    }
}
