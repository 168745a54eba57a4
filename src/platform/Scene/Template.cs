using System.Numerics;

namespace Fletch.Platform.Scene;

/// <summary>
/// A named factory of object trees (what an editor would call a prefab). <see cref="Build"/> makes a fresh, detached tree
/// with its components and their references wired; nothing runs until the tree is added to a scene
/// (<see cref="Scene.Instantiate(Template, Transform?)"/>, or through a container to have it injected first).
/// The root placement of the first build is remembered so that copies can be put back where the template had them.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;
    private bool _placementKnown;

    /// <summary>Creates a template from a builder that returns a new detached root each call.</summary>
    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name; copies are named after it.</summary>
    public string Name { get; }

    /// <summary>Local position of the template's root (known after the first build).</summary>
    public Vector3 RootPosition { get; private set; }

    /// <summary>Local rotation of the template's root.</summary>
    public Quaternion RootRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Local scale of the template's root.</summary>
    public Vector3 RootScale { get; private set; } = Vector3.One;

    /// <summary>Builds a new detached copy. Its root is named after the template and remembers the template.</summary>
    public SceneObject Build()
    {
        var root = _build();
        if (root.Scene != null)
        {
            throw new InvalidOperationException($"Template '{Name}' returned an object that is already in a scene.");
        }

        if (!_placementKnown)
        {
            RootPosition = root.Transform.LocalPosition;
            RootRotation = root.Transform.LocalRotation;
            RootScale = root.Transform.LocalScale;
            _placementKnown = true;
        }

        if (string.IsNullOrEmpty(root.Name) || root.Name == SceneObject.DefaultName)
        {
            root.Name = Name;
        }

        root.SourceTemplate = this;
        return root;
    }

    /// <summary>Puts a transform back to the template root's local placement.</summary>
    public void ResetPlacement(Transform transform)
    {
        if (!_placementKnown)
        {
            Build();
        }

        transform.LocalPosition = RootPosition;
        transform.LocalRotation = RootRotation;
        transform.LocalScale = RootScale;
    }
}
