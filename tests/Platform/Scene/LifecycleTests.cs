/*
 * Checks the order of component hooks and how activation, destruction, parenting and exceptions
 * affect them. Recorder writes the name of each hook it receives to Events, and tests compare that
 * list after Instantiate, SetActive or a host frame. Awake and enable happen as soon as an active
 * object enters the engine, while start and the ticks need a frame. Events is often cleared midway
 * so that an assertion covers just the later part. Thrower, Counter and Plain serve the tests on
 * error handling and ticking.
 */
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Scene;

public sealed class LifecycleTests
{
    private sealed class Service
    {
    }

    /// <summary>
    /// Each hook adds its own name to Events, so a test can compare one list for both order and
    /// repetition. The optional callbacks run after the name is added and let a test act from
    /// inside a hook.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Events { get; } = new();

        public Service? Service { get; private set; }

        public Action<Recorder>? OnUpdate { get; set; }

        public Action<Recorder>? OnAwake { get; set; }

        protected internal override void Awake()
        {
            // The text depends on whether Service is already set, so the event itself shows
            // whether injection came before Awake.
            Events.Add(Service != null ? "awake(injected)" : "awake");
            OnAwake?.Invoke(this);
        }

        protected internal override void OnEnable() => Events.Add("enable");

        protected internal override void Start() => Events.Add("start");

        protected internal override void FixedUpdate() => Events.Add("fixed");

        protected internal override void Update()
        {
            Events.Add("update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Events.Add("late");

        protected internal override void OnDisable() => Events.Add("disable");

        protected internal override void OnDestroy() => Events.Add("destroy");

        /// <summary>
        /// No test calls this; the container does, while instantiating the template. It leaves an
        /// inject event to mark when.
        /// </summary>
        public void Construct(Service service)
        {
            Service = service;
            Events.Add("inject");
        }
    }

    private sealed class Thrower : Component
    {
        public int Ticks { get; private set; }

        protected internal override void Update()
        {
            // Counted before the throw, so Ticks is the number of attempts and shows that the
            // component goes on being updated.
            Ticks++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Counter : Component
    {
        public int Ticks { get; private set; }

        protected internal override void Update() => Ticks++;
    }

    /// <summary>
    /// Returns the sink beside the host so tests can search for logged errors. The caller must
    /// dispose the host.
    /// </summary>
    private static (HeadlessHost Host, MemorySink Log) NewHost()
    {
        var sink = new MemorySink();
        var log = new Log();
        log.AddSink(sink);
        var host = new HeadlessHost(new EngineOptions { Log = log });
        return (host, sink);
    }

    /// <summary>
    /// The factory builds a new, detached object on each call, and the hooks wait until the tree is
    /// brought into an engine.
    /// </summary>
    private static Template RecorderTemplate() => new("Rec", () =>
    {
        var root = new SceneObject();
        root.AddComponent<Recorder>();
        return root;
    });

    [Fact]
    public void HooksRunInDocumentedOrderForAnInjectedTemplate()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        host.Engine.Container.BindInstance(new Service());
        // With the fixed step equal to the 1/60 second frame, one Step gives one fixed event. At
        // the default, a single frame may give none, as the expected list in the next test shows.
        host.Engine.Time.FixedDeltaTime = 1f / 60f;

        var recorder = host.Engine.Container.Instantiate<Recorder>(RecorderTemplate());
        // Instantiate has gone as far as enable on its own; start is missing because it belongs to
        // the first frame.
        Assert.Equal(new[] { "inject", "awake(injected)", "enable" }, recorder.Events);

        host.Step();
        Assert.Equal(new[] { "inject", "awake(injected)", "enable", "start", "fixed", "update", "late" }, recorder.Events);

        recorder.Events.Clear();
        recorder.SceneObject.Destroy();
        Assert.False(recorder.IsDestroyed);
        host.Step();
        // Asked for between frames, the destroy waits for the end of the next frame, which still ticks the component.
        Assert.True(recorder.IsDestroyed);
        Assert.Equal(new[] { "fixed", "update", "late", "disable", "destroy" }, recorder.Events);
        recorder.Events.Clear();
        host.Step();
        // A further frame adds nothing, which shows that the destroyed component has left the
        // update loop.
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void DestroyDuringAFrameWaitsForTheEndOfTheFrame()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        var obj = host.Engine.CreateObject("Victim");
        var victim = obj.AddComponent<Recorder>();
        var killer = host.Engine.CreateObject("Killer").AddComponent<Recorder>();
        var seenAliveAfterDestroy = false;
        killer.OnUpdate = _ =>
        {
            obj.Destroy();
            // Read in the middle of the frame, right after Destroy was called: both the object and
            // its component must still count as alive.
            seenAliveAfterDestroy = !obj.IsDestroyed && !victim.IsDestroyed;
        };
        host.Step();

        Assert.True(seenAliveAfterDestroy);
        Assert.True(obj.IsDestroyed);
        // The victim was created before the killer, so it ticked in this frame before being destroyed at its end.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late", "disable", "destroy" }, victim.Events);
        Assert.DoesNotContain(host.Engine.ActiveOrPersistent.RootObjects, o => o.Name == "Victim");
    }

    [Fact]
    public void DestroyAfterDelayCountsGameTime()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        host.Engine.Time.TimeScale = 0.5f;
        var obj = host.Engine.CreateObject("Later");
        obj.Destroy(1f);
        // At 60 frames a second and half speed, one game second takes 120 frames. After 119 it is
        // still short; the two further frames pass the mark with one to spare for rounding.
        host.RunFrames(119);
        Assert.False(obj.IsDestroyed);
        host.RunFrames(2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeAndStopsItsRoutines()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        var parent = host.Engine.CreateObject("Parent");
        var child = parent.AddChild("Child");
        var recorder = child.AddComponent<Recorder>();
        var steps = 0;
        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }

        var handle = recorder.StartRoutine(Forever());
        host.RunFrames(3);
        // One step ran inside StartRoutine and one in each of the three frames.
        Assert.Equal(4, steps);

        // Switching off the parent stops the child's routine outright. The child's own flag stays
        // true, since ActiveInHierarchy also depends on its ancestors.
        parent.SetActive(false);
        Assert.False(handle.IsRunning);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // Removes the earlier events, including those of the deactivation, so an empty list
        // afterwards means that no hook ran while inactive.
        recorder.Events.Clear();
        host.RunFrames(3);
        Assert.Equal(4, steps);
        Assert.Empty(recorder.Events);

        parent.SetActive(true);
        host.Step();
        // Start ran once, long ago: reactivation enables and ticks without a second start or awake.
        Assert.Equal(new[] { "enable", "update", "late" }, recorder.Events);
    }

    [Fact]
    public void DisablingAComponentKeepsItsRoutinesRunning()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        var recorder = host.Engine.CreateObject("R").AddComponent<Recorder>();
        var handle = recorder.StartRoutine(Loop());
        // Here the component is disabled but its object stays active. Updates stop and the routine
        // goes on, unlike when the object itself is deactivated.
        recorder.Enabled = false;
        host.RunFrames(2);
        Assert.True(handle.IsRunning);
        Assert.DoesNotContain("update", recorder.Events);

        static IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void ComponentsOfAnInactiveObjectAwakeOnFirstActivation()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        var template = new Template("Sleeper", () =>
        {
            var root = new SceneObject();
            root.AddComponent<Recorder>();
            // Made inactive while still detached, so the component enters the engine without awake
            // or enable.
            root.SetActive(false);
            return root;
        });
        var obj = host.Engine.Instantiate(template);
        var recorder = obj.GetComponent<Recorder>()!;
        host.Step();
        Assert.Empty(recorder.Events);
        obj.SetActive(true);
        // Both hooks run inside SetActive, with no frame in between; start would follow in the
        // next frame.
        Assert.Equal(new[] { "awake", "enable" }, recorder.Events);
    }

