/*
 * Checks that a paused engine stands still and later continues as if no time had passed. A
 * frame-start system toggles the pause from the keyboard, and a watcher component counts updates,
 * fixed steps, pointer releases and tween progress. Pausing works within the frame that sees the
 * key, because frame-start systems run before updates, while resuming takes effect only from the
 * following frame.
 */
using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Input;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform;

public sealed class EnginePauseTests
{
    // What the game's pause does: a frame-start system that toggles the pause on P, and so still runs while paused.
    private sealed class PauseKey(Engine engine) : IFrameStartSystem
    {
        public int Runs { get; private set; }

        public void FrameStart()
        {
            // Counted before the key is read, so it shows how many frames reached this system,
            // paused or not.
            Runs++;
            if (engine.Input.GetKeyDown(Key.P))
            {
                engine.Paused = !engine.Paused;
            }
        }
    }

    private sealed class Watcher : Component
    {
        public int Steps { get; private set; }

        public int Ticks { get; private set; }

        public int Releases { get; private set; }

        public float Moved { get; private set; }

        protected internal override void FixedUpdate() => Steps++;

        protected internal override void Update()
        {
            Ticks++;
            if (Input.GetPointerUp())
            {
                Releases++;
            }
        }

        /// <summary>
        /// Rises from 0 to 10 over ten seconds, so any tween time that passed during a pause would
        /// show up in Moved.
        /// </summary>
        protected internal override void Start() => Tweens.Float(0f, 10f, 10f, v => Moved = v);
    }

    [Fact]
    public void APausedEngineHoldsEverythingButInputAndTheFrameStartSystemsAndGoesOnFromTheSameFrame()
    {
        var host = new HeadlessHost();
        var pause = new PauseKey(host.Engine);
        host.Engine.AddFrameStartSystem(pause);
        var watcher = host.Engine.Scenes.PersistentScene.CreateObject("Watcher").AddComponent<Watcher>();
        host.RunFrames(10);
        // Taken together after ten frames, to be compared as one tuple after the pause. RealTime
        // is included, as it must stand still too.
        var (steps, ticks, moved, time, real) = (watcher.Steps, watcher.Ticks, watcher.Moved, host.Engine.Time.GameTime, host.Engine.Time.RealTime);

        host.Input.TapKey(Key.P);
        host.RunFrames(30);

        Assert.True(host.Engine.Paused);
        // Ten frames before the pause and thirty from the key press on.
        Assert.Equal(40, pause.Runs);
        Assert.Equal((steps, ticks, moved, time, real), (watcher.Steps, watcher.Ticks, watcher.Moved, host.Engine.Time.GameTime, host.Engine.Time.RealTime));

        host.Input.TapKey(Key.P);
        host.RunFrames(1);
        Assert.False(host.Engine.Paused);
        // The frame that lifts the pause still runs no updates, so the count is that of the tenth
        // frame.
        Assert.Equal(ticks, watcher.Ticks);
        host.RunFrames(10);

        // Ten frames ran before and ten after: the game is where twenty frames take it.
        Assert.Equal(20, watcher.Ticks);
        Assert.InRange(host.Engine.Time.GameTime, (20 / 60.0) - 1e-6, (20 / 60.0) + 1e-6);
    }

    [Fact]
    public void APressReleasedDuringThePauseReadsAsReleasedInTheFirstFrameBack()
    {
        var host = new HeadlessHost();
        host.Engine.AddFrameStartSystem(new PauseKey(host.Engine));
        var watcher = host.Engine.Scenes.PersistentScene.CreateObject("Watcher").AddComponent<Watcher>();
        host.Input.SetPointer(new Vector2(100f, 100f), down: true);
        host.RunFrames(3);
        host.Input.TapKey(Key.P);
        host.RunFrames(2);
        // The button goes up while no component is being updated. The engine must keep the release
        // until a frame runs in which someone can see it.
        host.Input.SetPointer(new Vector2(100f, 100f), down: false);
        host.RunFrames(3);
        host.Input.TapKey(Key.P);
        host.RunFrames(1);
        // Still zero, since the frame that lifts the pause updates no component.
        Assert.Equal(0, watcher.Releases);

        host.RunFrames(1);
        Assert.Equal(1, watcher.Releases);
        // The release must be reported in one frame only, so more frames may not raise the count.
        host.RunFrames(3);
        Assert.Equal(1, watcher.Releases);
    }
}
