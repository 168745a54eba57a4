/*
 * Covers the end of an engine's life: what disposal must save, that repeating it does no harm, and
 * that it is refused while a frame is running. A headless host steps the engine by hand.
 */
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Storage;
using Fletch.Tests.Platform.Storage;

namespace Fletch.Tests.Platform;

public sealed class EngineDisposeTests
{
    [Fact]
    public void DisposingWritesWhatTheLastFrameLeftUnsavedStopsTheEngineAndCanBeRepeated()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(new EngineOptions { DataDirectory = folder.Path });
        host.Step();
        // Set after the last frame, so only disposal is left to write it. The new store below
        // reads the file itself to prove that it did.
        host.Engine.Store!.SetInt("gems", 7);

        host.Dispose();
        host.Dispose();
        host.Engine.Dispose();

        Assert.Equal(7, new KeyValueStore(folder.File(KeyValueStore.FileName), Fletch.Platform.Logging.Log.Silent()).GetInt("gems"));
        Assert.Throws<ObjectDisposedException>(host.Step);
    }

    [Fact]
    public void AnEngineCannotBeDisposedFromInsideItsOwnFrame()
    {
        using var host = new HeadlessHost();
        var caught = (Exception?)null;
        host.Engine.CreateObject("Quitter").AddComponent(new Hook(() =>
        {
            caught = Record.Exception(host.Engine.Dispose);
        }));

        host.Step();

        Assert.IsType<InvalidOperationException>(caught);
        // The refused disposal must leave the engine usable, so another frame has to run without
        // throwing.
        host.Step();
    }

    private sealed class Hook(Action onUpdate) : Fletch.Platform.Scene.Component
    {
        protected internal override void Update() => onUpdate();
    }
}
