using Fletch.Platform.Injection;

namespace Fletch.Platform.Scene;

/// <summary>
/// Scenes by name: registration, the active scene, immediate and asynchronous loads that replace every open scene,
/// and the persistent scene of objects that survive loads. Loads are carried out in the scene phase at the end of a frame,
/// one at a time in request order. A load requested outside a frame (at start-up) happens at once.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _queue = new();
    private readonly List<Scene> _open = new();

    internal SceneManager(Engine engine, DiContainer rootContainer)
    {
        _engine = engine;
        PersistentScene = new Scene(engine, "Persistent", rootContainer, persistent: true) { IsLoaded = true };
        rootContainer.TargetScene = PersistentScene;
    }

    /// <summary>The scene of objects that survive loads; always loaded.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene most recently loaded, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Name of the active scene; empty before the first load.</summary>
    public string ActiveSceneName => ActiveScene?.Name ?? string.Empty;

    /// <summary>Names of every registered scene.</summary>
    public IReadOnlyCollection<string> RegisteredNames => _definitions.Keys;

    /// <summary>True while a load is queued or in progress.</summary>
    public bool IsLoading => _queue.Count > 0;

    /// <summary>
    /// How many loads have switched over to their scene so far. Systems that ready themselves for a new scene (the physics
    /// world tops its pools up once the scene's own bodies and joints are built) tell a fresh load by this changing.
    /// </summary>
    internal int Loads { get; private set; }

    /// <summary>Registers a scene; a second registration under the same name replaces the first.</summary>
    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    /// <summary>Registers a scene built in one go, with an optional installer for its container.</summary>
    public void Register(string name, Action<Scene> build, Action<DiContainer>? install = null) =>
        Register(new SceneDefinition(name, build, install));

    /// <summary>True when a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>
    /// Replaces every open scene by <paramref name="name"/>, building it completely in one go. Inside a frame this happens in that
    /// frame's scene phase; outside a frame, now. Throws for an unregistered name.
    /// </summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var operation = Enqueue(name);
        operation.Immediate = true;
        if (!_engine.InFrame)
        {
            ProcessLoads();
        }

        return operation;
    }

    /// <summary>
    /// Starts loading <paramref name="name"/> over the next frames. The returned operation's progress climbs to 0.9 while the scene
    /// is built; at the end of a later frame the open scenes are replaced and it is done. Throws for an unregistered name.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Enqueue(name);

    /// <summary>Moves an object (and its subtree) to the persistent scene so that it survives loads.</summary>
    public void MarkSurvivor(SceneObject obj)
    {
        if (obj.Scene == PersistentScene)
        {
            return;
        }

        if (obj.Parent != null)
        {
            obj.Transform.SetParent(null, worldPositionStays: true);
        }

        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(obj);
    }

    /// <summary>Runs the loads that are due; called by the engine in each frame's scene phase.</summary>
    internal void ProcessLoads()
    {
        // A load finished in this call may queue another from a hook; that one starts in a later frame.
        var budget = _queue.Count;
        while (_queue.Count > 0 && budget-- > 0)
        {
            var operation = _queue[0];
            if (!Step(operation))
            {
                return;
            }

            _queue.RemoveAt(0);
        }
    }

    private SceneLoadOperation Enqueue(string name)
    {
        if (!_definitions.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        var operation = new SceneLoadOperation(name);
        _queue.Add(operation);
        return operation;
    }

    /// <summary>Advances one load; true when it is finished.</summary>
    private bool Step(SceneLoadOperation operation)
    {
        if (!operation.Started)
        {
            operation.Started = true;
            var definition = _definitions[operation.SceneName];
            var container = _engine.Container.CreateChild();
            var scene = new Scene(_engine, operation.SceneName, container, persistent: false);
            container.TargetScene = scene;
            operation.Scene = scene;
            try
            {
                definition.Install?.Invoke(container);
                operation.Steps = definition.Build(scene).GetEnumerator();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Scene '{operation.SceneName}' failed to install", e);
                operation.Steps = null;
            }

            if (!operation.Immediate)
            {
                // The first share of the build happens now, the switch-over in a later frame.
                BuildStep(operation);
                return false;
            }
        }

        if (operation.Immediate)
        {
            while (BuildStep(operation))
            {
            }

            Activate(operation);
            return true;
        }

        if (operation.Steps != null && BuildStep(operation))
        {
            return false;
        }

        Activate(operation);
        return true;
    }

    /// <summary>Runs one build step; false when the build has ended.</summary>
    private bool BuildStep(SceneLoadOperation operation)
    {
        var steps = operation.Steps;
        if (steps == null)
        {
            operation.Progress = 0.9f;
            return false;
        }

        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{operation.SceneName}' failed to build", e);
            more = false;
        }

        if (!more)
        {
            steps.Dispose();
            operation.Steps = null;
            operation.Progress = 0.9f;
            return false;
        }

        operation.Progress = 0.9f * System.Math.Clamp(steps.Current, 0f, 1f);
        return true;
    }

    private void Activate(SceneLoadOperation operation)
    {
        var scene = operation.Scene!;
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            Unload(_open[i]);
        }

        _open.Clear();
        _open.Add(scene);
        ActiveScene = scene;
        scene.IsLoaded = true;
        Loads++;

        // Inject every object first so that no creation hook of the scene runs before all of its injections.
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            scene.Container.InjectTree(roots[i]);
        }

        for (var i = 0; i < roots.Count; i++)
        {
            _engine.IntegrateTree(roots[i]);
        }

        scene.ReserveRoots();
        operation.Progress = 1f;
        operation.IsDone = true;
        try
        {
            operation.RaiseCompleted();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"A completion handler of the load of '{operation.SceneName}' threw", e);
        }
    }

    private void Unload(Scene scene)
    {
        var roots = scene.RootObjects;
        while (roots.Count > 0)
        {
            _engine.DestroyNow(roots[^1]);
        }

        scene.IsLoaded = false;
    }
}
