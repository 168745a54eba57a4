/*
 * Checks what one engine frame does and in what amount: which engine counts as running, how many
 * fixed steps follow from game time, how a quit ends the run, and that steady frames allocate
 * nothing. Small components attached to scene objects observe the frame from inside, and a
 * headless host drives it with steps of a fixed length. RunFrame is called directly where a test
 * needs a frame of its own length.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform;

public sealed class EngineFrameTests
{
    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public int Ticks { get; private set; }

        protected internal override void FixedUpdate() => Steps++;

        protected internal override void Update() => Ticks++;

        /// <summary>
        /// Never ends, and alternates a timed wait with a one-frame wait so that the allocation
        /// test goes through both kinds.
        /// </summary>
        public IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.05f);
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void RunningIsTheEngineOfTheFrameOnThisThreadAndNoneOutsideFrames()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var seen = new List<Fletch.Platform.Engine?>();
        first.Engine.CreateObject("A").AddComponent(new Probe(() => seen.Add(Fletch.Platform.Engine.Running)));
        second.Engine.CreateObject("B").AddComponent(new Probe(() => seen.Add(Fletch.Platform.Engine.Running)));
        first.Step();
        second.Step();

        // Each probe ran inside its own host's step, so the order shows that the second engine
        // took the first one's place. After both steps the value must be null again.
        Assert.Equal([first.Engine, second.Engine], seen);
        Assert.Null(Fletch.Platform.Engine.Running);
    }

    private sealed class Probe : Component
    {
        private readonly Action _probe;

        public Probe(Action probe)
        {
            _probe = probe;
        }

        protected internal override void Update() => _probe();
    }

    private sealed class Quitter : Component
    {
        public int QuitAtFrame { get; init; }

        public SceneObject? Doomed { get; init; }

        protected internal override void Update()
        {
            if (Time.FrameCount == QuitAtFrame)
            {
                // The second call checks that quitting twice is harmless. The destroy and the
                // store write come after the quit on purpose, since the rest of the frame must
                // still take effect.
                Engine.Quit();
                Engine.Quit();
                Doomed?.Destroy();
                Engine.Store!.SetString("written", "after the quit");
            }
        }
    }

    [Fact]
    public void AQuitFinishesItsFrameAndTheHostRunsNoFrameAfterIt()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fletch-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new Fletch.Platform.EngineOptions { DataDirectory = folder });
            var doomed = host.Engine.Scenes.PersistentScene.CreateObject("Doomed");
            host.Engine.Scenes.PersistentScene.CreateObject("Quitter").AddComponent(new Quitter { QuitAtFrame = 3, Doomed = doomed });
            // The condition is never true, so -1 reports that it was not met. The quit in frame 3
            // ends the run long before the limit of 100.
            Assert.Equal(-1, host.RunUntil(() => false, 100));
            Assert.True(host.HasQuit);
            Assert.Equal(3, host.Engine.Time.FrameCount);
            host.Step();
            host.RunFrames(10);
            host.RunSeconds(1f);
            Assert.Equal(3, host.Engine.Time.FrameCount);
            Assert.True(doomed.IsDestroyed);
            // A separate store reads the file while the host is still undisposed, so the value
            // must have been written without the help of disposal.
            var stored = new Fletch.Platform.Storage.KeyValueStore(host.Engine.Store!.FilePath, Fletch.Platform.Logging.Log.Silent());
            Assert.Equal("after the quit", stored.GetString("written"));
        }
        finally
        {
            // The host is declared inside the try block and so is disposed before this runs, which
            // means nothing is written to the folder after its removal.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Theory]
    // One real second at 60 frames: 50 steps of 0.02 s normally; slow motion (0.2 and 0.004 s) keeps 50 steps per real second.
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.2f, 0.004f, 50)]
    [InlineData(0.2f, 0.02f, 10)]
    [InlineData(0f, 0.02f, 0)]
    public void FixedStepsFollowGameTime(float timeScale, float fixedStep, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var counter = host.Engine.CreateObject("C").AddComponent<StepCounter>();
        host.Engine.Time.TimeScale = timeScale;
        host.Engine.Time.FixedDeltaTime = fixedStep;
        host.RunFrames(60);
        // One step either way is allowed because summed float times can land just before or after
        // a step's boundary. For example, a scale of 0.2 gives 0.2 seconds of game time, or 10
        // steps of 0.02.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps + 1);
        // Update runs once per frame whatever the time scale, even at zero.
        Assert.Equal(60, counter.Ticks);
    }

    [Fact]
    public void AHitchRunsAtMostTheCappedNumberOfSteps()
    {
        using var host = new HeadlessHost();
        var counter = host.Engine.CreateObject("C").AddComponent<StepCounter>();
        // A single frame of five seconds meets two limits: the frame time is cut to a third of a
        // second, and the steps to MaxFixedStepsPerFrame.
        host.Engine.RunFrame(5f);
        Assert.Equal(host.Engine.Time.MaxFixedStepsPerFrame, counter.Steps);
        Assert.Equal(1f / 3f, host.Engine.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 50; i++)
        {
            var counter = host.Engine.CreateObject($"C{i}").AddComponent<StepCounter>();
            counter.StartRoutine(counter.Loop());
            host.Engine.Tweens.MoveLocal(counter.Transform, new Vector3(0, 1, 0), 0.3f).SetLoops(-1, LoopType.Yoyo);
        }

        // Stays pending throughout, as the 720 frames run here cover only about 12 seconds.
        host.Engine.Tweens.DelayedCall(1000f, () => { });
        // Two seconds of warm-up take every 0.3 second tween and every routine through several
        // rounds, so first-time allocations are over before counting starts.
        host.RunFrames(120);
        Assert.Equal(0, AllocationProbe.Count(() => host.RunFrames(600)));
    }
}
