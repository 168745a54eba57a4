using Fletch.Platform.Logging;
using Fletch.Platform.Storage;

namespace Fletch.Tests.Platform.Storage;

// The desktop window saves on a thread of its own: the frame hands over a snapshot and goes on.
public sealed class BackgroundWritesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemorySink _sink = new();
    private readonly Log _log = new();

    public BackgroundWritesTests()
    {
        _log.AddSink(_sink);
    }

    private string StorePath => _folder.File(KeyValueStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFlushDoesNotWaitForTheDiskAndTheOldFileStaysWholeUntilTheRename()
    {
        using var store = new KeyValueStore(StorePath, _log) { BackgroundWrites = true };
        store.SetString("Progress", "old");
        store.WaitForWrites();
        using var held = new ManualResetEventSlim();
        using var reached = new ManualResetEventSlim();
        store.BeforeRename = () =>
        {
            reached.Set();
            held.Wait();
        };

        store.SetString("Progress", "new");
        store.Flush();

        // The flush came back while the write is held before its rename: the file on disk is still the old one, whole. (Read
        // as bytes: a second store opened on the folder would clear the temp file of a write it takes for an interrupted one.)
        Assert.True(reached.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(store.IsDirty);
        Assert.Equal("{\"Progress\":{\"s\":\"old\"}}", File.ReadAllText(StorePath));
        held.Set();
        store.WaitForWrites();
        Assert.Equal("new", new KeyValueStore(StorePath, Log.Silent()).GetString("Progress"));
    }

    [Fact]
    public void ManyFlushesInARowEndWithTheLastValuesOnDiskAndDisposingDrains()
    {
        var store = new KeyValueStore(StorePath, _log) { BackgroundWrites = true };
        for (var i = 1; i <= 200; i++)
        {
            store.SetInt("level", i);
            store.SetString("Progress", "level " + i);
            store.Flush();
        }

        store.Dispose();

        var reopened = new KeyValueStore(StorePath, Log.Silent());
        Assert.Equal((200, "level 200"), (reopened.GetInt("level"), reopened.GetString("Progress")));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void AFailedWriteIsReportedAtTheNextFlushAndWrittenAgain()
    {
        using var store = new KeyValueStore(StorePath, _log) { BackgroundWrites = true };
        store.SetString("Progress", "old");
        store.WaitForWrites();
        store.BeforeRename = () => throw new IOException("disk full");
        store.SetString("Progress", "new");

        store.WaitForWrites();

        Assert.True(store.IsDirty);
        Assert.True(_sink.Contains("disk full", LogLevel.Error));
        Assert.Equal("old", new KeyValueStore(StorePath, Log.Silent()).GetString("Progress"));

        store.BeforeRename = null;
        store.WaitForWrites();
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.True(_sink.Contains("again after earlier failures"));
        Assert.Equal("new", new KeyValueStore(StorePath, Log.Silent()).GetString("Progress"));
    }
}
