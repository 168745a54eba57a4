namespace Fletch.Platform.Scene;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> runs from 0 to 0.9 while the scene is being built (over one or more frames),
/// then the scene is switched in at the end of a later frame: the open scenes are destroyed, the new one starts,
/// <see cref="IsDone"/> becomes true and <see cref="Progress"/> 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    /// <summary>Name of the scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>0..0.9 while building, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is the active scene.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Raised once when the load is done, after the new scene's objects have started.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal Scene? Scene { get; set; }

    internal IEnumerator<float>? Steps { get; set; }

    internal bool Started { get; set; }

    internal bool Immediate { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
