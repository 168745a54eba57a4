using Fletch.Platform.Injection;

namespace Fletch.Platform.Scene;

/// <summary>
/// A registered scene: its name, an optional installer that binds scene-level services into the scene's own container
/// (whose parent is the process-wide one) before any of its components is injected, and a builder that creates its objects.
/// The builder may yield fractions 0..1 to spread a long build over several frames during an asynchronous load.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Func<Scene, IEnumerable<float>> _build;

    /// <summary>A scene built in steps: each yielded fraction (0..1) ends one frame's share of the work.</summary>
    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> build, Action<DiContainer>? install = null)
    {
        Name = name;
        _build = build;
        Install = install;
    }

    /// <summary>A scene built in one go.</summary>
    public SceneDefinition(string name, Action<Scene> build, Action<DiContainer>? install = null)
        : this(name, scene => BuildAtOnce(scene, build), install)
    {
    }

    /// <summary>The scene's name, as given to the load calls.</summary>
    public string Name { get; }

    /// <summary>Binds scene-level services; runs before the builder.</summary>
    public Action<DiContainer>? Install { get; }

    internal IEnumerable<float> Build(Scene scene) => _build(scene);

    private static IEnumerable<float> BuildAtOnce(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield return 1f;
    }
}
