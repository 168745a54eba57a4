namespace Fletch.Platform.Scene;

/// <summary>The lifecycle hooks the engine calls.</summary>
internal enum Hook
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDisable,
    OnDestroy,
}
