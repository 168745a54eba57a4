/*
 * Plays the game from its first scene with the built-in player and checks two records of the run:
 * the progress, both live and in the store, and a report with one JSON line for each finished
 * level. One test wins three levels, another forces two losses of the same level to see a retry
 * and then a skip, and the last checks the text of a lost line without running a game. In both
 * runs the report writer is opened before the first scene loads and disposed before its file is
 * read back.
 */
using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Sandbox;
using Infrastructure;
using Infrastructure.Services;

namespace Fletch.Tests.Sandbox.Autoplay;

[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class AutoPlayerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void WinsTheFirstThreeLevelsInOrderThroughThePointerAndReportsEach()
    {
        // The test does not create the "report" subfolder itself, so the writer is handed a path
        // whose parent may not exist yet.
        var reportPath = Path.Combine(_folder, "report", "levels.jsonl");
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        GameStartup.Register(host.Engine);
        AutoPlayer player;
        using (var report = new LevelReportWriter(reportPath, host.Engine))
        {
            host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
            player = AutoPlayer.Install(host.Engine);
            // Level 1 alone first: the progress after one answered victory screen.
            Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 1, 60 * 90), 1, 60 * 90);
            var afterOne = host.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData;
            // LevelNumber is the level to play next, not the one just won, and each win adds 100
            // gems: 2 and 100 here, 4 and 300 after three wins.
            Assert.Equal(("Level 2", 2, 100), (afterOne.Level, afterOne.LevelNumber, afterOne.GemsCount));
            // Level 3 holds the bow until the shop hint is followed, so this also shows the player gets past it.
            Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 3, 60 * 180), 1, 60 * 180);
            Assert.Equal(3, report.Count);
        }

        // Read back from the store rather than from the container, so this shows that the progress
        // was saved and not merely changed in memory.
        var stored = host.Engine.Store!.GetString(SaveLoad.ProgressKey).ToDeserialized<PlayerProgress>()!;
        Assert.Equal((4, 300), (stored.GameData.LevelNumber, stored.GameData.GemsCount));

        var lines = File.ReadAllLines(reportPath);
        Assert.Equal(3, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            using var json = System.Text.Json.JsonDocument.Parse(lines[i]);
            var root = json.RootElement;
            // Line i must belong to level i + 1, so the order of the report is checked along with
            // its content.
            Assert.Equal($"Level {i + 1}", root.GetProperty("level").GetString());
            Assert.Equal(i + 1, root.GetProperty("levelNumber").GetInt32());
            Assert.Equal("won", root.GetProperty("result").GetString());
            // A won level still carries the lossType property, with a JSON null in it. GetProperty
            // would throw if it were left out.
            Assert.Equal(System.Text.Json.JsonValueKind.Null, root.GetProperty("lossType").ValueKind);
            // Every stop has at least two enemies; a level lasts at least the final screen's delay.
            Assert.True(root.GetProperty("shots").GetInt32() >= 2);
            Assert.True(root.GetProperty("realSeconds").GetDouble() >= global::Level.LevelController.FinalScreenDelay);
        }
    }

    [Fact]
    public void ALostLevelIsRetriedOnceAndSkippedWhenLostAgainAndEachLossIsReported()
    {
        var reportPath = Path.Combine(_folder, "report", "levels.jsonl");
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        GameStartup.Register(host.Engine);
        // Looks the controller up afresh on each call, because a retry brings a new scene with its
        // own controller. Gives null while no scene is active or the scene has none.
        global::Level.LevelController? Running() => host.Engine.Scenes.ActiveScene?.FindObjectOfType<global::Level.LevelController>();

        // The player is killed as soon as the built-in player has fired its first arrow of the level.
        void KillThePlayerAfterItsFirstShot()
        {
            // Zero frames is allowed here, unlike in the other waits: on the retry the level is
            // already running when this is called. The pattern turns down both a missing
            // controller and a destroyed one.
            Assert.InRange(host.RunUntil(() => Running() is { IsDestroyed: false }, 600), 0, 600);
            var shooting = Running()!.PlayerShooting!;
            var fired = false;
            // Held in a variable so that the same delegate can be taken off again below.
            Action onShot = () => fired = true;
            shooting.PlayerFiredShot += onShot;
            Assert.InRange(host.RunUntil(() => fired, 60 * 30), 1, 60 * 30);
            shooting.PlayerFiredShot -= onShot;
            // The loss is declared directly, so the test does not depend on an enemy managing to
            // hit the player.
            global::Level.LevelController.GameOverInvoke(global::Level.LossType.PlayerDied);
        }

        AutoPlayer player;
        using (var report = new LevelReportWriter(reportPath, host.Engine))
        {
            host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
            player = AutoPlayer.Install(host.Engine);
            var progress = host.Engine.Container.Resolve<PersistentProgress>();

            KillThePlayerAfterItsFirstShot();
            // The retried level has the same name, so only comparing the scene objects can tell a
            // fresh scene from the lost one.
            var lostScene = host.Engine.Scenes.ActiveScene;
            // LevelsCompleted counts lost attempts too: 1 after the first loss and 2 after the
            // second, although no level has been won.
            Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 1, 60 * 30), 1, 60 * 30);
            // Retry: the same level again, in a fresh scene, with the progress as it was.
            Assert.Equal("Level 1", host.Engine.Scenes.ActiveSceneName);
            Assert.NotSame(lostScene, host.Engine.Scenes.ActiveScene);
            Assert.Equal(("Level 1", 1), (progress.Progress!.GameData.Level, progress.Progress.GameData.LevelNumber));
            Assert.Equal(1, report.Count);

            KillThePlayerAfterItsFirstShot();
            Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 2, 60 * 30), 1, 60 * 30);
            // Lost again: skipped as if won, without gems.
            Assert.Equal("Level 2", host.Engine.Scenes.ActiveSceneName);
            Assert.Equal(("Level 2", 2, 0), (progress.Progress.GameData.Level, progress.Progress.GameData.LevelNumber, progress.Progress.GameData.GemsCount));
            Assert.Equal(2, report.Count);
        }

        var stored = host.Engine.Store!.GetString(SaveLoad.ProgressKey).ToDeserialized<PlayerProgress>()!;
        // The skip has to reach the store as well, or a restart would bring the player back to the
        // level it lost twice.
        Assert.Equal(("Level 2", 2), (stored.GameData.Level, stored.GameData.LevelNumber));

        var lines = File.ReadAllLines(reportPath);
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            using var json = System.Text.Json.JsonDocument.Parse(line);
            var root = json.RootElement;
            Assert.Equal(("Level 1", 1), (root.GetProperty("level").GetString(), root.GetProperty("levelNumber").GetInt32()));
            Assert.Equal("lost", root.GetProperty("result").GetString());
            Assert.Equal("PlayerDied", root.GetProperty("lossType").GetString());
            Assert.Equal("player", root.GetProperty("died").GetString());
            // NotEqual to zero only asks for some stops to be listed; their kinds depend on the
            // level and are left open.
            Assert.NotEqual(0, root.GetProperty("situations").GetArrayLength());
            // At least one shot is certain, since the loss is forced only after the first arrow
            // has been fired.
            Assert.True(root.GetProperty("shots").GetInt32() >= 1);
        }
    }

    /// <summary>
    /// The report is given no value for who died, so "died" has to be worked out from the loss
    /// type: ResidentDied gives "resident" and PlayerDied gives "player".
    /// </summary>
    [Theory]
    [InlineData(global::Level.LossType.ResidentDied, "\"died\":\"resident\"")]
    [InlineData(global::Level.LossType.PlayerDied, "\"died\":\"player\"")]
    public void ALostLevelIsWrittenWithItsLossTypeWhoDiedAndItsStops(global::Level.LossType loss, string died)
    {
        var line = LevelReportWriter.ToLine(new global::Level.LevelEndReport("Level 3", 3, "lost", loss, 4, 7.5, 9.25, ["HostageOfEnemy", "TeasingPlayer"]));
        Assert.Contains("\"result\":\"lost\"", line);
        Assert.Contains($"\"lossType\":\"{loss}\"", line);
        Assert.Contains(died, line);
        Assert.Contains("\"situations\":[\"HostageOfEnemy\",\"TeasingPlayer\"]", line);
        // A line break inside a record would split it in two for a reader that parses the file
        // line by line, as the tests above do.
        Assert.DoesNotContain("\n", line);
    }
}
