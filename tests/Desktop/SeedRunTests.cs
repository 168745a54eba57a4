using System.Text.RegularExpressions;
using Fletch.Desktop;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Physics;

namespace Fletch.Tests.Desktop;

// The game runs through its start-up, whose game-over state is process-wide, so this runs apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class SeedRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fletch-seed-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheLogNamesTheSeedGivenAndThePickedOneSoThatARunCanBeRepeated()
    {
        Assert.Equal(0, DesktopApp.Run(new DesktopOptions { Headless = true, Frames = 3, Seed = 4711, DataDirectory = Path.Combine(_folder, "given") }));
        Assert.Contains("random seed 4711 (--seed 4711 repeats it)", File.ReadAllText(Path.Combine(_folder, "given", "fletch.log")));

        Assert.Equal(0, DesktopApp.Run(new DesktopOptions { Headless = true, Frames = 3, DataDirectory = Path.Combine(_folder, "picked") }));
        var picked = Regex.Match(File.ReadAllText(Path.Combine(_folder, "picked", "fletch.log")), @"random seed (\d+) \(--seed \1 repeats it\)");
        Assert.True(picked.Success);
    }

    // The solver mode is the world's, made at start-up: the option must reach the one world the run's levels all step in.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeterministicPhysicsIsTheRunsWorldsModeOnlyWhenAskedFor(bool asked)
    {
        var data = Path.Combine(_folder, asked ? "deterministic" : "regular");
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = data, Log = Log.Silent(), RandomSeed = 12 });
        var options = new DesktopOptions { Headless = true, Autoplay = true, Levels = 1, DataDirectory = data, DeterministicPhysics = asked };
        using var run = GameRun.Start(host.Engine, options, host.Engine.Log) ?? throw new InvalidOperationException("The run did not start.");
        host.RunFrames(120);

        Assert.StartsWith("Level", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(asked, PhysicsWorld.For(host.Engine).Deterministic);
    }
}
