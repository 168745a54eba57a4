/*
 * Runs the desktop game on a level file from disk, with no window, and judges it by its exit code
 * and by what it leaves on disk. One test lets autoplay win the level twice and reads the report;
 * the other gives a missing and a broken file and checks that the run ends before the game has
 * made anything.
 */
using Fletch.Desktop;

namespace Fletch.Tests.Desktop;

// The game runs through its start-up, whose game-over state is process-wide, so this runs apart from the parallel tests.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class LevelFileRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fletch-levelfile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ALevelFileFromDiskIsPlayedAsTheLevelAndWonTwiceInARow()
    {
        var path = Path.Combine(_folder, "mine.json");
        // A copy of the first shipped level, known to be playable, under a name that is not a
        // shipped one.
        File.WriteAllText(path, Content.LevelFiles.Shipped()[0].Json);
        var report = Path.Combine(_folder, "report.jsonl");
        var data = Path.Combine(_folder, "data");

        // Levels = 2 with a single file means that the same level is played again after the first
        // win.
        var exit = DesktopApp.Run(new DesktopOptions { LevelFile = path, Headless = true, Autoplay = true, Levels = 2, ReportPath = report, DataDirectory = data });

        Assert.Equal(0, exit);
        var lines = File.ReadAllLines(report);
        // The report holds one JSON line for each level played, so two wins give two lines.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Contains("\"result\":\"won\"", l));
    }

    [Fact]
    public void AMissingFileIsAUsageErrorAndABrokenOneIsToldBeforeAnythingStarts()
    {
        var broken = Path.Combine(_folder, "broken.json");
        File.WriteAllText(broken, """{ "weapon": "Sling" }""");
        var data = Path.Combine(_folder, "data");

        // The exit codes differ: 2 for a path that cannot be read, 1 for a file that was read but
        // has problems. Both runs share a data folder that does not exist yet, so either one
        // starting the game would show.
        Assert.Equal(2, DesktopApp.Run(new DesktopOptions { LevelFile = Path.Combine(_folder, "missing.json"), Headless = true, DataDirectory = data }));
        Assert.Equal(1, DesktopApp.Run(new DesktopOptions { LevelFile = broken, Headless = true, DataDirectory = data }));
        // Nothing was started: the data folder was never made.
        Assert.False(Directory.Exists(data));
    }
}
