using System.Text.RegularExpressions;
using Fletch.Desktop;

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
}
