using System.Numerics;
using Fletch.Platform.Audio;
using Fletch.Platform.Injection;
using Fletch.Platform.Input;
using Fletch.Platform.Logging;
using Fletch.Platform.Resources;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Fletch.Platform.Storage;
using Fletch.Platform.Time;
using Fletch.Platform.Tweening;

namespace Fletch.Platform;

/// <summary>
/// One running game: clocks, input, scenes, routines, tweens, the process-wide container and the store.
/// A host (the window, or <see cref="Hosting.HeadlessHost"/>) calls <see cref="RunFrame"/> once per frame. A frame runs, in order:
/// <list type="number">
/// <item>input (<see cref="InputState.BeginFrame"/>);</item>
/// <item>frame-start systems (the UI event dispatch, <see cref="IFrameStartSystem"/>);</item>
/// <item>fixed steps from an accumulator of game time, at most <see cref="EngineTime.MaxFixedStepsPerFrame"/>: pending first-frame hooks,
/// components' physics-step hooks, physics-step tweens, then the fixed-step systems (physics);</item>
/// <item>ticks: pending first-frame hooks, every <see cref="Component.Update"/>, then every <see cref="Component.LateUpdate"/>;</item>
/// <item>routines;</item>
/// <item>tweens and delayed calls;</item>
/// <item>scene loads;</item>
/// <item>end-of-frame destroys, then the store is written if it changed.</item>
/// </list>
/// Everything runs on the thread that calls <see cref="RunFrame"/>. Whoever creates an engine disposes it (see <see cref="Dispose"/>).
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly ComponentRunList _updates = new(HookSlot.Update);
    private readonly ComponentRunList _lateUpdates = new(HookSlot.LateUpdate);
    private readonly ComponentRunList _fixedUpdates = new(HookSlot.FixedUpdate);
    private readonly List<Component> _pendingStarts = new(64);
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameStartSystem> _frameStartSystems = new();
    private readonly List<IDrawPoseSystem> _drawPoseSystems = new();
    private bool _drawing;
    private readonly List<SceneObject> _destroyQueue = new(32);
    private readonly List<SceneObject> _destroyWork = new(32);
    private readonly List<Component> _componentDestroyQueue = new(8);
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new(16);
    private readonly List<IDisposable> _owned = new(4);
    private bool _disposed;
    private bool _firstFrameAfterHold;
    private IFrameProbe? _probe;
    private FramePhase _probePhase;
    private long _probeMark;

    /// <summary>Builds an engine with its process-wide container, which already binds the engine's own services.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? Log.Silent();
        Time = new EngineTime();
        Input = new InputState { Source = options.InputSource };
        RandomSeed = options.RandomSeed ?? System.Random.Shared.Next();
        Random = new Random(RandomSeed);
        Tweens = new TweenRunner(Log);
        Routines = new RoutineScheduler(Time, Log);
        Container = new DiContainer();
        Scenes = new SceneManager(this, Container);
        Resources = new ResourceRegistry(Log);
        Audio = new AudioMixer();
        if (options.DataDirectory != null)
        {
            Store = new KeyValueStore(Path.Combine(options.DataDirectory, KeyValueStore.FileName), Log);
        }

        Container.BindInstance(this);
        Container.BindInstance(Log);
        Container.BindInstance(Time);
        Container.BindInstance(Input);
        Container.BindInstance(Tweens);
        Container.BindInstance(Routines);
        Container.BindInstance(Scenes);
        Container.BindInstance(Resources);
        Container.BindInstance(Audio);
        if (Store != null)
        {
            Container.BindInstance(Store);
        }
    }

    /// <summary>The engine log.</summary>
    public Log Log { get; }

    /// <summary>Clocks and the time scale.</summary>
    public EngineTime Time { get; }

    /// <summary>This frame's input.</summary>
    public InputState Input { get; }

    /// <summary>
    /// The game's random numbers when nothing seeded its own: one sequence per engine, so engines side by side (tests) never draw
    /// from each other's. Main thread only, like the rest of the engine.
    /// </summary>
    public Random Random { get; }

    /// <summary>The seed <see cref="Random"/> started from (<see cref="EngineOptions.RandomSeed"/>, or one picked for this run).</summary>
    public int RandomSeed { get; }

    /// <summary>Tweens and delayed calls.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>Routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Scenes: registration, loading, the active scene.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Named assets loaded by path (settings records, templates, generated textures).</summary>
    public ResourceRegistry Resources { get; }

    /// <summary>The sound mixer; silent until a host with an audio device starts it.</summary>
    public AudioMixer Audio { get; }

    /// <summary>
    /// Holds the game still: while true a frame runs only input, the frame-start systems (so the interface still answers),
    /// scene loads, destroys and the store; the game and real clocks stand still, and fixed steps, ticks, routines, tweens and the
    /// world's sounds wait, to go on exactly where they were. A frame-start system may set or clear it: the frame in which it
    /// changes holds as well, so the game sees the very frames it would have seen without the pause. In the first frame after
    /// it, pointer buttons read as changed since the last frame that ran (a press released during the pause reads as released).
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The window the engine runs in, for settings that belong to it (full screen); null when headless.</summary>
    public Hosting.IHostWindow? HostWindow { get; set; }

    /// <summary>The process-wide container; each scene's container is its child.</summary>
    public DiContainer Container { get; }

    /// <summary>The key-value store, when the engine was given a data folder.</summary>
    public KeyValueStore? Store { get; }

    [ThreadStatic]
    private static Engine? _running;

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// How many frames a host has drawn (<see cref="BeginDraw"/>/<see cref="EndDraw"/> pairs) since the engine was made; stays 0
    /// under a host that never draws. What a frame shows is on screen once this has grown past the value read in that frame.
    /// </summary>
    public int DrawnFrames { get; private set; }

    /// <summary>
    /// The engine whose <see cref="RunFrame"/> is running on the calling thread, or null outside frames. Lets process-wide
    /// façades find their own game when several engines share a process (tests running games side by side).
    /// </summary>
    public static Engine? Running => _running;

    /// <summary>
    /// True once <see cref="Quit"/> was called. Hosts read it after each frame and end the application: the window closes after
    /// drawing that frame, the headless host runs no further frames. It never goes back to false.
    /// </summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>
    /// A diagnostic told what each phase, hook and system of a frame allocates (see <see cref="IFrameProbe"/>); null, the default,
    /// measures nothing. Set it between frames.
    /// </summary>
    public IFrameProbe? FrameProbe
    {
        get => _probe;
        set => _probe = value;
    }

    /// <summary>Number of components that get <see cref="Component.Update"/> each frame.</summary>
    public int TickingCount => _updates.Count;

    /// <summary>Adds a system advanced in every fixed step after the components (see <see cref="IFixedStepSystem"/>).</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);

    /// <summary>Removes a fixed-step system.</summary>
    public void RemoveFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Remove(system);

    /// <summary>Adds a system run every frame right after input, before the fixed steps and ticks (see <see cref="IFrameStartSystem"/>).</summary>
    public void AddFrameStartSystem(IFrameStartSystem system) => _frameStartSystems.Add(system);

    /// <summary>Removes a frame-start system.</summary>
    public void RemoveFrameStartSystem(IFrameStartSystem system) => _frameStartSystems.Remove(system);

    /// <summary>Adds a system that sets drawn poses around a host's drawing (see <see cref="IDrawPoseSystem"/>).</summary>
    public void AddDrawPoseSystem(IDrawPoseSystem system) => _drawPoseSystems.Add(system);

    /// <summary>
    /// Called by a host right before it draws the frame that <see cref="RunFrame"/> just made: interpolated bodies move to their
    /// drawn poses. Pair every call with <see cref="EndDraw"/> before the next frame runs; no game code may run in between.
    /// A call while already drawing does nothing.
    /// </summary>
    public void BeginDraw()
    {
        if (_drawing)
        {
            return;
        }

        _drawing = true;
        var alpha = Time.FixedAlpha;
        for (var i = 0; i < _drawPoseSystems.Count; i++)
        {
            _drawPoseSystems[i].BeginDraw(alpha);
        }
    }

    /// <summary>Called by a host right after drawing: every pose <see cref="BeginDraw"/> changed is put back exactly.</summary>
    public void EndDraw()
    {
        if (!_drawing)
        {
            return;
        }

        _drawing = false;
        DrawnFrames++;
        for (var i = _drawPoseSystems.Count - 1; i >= 0; i--)
        {
            _drawPoseSystems[i].EndDraw();
        }
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (see the class summary for the phases). Not after <see cref="Dispose"/>.</summary>
    public void RunFrame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (InFrame)
        {
            throw new InvalidOperationException("RunFrame is not re-entrant.");
        }

        InFrame = true;
        if (_probe != null)
        {
            _probePhase = FramePhase.Input;
            _probeMark = GC.GetAllocatedBytesForCurrentThread();
        }

        var outer = _running;
        _running = this;
        try
        {
            // The frame in which the pause begins or ends is held too, so the game sees the same frames as it would have
            // without the pause, only later.
            var wasPaused = Paused;
            Time.BeginFrame(wasPaused ? 0f : realDelta);
            Input.BeginFrame(wasPaused ? System.Math.Min(realDelta, Time.MaximumDeltaTime) : Time.UnscaledDeltaTime);
            if (_firstFrameAfterHold)
            {
                Input.RestoreButtonsBeforeHold();
                _firstFrameAfterHold = false;
            }

            ProbePhase(FramePhase.FrameStart);
            RunFrameStartSystems();
            if (Paused && !wasPaused)
            {
                Time.CancelFrameAdvance();
                Input.RememberButtonsBeforeHold();
            }

            _firstFrameAfterHold = wasPaused && !Paused;

            if (!Paused && !wasPaused)
            {
                ProbePhase(FramePhase.FixedSteps);
                RunFixedSteps();
                ProbePhase(FramePhase.Ticks);
                RunPendingStarts();
                _updates.Run(this, Hook.Update);
                _lateUpdates.Run(this, Hook.LateUpdate);
                ProbePhase(FramePhase.Routines);
                Routines.Step();
                ProbePhase(FramePhase.Tweens);
                Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            }

            Audio.TimeScale = Time.TimeScale;
            Audio.WorldPaused = Paused;
            ProbePhase(FramePhase.Loads);
            Scenes.ProcessLoads();
            ProbePhase(FramePhase.Destroys);
            ProcessDestroys();
            ProbePhase(FramePhase.Store);
            Store?.Flush();
            ProbeEnd();
        }
        finally
        {
            InFrame = false;
            _running = outer;
        }
    }

    /// <summary>
    /// Asks the host to end the application. The current frame runs to its end (so end-of-frame destroys happen and the store is
    /// written) and no frame follows; nothing else is torn down here. Safe to call more than once, inside or between frames.
    /// </summary>
    public void Quit()
    {
        if (!IsQuitRequested)
        {
            IsQuitRequested = true;
            Log.Info("Quit requested; the application ends after this frame.");
        }
    }

    /// <summary>Builds a copy of a template under <paramref name="parent"/>, or in the active scene (the persistent one before any load). Not injected.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        (parent?.SceneObject.Scene ?? ActiveOrPersistent).Instantiate(template, parent);

    /// <summary>Builds a copy of a template at a world placement, under <paramref name="parent"/> or in the active scene. Not injected.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        (parent?.SceneObject.Scene ?? ActiveOrPersistent).Instantiate(template, position, rotation, parent);

    /// <summary>Creates an empty object in the active scene (the persistent one before any load).</summary>
    public SceneObject CreateObject(string name) => ActiveOrPersistent.CreateObject(name);

    /// <summary>Destroys an object and its subtree at the end of this frame (of the next one when called between frames), or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.GameTime + delay));
            return;
        }

        if (!target.DestroyQueued)
        {
            target.DestroyQueued = true;
            _destroyQueue.Add(target);
        }
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyQueued)
        {
            return;
        }

        component.DestroyQueued = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>
    /// Ends the engine: writes the store if it changed since the last frame, then frees what the engine owns (the store's writer, the
    /// physics world's memory, cached assets). Scenes are not unloaded and no destroy hooks run, as when the process ends; objects still alive let go
    /// of what was freed. Call it between frames, once the host stops; later calls do nothing. The log is the caller's and stays open.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (InFrame)
        {
            throw new InvalidOperationException("An engine cannot be disposed inside its own frame.");
        }

        _disposed = true;
        try
        {
            Store?.Flush();
        }
        finally
        {
            Store?.Dispose();
            for (var i = _owned.Count - 1; i >= 0; i--)
            {
                _owned[i].Dispose();
            }

            _owned.Clear();
            Resources.UnloadAll();
        }
    }

    /// <summary>Hands a service built for this engine (the physics world) to it, to be disposed with it.</summary>
    internal void Own(IDisposable service) => _owned.Add(service);

    internal Scene.Scene ActiveOrPersistent => Scenes.ActiveScene ?? Scenes.PersistentScene;

    internal void Call(Component component, Hook hook)
    {
        var before = _probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0L;
        try
        {
            switch (hook)
            {
                case Hook.Awake:
                    component.Awake();
                    break;
                case Hook.OnEnable:
                    component.OnEnable();
                    break;
                case Hook.Start:
                    component.Start();
                    break;
                case Hook.Update:
                    component.Update();
                    break;
                case Hook.LateUpdate:
                    component.LateUpdate();
                    break;
                case Hook.FixedUpdate:
                    component.FixedUpdate();
                    break;
                case Hook.OnDisable:
                    component.OnDisable();
                    break;
                case Hook.OnDestroy:
                    component.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{hook} of {component.GetType().Name} on '{component.Name}' threw", e);
        }

        if (_probe != null)
        {
            ProbeSource(component, before);
        }
    }

    /// <summary>Awakes then enables the active part of a tree that has just become live or active.</summary>
    internal void IntegrateTree(SceneObject root)
    {
        if (!root.IsLive || !root.ActiveInHierarchy)
        {
            return;
        }

        AwakeTree(root);
        EnableTree(root);
    }

    internal void ComponentAdded(Component component)
    {
        var owner = component.SceneObject;
        if (!owner.ActiveInHierarchy)
        {
            return;
        }

        AwakeComponent(component);
        if (component.Enabled && owner.ActiveInHierarchy && !component.IsDestroyed)
        {
            EnableComponent(component);
        }
    }

    internal void ComponentEnabledChanged(Component component)
    {
        var owner = component.SceneObject;
        if (component.Enabled)
        {
            if (owner.IsLive && owner.ActiveInHierarchy && component.IsAwake && !component.EnableCalled && !component.IsDestroyed)
            {
                EnableComponent(component);
            }
        }
        else if (component.EnableCalled)
        {
            DisableComponent(component);
        }
    }

    internal void HierarchyActivityChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive)
        {
            IntegrateTree(obj);
        }
        else
        {
            DisableTree(obj);
            StopRoutinesOfInactiveOwners();
        }
    }

    /// <summary>Destroys an object and its subtree now: disabled hooks, destroy hooks, routines stopped, removed from its scene.</summary>
    internal void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (target.IsLive && target.ActiveInHierarchy)
        {
            DisableTree(target);
        }

        DestroyTreeHooks(target);
        MarkDestroyed(target);
        if (target.Parent != null)
        {
            target.Transform.LinkParent(null);
        }
        else
        {
            target.Scene?.RemoveRoot(target);
        }

        StopRoutinesOfInactiveOwners();
    }

    private void RunFrameStartSystems()
    {
        for (var i = 0; i < _frameStartSystems.Count; i++)
        {
            var before = _probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0L;
            try
            {
                _frameStartSystems[i].FrameStart();
                if (_probe != null)
                {
                    ProbeSource(_frameStartSystems[i], before);
                }
            }
            catch (Exception e)
            {
                Log.Error($"Frame-start system {_frameStartSystems[i].GetType().Name} threw", e);
            }
        }
    }

    private void RunFixedSteps()
    {
        var fixedDelta = Time.FixedDeltaTime;
        Time.FixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= fixedDelta - 1e-7)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                // Drop the backlog rather than fall further behind every frame.
                Time.FixedAccumulator = 0;
                break;
            }

            Time.InFixedStep = true;
            try
            {
                RunPendingStarts();
                _fixedUpdates.Run(this, Hook.FixedUpdate);
                Tweens.FixedUpdate(fixedDelta);
                for (var i = 0; i < _fixedSystems.Count; i++)
                {
                    var before = _probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0L;
                    try
                    {
                        _fixedSystems[i].FixedStep(fixedDelta);
                        if (_probe != null)
                        {
                            ProbeSource(_fixedSystems[i], before);
                        }
                    }
                    catch (Exception e)
                    {
                        Log.Error($"Fixed-step system {_fixedSystems[i].GetType().Name} threw", e);
                    }
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }

            Time.AdvanceFixed();
            Time.FixedAccumulator -= fixedDelta;
            steps++;
            // Slow motion may change the fixed step from inside a step.
            fixedDelta = Time.FixedDeltaTime;
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
        {
            return;
        }

        // Starts may enable more components; the count is read each time so they start in the same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var component = _pendingStarts[i];
            component.PendingStart = false;
            if (component.Started || component.IsDestroyed || !component.EnableCalled)
            {
                continue;
            }

            component.Started = true;
            Call(component, Hook.Start);
        }

        _pendingStarts.Clear();
    }

    private void AwakeTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                return;
            }

            AwakeComponent(components[i]);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                AwakeTree(child);
            }
        }
    }

    private void EnableTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                return;
            }

            if (component.Enabled && component.IsAwake && !component.EnableCalled && !component.IsDestroyed)
            {
                EnableComponent(component);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                EnableTree(child);
            }
        }
    }

    private void DisableTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].EnableCalled)
            {
                DisableComponent(components[i]);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                DisableTree(child);
            }
        }
    }

    private void AwakeComponent(Component component)
    {
        if (component.IsAwake || component.IsDestroyed)
        {
            return;
        }

        component.IsAwake = true;
        Call(component, Hook.Awake);
    }

    private void EnableComponent(Component component)
    {
        component.EnableCalled = true;
        var info = component.TypeInfo;
        if (info.HasUpdate)
        {
            _updates.Add(component);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdates.Add(component);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdates.Add(component);
        }

        if (!component.Started && !component.PendingStart)
        {
            component.PendingStart = true;
            _pendingStarts.Add(component);
        }

        Call(component, Hook.OnEnable);
    }

    private void DisableComponent(Component component)
    {
        component.EnableCalled = false;
        _updates.Remove(component);
        _lateUpdates.Remove(component);
        _fixedUpdates.Remove(component);
        Call(component, Hook.OnDisable);
    }

    private void DestroyTreeHooks(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsDestroyed)
            {
                component.IsDestroyed = true;
                if (component.IsAwake)
                {
                    Call(component, Hook.OnDestroy);
                }

                component.ReleaseSubscriptions();
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTreeHooks(children[i].SceneObject);
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].SceneObject);
        }
    }

    private void ProbePhase(FramePhase next)
    {
        if (_probe == null)
        {
            return;
        }

        ProbeEnd();
        _probePhase = next;
        _probeMark = GC.GetAllocatedBytesForCurrentThread();
    }

    private void ProbeEnd()
    {
        if (_probe == null)
        {
            return;
        }

        _probe.PhaseEnded(_probePhase, GC.GetAllocatedBytesForCurrentThread() - _probeMark);
        // What the probe itself allocates is not the frame's.
        _probeMark = GC.GetAllocatedBytesForCurrentThread();
    }

    private void ProbeSource(object source, long before)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0)
        {
            var mark = GC.GetAllocatedBytesForCurrentThread();
            _probe!.Allocated(_probePhase, source, bytes);
            // Keep the phase's own figure clear of what the probe allocated just now.
            _probeMark += GC.GetAllocatedBytesForCurrentThread() - mark;
        }
    }

    private void StopRoutinesOfInactiveOwners() => Routines.StopWhere(static owner => owner.IsDestroyed || !owner.IsAttached || !owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroyed);

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (target.IsDestroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                }
                else if (Time.GameTime >= due)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(target);
                }
            }
        }

        while (_componentDestroyQueue.Count > 0)
        {
            var component = _componentDestroyQueue[^1];
            _componentDestroyQueue.RemoveAt(_componentDestroyQueue.Count - 1);
            DestroyComponentNow(component);
        }

        while (_destroyQueue.Count > 0)
        {
            // Destroy hooks may destroy more objects; those join the next round of this loop.
            _destroyWork.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (var i = 0; i < _destroyWork.Count; i++)
            {
                var target = _destroyWork[i];
                target.DestroyQueued = false;
                DestroyNow(target);
            }

            _destroyWork.Clear();
        }
    }

    private void DestroyComponentNow(Component component)
    {
        component.DestroyQueued = false;
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.EnableCalled)
        {
            DisableComponent(component);
        }

        component.IsDestroyed = true;
        if (component.IsAwake)
        {
            Call(component, Hook.OnDestroy);
        }

        component.ReleaseSubscriptions();
        Routines.StopOwnedBy(component);
        component.SceneObject.RemoveComponentEntry(component);
    }
}
