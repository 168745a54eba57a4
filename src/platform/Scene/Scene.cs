using System.Numerics;
using Fletch.Platform.Injection;

namespace Fletch.Platform.Scene;

/// <summary>
/// An open scene: its root objects and its own DI container (parent: the process-wide container).
/// Objects added before the scene is loaded wait; when the scene starts, its components are injected, awoken and enabled.
/// The engine's persistent scene holds the objects that survive scene loads.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Engine engine, string name, DiContainer container, bool persistent)
    {
        Engine = engine;
        Name = name;
        Container = container;
        IsPersistent = persistent;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The engine running this scene.</summary>
    public Engine Engine { get; }

    /// <summary>The scene's container; its installer's bindings live here.</summary>
    public DiContainer Container { get; }

    /// <summary>True for the engine's scene of objects that survive loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True from the moment the scene starts until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The scene's root objects. Do not keep the list across frames while objects come and go.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Creates an empty object in this scene (as a child of <paramref name="parent"/> when given).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Add(new SceneObject(name), parent);

    /// <summary>
    /// Adds a detached object tree to this scene, under <paramref name="parent"/> when given (local placement kept).
    /// When the scene is running, its components are awoken and enabled now; they are not injected (use a container for that).
    /// </summary>
    public SceneObject Add(SceneObject root, Transform? parent = null) => Place(root, parent, injector: null);

    /// <summary>Builds a copy of a template into this scene (not injected) and starts it.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) => Place(template.Build(), parent, injector: null);

    /// <summary>Builds a copy of a template at a world position and rotation and starts it.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = template.Build();
        SetWorldPlacement(root, parent, position, rotation);
        return Place(root, parent, injector: null);
    }

    /// <summary>The first active component of type T in this scene (depth first over the roots), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type T in this scene to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first root object with this name, or a descendant by path ("Root/Child"); null when absent.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name == rootName)
            {
                if (slash < 0)
                {
                    return _roots[i];
                }

                var found = _roots[i].Transform.Find(path[(slash + 1)..]);
                if (found != null)
                {
                    return found.SceneObject;
                }
            }
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    internal SceneObject Place(SceneObject root, Transform? parent, DiContainer? injector)
    {
        if (root.Scene != null)
        {
            throw new InvalidOperationException($"'{root.Name}' is already in scene '{root.Scene.Name}'.");
        }

        if (root.IsDestroyed)
        {
            throw new InvalidOperationException($"'{root.Name}' was destroyed and cannot be added to a scene.");
        }

        if (root.Parent != null)
        {
            throw new InvalidOperationException($"'{root.Name}' is not a root: add its root instead.");
        }

        if (parent != null && parent.SceneObject.Scene != this)
        {
            throw new InvalidOperationException($"Parent '{parent.SceneObject.Name}' is not in scene '{Name}'.");
        }

        if (parent != null)
        {
            root.Transform.LinkParent(parent);
        }

        root.SetSceneRecursive(this);
        if (parent == null)
        {
            _roots.Add(root);
        }

        injector?.InjectTree(root);
        if (IsLoaded)
        {
            Engine.IntegrateTree(root);
        }

        return root;
    }

    internal void AdoptTree(SceneObject root)
    {
        root.SetSceneRecursive(this);
        if (IsLoaded)
        {
            Engine.IntegrateTree(root);
        }
    }

    // Objects let go of during play (a prop's pieces, armour falling off, a jumper leaving its perch) become roots: a loaded
    // scene keeps room for that many more, so its root list does not grow on the frame one is let go.
    private const int RootHeadroom = 256;

    internal void ReserveRoots() => _roots.EnsureCapacity(_roots.Count + RootHeadroom);

    internal void AddRoot(SceneObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    /// <summary>Sets a detached root's local placement so that, once under <paramref name="parent"/>, it sits at the given world placement.</summary>
    internal static void SetWorldPlacement(SceneObject root, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            root.Transform.SetLocalPositionAndRotation(position, rotation);
            return;
        }

        root.Transform.SetLocalPositionAndRotation(
            Vector3.Transform(position, parent.WorldToLocalMatrix),
            Quaternion.Inverse(parent.Rotation) * rotation);
    }
}
