using System.Text.RegularExpressions;
using Fletch.Desktop;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;

namespace Fletch.Tests.Desktop;

/// <summary>
/// The warm-up behind the first loading screen plays a whole level on a throwaway game: none of it may reach the player's game.
/// The same seeded game is played through its first level with and without the warm-up, and everything it keeps must match.
/// </summary>
public sealed partial class LevelWarmUpTests
{
    [Fact]
    public void AGameWarmedUpBehindItsLoadingScreenPlaysAndKeepsExactlyWhatAColdOneDoesAndTheThrowawayLeavesNothing()
    {
        var cold = Play(warmUp: false);
        var warm = Play(warmUp: true);

        Assert.DoesNotContain(cold.Log, line => line.Contains("Warmed up", StringComparison.Ordinal));
        Assert.Contains(warm.Log, line => line.Contains("Warmed up behind the loading screen", StringComparison.Ordinal));
        Assert.DoesNotContain(warm.Log, line => line.Contains("[warn]", StringComparison.Ordinal) || line.Contains("[error]", StringComparison.Ordinal));
        // The warm-up runs inside a loading frame: the level opens in the same frame, is won in the same frame, with the same draws.
        Assert.Equal(cold.LevelOpenedAt, warm.LevelOpenedAt);
        Assert.Equal(cold.FinishedAt, warm.FinishedAt);
        Assert.Equal(cold.NextRandom, warm.NextRandom);
        // Its save, its analytics and its files are the player's game's alone.
        Assert.Equal(cold.Files, warm.Files);
        Assert.Equal(cold.Store, warm.Store);
        Assert.Equal(cold.Analytics, warm.Analytics);
        Assert.NotNull(LevelWarmUp.LastDataDirectory);
        Assert.False(Directory.Exists(LevelWarmUp.LastDataDirectory));
    }

    [Fact]
    public void UnderAHostThatDrawsTheWarmUpWaitsForTheLoadingScreenToBeDrawnAndTheLevelLoadWaitsForTheWarmUp()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fletch-warm-up-test-" + Guid.NewGuid().ToString("N"));
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = folder, Log = log, RandomSeed = 7 });
            host.Engine.Container.BindInstance<Infrastructure.Services.ILoadingWarmUp>(new LevelWarmUp(host.Engine, new DesktopOptions(), log, oncePerProcess: false));
            using var run = GameRun.Start(host.Engine, new DesktopOptions { Autoplay = true, DataDirectory = folder }, log)!;
            var loading = host.Engine.Container.Resolve<UI.Hud>().LoadingScreen;

            // A window host runs frames before its first draw: the screen shown is not on screen yet, so nothing may stall there.
            host.RunFrames(3);
            Assert.True(loading.IsShown);
            Assert.False(sink.Contains("Warmed up"));
            Assert.False(host.Engine.Scenes.IsLoading);

            host.Engine.BeginDraw();
            host.Engine.EndDraw();
            host.RunFrames(1);
            Assert.True(sink.Contains("Warmed up behind the loading screen"));
            Assert.True(host.Engine.Scenes.IsLoading);
            Assert.True(loading.IsShown);
            host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 600);
            Assert.Equal("Level 1", host.Engine.Scenes.ActiveSceneName);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static Outcome Play(bool warmUp)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fletch-warm-up-test-" + Guid.NewGuid().ToString("N"));
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        try
        {
            int levelOpenedAt = -1, finishedAt;
            int nextRandom;
            using (var host = new HeadlessHost(new EngineOptions { DataDirectory = folder, Log = log, RandomSeed = 12345 }))
            {
                if (warmUp)
                {
                    host.Engine.Container.BindInstance<Infrastructure.Services.ILoadingWarmUp>(new LevelWarmUp(host.Engine, new DesktopOptions { Headless = true }, log, oncePerProcess: false));
                }

                var options = new DesktopOptions { Headless = true, Autoplay = true, Levels = 1, DataDirectory = folder };
                using (var run = GameRun.Start(host.Engine, options, log)!)
                {
                    finishedAt = host.RunUntil(() =>
                    {
                        if (levelOpenedAt < 0 && host.Engine.Scenes.ActiveSceneName == "Level 1")
                        {
                            levelOpenedAt = host.Engine.Time.FrameCount;
                        }

                        return run.IsFinished;
                    }, 5000);
                    Assert.True(run.IsFinished);
                    nextRandom = host.Engine.Random.Next();
                }

                // The frame of the level's end is saved by the end of that frame; one more lets the analytics reach their file.
                host.RunFrames(1);
            }

            var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            var store = File.ReadAllText(Path.Combine(folder, "store.json"));
            // Analytics carry the wall clock; the rest of each line is the game's.
            var analytics = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl")).Select(line => Timestamp().Replace(line, string.Empty)).ToArray();
            var lines = sink.Lines.Select(l => l.Line).ToArray();
            return new Outcome(levelOpenedAt, finishedAt, nextRandom, string.Join(",", files), store, analytics, lines);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [GeneratedRegex("\"timestamp\":\"[^\"]*\"")]
    private static partial Regex Timestamp();

    private sealed record Outcome(int LevelOpenedAt, int FinishedAt, int NextRandom, string Files, string Store, string[] Analytics, string[] Log);
}
