/*
 * Lets the automatic player win the first level in a headless host, then follows the result
 * through the active scene, the progress in memory, the stored progress and the report file. A
 * second test checks the text of a lost level's report line without running the game.
 */
using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Infrastructure;
using Infrastructure.Services;

namespace Fletch.Tests.Game.Autoplay;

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
    public void WinsLevelOneByShootingThroughThePointerAndReportsIt()
    {
        var reportPath = Path.Combine(_folder, "report", "levels.jsonl");
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        // Registration comes before the first scene is loaded, and the report writer is open
        // before play begins, so it can catch the level's end.
        GameStartup.Register(host.Engine);
        AutoPlayer player;
        using (var report = new LevelReportWriter(reportPath))
        {
            host.Engine.Scenes.LoadScene(GameStaticDataNames.InitScene);
            player = AutoPlayer.Install(host.Engine);
            // Allows up to 5400 frames, which is 90 seconds at 60 frames a second.
            Assert.InRange(host.RunUntil(() => player.LevelsCompleted == 1, 60 * 90), 1, 60 * 90);
            // Leaving this block disposes the writer before the file is read below.
            Assert.Equal(1, report.Count);
        }

        Assert.Equal("Level 2", host.Engine.Scenes.ActiveSceneName);
        var data = host.Engine.Container.Resolve<PersistentProgress>().Progress!.GameData;
        Assert.Equal(("Level 2", 2, 100), (data.Level, data.LevelNumber, data.GemsCount));
        // Read from the store rather than from the live object, to prove that the progress was
        // saved and not just changed in memory.
        var stored = host.Engine.Store!.GetString(SaveLoad.ProgressKey).ToDeserialized<PlayerProgress>()!;
        Assert.Equal(2, stored.GameData.LevelNumber);

        var lines = File.ReadAllLines(reportPath);
        // One finished level gives exactly one line, even though the next level is already loaded.
        var line = Assert.Single(lines);
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal("Level 1", root.GetProperty("level").GetString());
        Assert.Equal(1, root.GetProperty("levelNumber").GetInt32());
        Assert.Equal("won", root.GetProperty("result").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, root.GetProperty("lossType").ValueKind);
        // Two enemies need at least two arrows; the level lasts at least the final screen's delay.
        Assert.True(root.GetProperty("shots").GetInt32() >= 2);
        Assert.True(root.GetProperty("realSeconds").GetDouble() >= global::Level.LevelController.FinalScreenDelay);
    }

    [Fact]
    public void ALostLevelIsWrittenWithItsLossTypeByName()
    {
        var line = LevelReportWriter.ToLine(new global::Level.LevelEndReport("Level 3", 3, "lost", global::Level.LossType.ResidentDied, 4, 7.5, 9.25));
        Assert.Contains("\"result\":\"lost\"", line);
        Assert.Contains("\"lossType\":\"ResidentDied\"", line);
        // The report holds one JSON object per line, so a line break inside a record would split
        // it.
        Assert.DoesNotContain("\n", line);
    }
}