    [Fact]
    public void AllComponentsOfANewTreeAwakeBeforeAnyIsEnabled()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        var order = new List<string>();
        var template = new Template("Pair", () =>
        {
            var root = new SceneObject();
            var a = root.AddComponent<Recorder>();
            var b = root.AddChild("Child").AddComponent<Recorder>();
            // The callbacks can be attached after AddComponent because Awake has not run yet while
            // the template is being built.
            a.OnAwake = _ => order.Add("awake a");
            b.OnAwake = _ => order.Add("awake b");
            return root;
        });
        var obj = host.Engine.Instantiate(template);
        Assert.Equal(new[] { "awake a", "awake b" }, order);
        // The shared list gives the awake order across the tree, parent before child; this checks
        // that each recorder was enabled once, after its own awake.
        Assert.All(obj.GetComponentsInChildren<Recorder>(), r => Assert.Equal(new[] { "awake", "enable" }, r.Events));
    }

    [Fact]
    public void AThrowingHookIsLoggedWithTheObjectNameAndTheFrameGoesOn()
    {
        var (host, sink) = NewHost();
        using var hostLifetime = host;
        var thrower = host.Engine.CreateObject("Grumpy").AddComponent<Thrower>();
        var counter = host.Engine.CreateObject("Calm").AddComponent<Counter>();
        // Grumpy is created first and so updates before Calm. Three ticks for both show that an
        // exception ends neither the frame nor the thrower's later updates.
        host.RunFrames(3);
        Assert.Equal(3, thrower.Ticks);
        Assert.Equal(3, counter.Ticks);
        Assert.True(sink.Contains("'Grumpy'", LogLevel.Error));
        Assert.True(sink.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void TicksFollowEnablingOrderAndSkipComponentsWithoutUpdate()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        var order = new List<string>();
        var a = host.Engine.CreateObject("A").AddComponent<Recorder>();
        var b = host.Engine.CreateObject("B").AddComponent<Recorder>();
        host.Engine.CreateObject("Plain").AddComponent<Plain>();
        a.OnUpdate = _ => order.Add("A");
        b.OnUpdate = _ => order.Add("B");
        // Plain overrides no hook, so of three live components just the two recorders are counted.
        Assert.Equal(2, host.Engine.TickingCount);

        // Enabling puts a component at the end of the update order, so A moves behind B although
        // it was created first.
        a.Enabled = false;
        a.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "B", "A" }, order);
    }

    [Fact]
    public void ReparentingALiveObjectUnderAnInactiveParentDisablesIt()
    {
        var (host, _) = NewHost();
        using var hostLifetime = host;
        var hidden = host.Engine.CreateObject("Hidden");
        hidden.SetActive(false);
        var obj = host.Engine.CreateObject("Mover");
        var recorder = obj.AddComponent<Recorder>();
        host.Step();
        // Drops the update from the frame before the move, which would otherwise make the last
        // assertion fail.
        recorder.Events.Clear();
        // The object keeps its own active flag; it stops ticking because its new parent is
        // inactive.
        obj.Transform.SetParent(hidden.Transform);
        Assert.False(obj.ActiveInHierarchy);
        host.Step();
        Assert.DoesNotContain("update", recorder.Events);
    }

    /// <summary>
    /// Must stay without an Update override, because the ticking count of 2 depends on it.
    /// </summary>
    private sealed class Plain : Component
    {
    }
}
