/*
 * Tests the level checker on real files in a temp folder: all shipped levels must pass without a
 * word, and bad input must be reported fully. LevelCheck.Run takes paths and two writers; problems
 * inside a level go to the output, files that cannot be read go to the error writer. Its result is
 * 0 when all is well, 1 for a level with problems and 2 when a file could not be read.
 */
using Fletch.Desktop;

namespace Fletch.Tests.Desktop;

public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fletch-levelcheck-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EveryShippedLevelChecksCleanAndSilently()
    {
        var paths = new List<string>();
        foreach (var (file, json) in Content.LevelFiles.Shipped())
        {
            var path = Path.Combine(_folder, file);
            File.WriteAllText(path, json);
            paths.Add(path);
        }

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, LevelCheck.Run(paths, output, error));
        // The 22 levels up to the first trick shots, the four of apples and balls and the four of bottles and barbells; more may
        // ship between or after them.
        Assert.InRange(paths.Count, 30, 200);
        // Both writers are joined, so a word on either one fails.
        Assert.Equal(string.Empty, output.ToString() + error.ToString());
    }

    [Fact]
    public void ABrokenFileIsToldWithEveryProblemAndAMissingOneIsRefusedWhileTheRestAreStillChecked()
    {
        var good = Write("good.json", Content.LevelFiles.Shipped()[0].Json);
        // Two mistakes at different depths, to show that the check goes on after the first.
        var broken = Write("broken.json", """{ "weapon": "Sling", "props": [ { "kind": "Rock" } ] }""");
        var missing = Path.Combine(_folder, "missing.json");

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(1, LevelCheck.Run([good, broken], output, error));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains($"{broken} $.weapon: unknown weapon 'Sling'; known: Bow, Crossbow", lines);
        Assert.Contains($"{broken} $.props[0].kind: unknown prop kind 'Rock'; known: Breakable, Explosive, Box, Glass, MovingWall, MovingPlatform, Mill, SwayingWall, Clouds, Ball, Barbell", lines);
        // Every line has to name the broken file, so the good one checked before it adds nothing.
        Assert.All(lines, l => Assert.StartsWith(broken + " $", l));

        output = new StringWriter();
        error = new StringWriter();
        // The unreadable paths stand on both sides of the broken level. Its problem is still
        // printed, and 2 wins over the 1 that the broken level alone would give.
        Assert.Equal(2, LevelCheck.Run([missing, broken, _folder], output, error));
        Assert.Contains($"Cannot read level file '{missing}': no such file.", error.ToString());
        Assert.Contains($"Cannot read level file '{_folder}': it is a folder.", error.ToString());
        Assert.Contains("unknown weapon 'Sling'", output.ToString());
    }

    private string Write(string name, string json)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, json);
        return path;
    }
}
