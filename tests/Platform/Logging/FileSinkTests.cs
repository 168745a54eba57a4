/*
 * Checks that FileSink writes lines to a file, keeps the previous run's file under a ".1" suffix,
 * and turns into a closed sink that ignores writes when it is disposed or its path cannot be
 * opened. Both tests work in a temporary folder that is disposed at the end.
 */
using Fletch.Platform.Logging;
using Fletch.Tests.Platform.Storage;

namespace Fletch.Tests.Platform.Logging;

public sealed class FileSinkTests
{
    [Fact]
    public void WritesReadableLinesAndKeepsThePreviousRun()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "logs", "fletch.log");
        // The first sink has to be closed before the second opens the same path, because opening
        // it is what moves the old file aside.
        using (var firstRun = new FileSink(path))
        {
            firstRun.Write(LogLevel.Info, "first run");
        }

        using var sink = new FileSink(path);
        var log = new Log();
        log.AddSink(sink);
        log.Warning("second run ✓");

        Assert.True(sink.IsOpen);
        Assert.Equal(["first run"], File.ReadAllLines(path + ".1"));
        // The sink still has the file open for writing, so the reader must allow shared writing or
        // Windows refuses to open it. Reading before the sink is disposed also shows that the line
        // has already reached the file.
        using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
        {
            var line = Assert.Single(reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.EndsWith("[warning] second run ✓", line);
        }

        // The using declaration disposes the sink once more when the test ends, so a second
        // Dispose must do no harm.
        sink.Dispose();
        sink.Write(LogLevel.Error, "after dispose");
        Assert.False(sink.IsOpen);
    }

    [Fact]
    public void UnopenablePathGivesAClosedSinkThatNeverThrows()
    {
        using var folder = new TempFolder();
        var blocker = Path.Combine(folder.Path, "blocker");
        // A file takes the place of the folder, so neither the folder nor the log in it can be
        // created.
        File.WriteAllText(blocker, "a file where the log folder should be");

        using var sink = new FileSink(Path.Combine(blocker, "fletch.log"));
        sink.Write(LogLevel.Error, "dropped");

        Assert.False(sink.IsOpen);
    }
}
