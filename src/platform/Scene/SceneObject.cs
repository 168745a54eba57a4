namespace Fletch.Platform.Scene;

/// <summary>
/// An entity of the scene graph: a name, a <see cref="Transform"/>, an active flag, a layer, a tag and components.
/// A new object is detached: its components do nothing until it (or its root) is added to a scene.
/// Children follow their parent into and out of scenes, activity and destruction.
/// </summary>
public sealed class SceneObject
{
    internal const string DefaultName = "Object";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a detached, active object on the "Default" layer.</summary>
    public SceneObject(string name = DefaultName)
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The object's name (not unique).</summary>
    public string Name { get; set; }

    /// <summary>The object's placement and hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>A free-form tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer index (see <see cref="Layers"/>), 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value >= Layers.MaxLayers)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layer index must be 0..31.");
            }

            _layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The scene this object lives in; null while detached.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The engine of this object's scene, or null when detached.</summary>
    public Engine? Engine => Scene?.Engine;

    /// <summary>True once destroyed; a destroyed object never comes back.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object belongs to a scene that is running (its components receive hooks).</summary>
    public bool IsLive => Scene is { IsLoaded: true } && !IsDestroyed;

    /// <summary>The template this object was built from, when it is a template's root.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>This object's components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// Makes room for <paramref name="count"/> components in all, so that adding them later (in play: a joint for a pin) does not
    /// grow the list. At load; never shrinks it.
    /// </summary>
    public void EnsureComponentCapacity(int count) => _components.EnsureCapacity(count);

    /// <summary>Creates a child object (detached or live, like this one) and returns it.</summary>
    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name) { Layer = _layer };
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>. On a live active object its creation and enabled hooks run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for example with its fields set in an initializer).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Name}'.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        if (IsLive)
        {
            Engine!.ComponentAdded(component);
        }

        return component;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Finds a component of type T on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of type T on this object or a descendant (depth first), or null.
    /// Inactive descendants are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type T on this object and its descendants to <paramref name="results"/>, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectInChildren(results, includeInactive);
    }

    /// <summary>Every component of type T on this object and its descendants, as a new list (not for per-frame use).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The first component of type T on this object or an ancestor, nearest first, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Activates or deactivates the object. Deactivating disables its components and those below it and stops their
    /// routines; activating enables them again (and awakes those that never ran).
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && IsLive)
        {
            Engine!.HierarchyActivityChanged(this, isActive);
        }
    }

    /// <summary>Destroys this object and its descendants at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(float delay = 0f)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!IsLive)
        {
            // Nothing has run yet: a detached tree can simply be dropped.
            DestroyDetached();
            return;
        }

        Engine!.Destroy(this, delay);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || component.SceneObject != this)
        {
            return;
        }

        if (!IsLive)
        {
            component.IsDestroyed = true;
            _components.Remove(component);
            return;
        }

        Engine!.Destroy(component);
    }

    /// <summary>
    /// Keeps this object when scenes are replaced: it moves to the engine's persistent scene. A child is first detached to the root,
    /// keeping its world placement.
    /// </summary>
    public void SurviveSceneLoads()
    {
        if (Engine == null)
        {
            throw new InvalidOperationException($"'{Name}' must be in a scene before it can survive scene loads.");
        }

        Engine.Scenes.MarkSurvivor(this);
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void OnParentChanged(SceneObject? oldParent, bool wasActive)
    {
        var parent = Parent;
        if (Scene == null)
        {
            // A detached tree given a live parent joins that parent's scene and starts running.
            parent?.Scene?.AdoptTree(this);
            return;
        }

        if (parent == null)
        {
            Scene.AddRoot(this);
            NotifyActivity(wasActive);
            return;
        }

        if (parent.Scene == null)
        {
            LinkBack(oldParent);
            throw new InvalidOperationException($"'{Name}' is in a scene and cannot be parented to detached object '{parent.Name}'.");
        }

        if (oldParent == null)
        {
            Scene.RemoveRoot(this);
        }

        if (parent.Scene != Scene)
        {
            // Moving under another scene's object moves the whole subtree into that scene.
            SetSceneRecursive(parent.Scene);
        }

        NotifyActivity(wasActive);
    }

    private void NotifyActivity(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && IsLive)
        {
            Engine!.HierarchyActivityChanged(this, isActive);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetSceneRecursive(scene);
        }
    }

    private void LinkBack(SceneObject? oldParent) => Transform.LinkParent(oldParent?.Transform);

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (includeInactive || child._activeSelf)
            {
                child.CollectInChildren(results, includeInactive);
            }
        }
    }

    private void DestroyDetached()
    {
        IsDestroyed = true;
        foreach (var component in _components)
        {
            component.IsDestroyed = true;
        }

        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].SceneObject.DestroyDetached();
        }

        Transform.SetParent(null, worldPositionStays: false);
    }
}
