namespace Fletch.Platform.Scene;

/// <summary>Which per-frame list a component slot belongs to.</summary>
internal enum HookSlot
{
    Update,
    LateUpdate,
    FixedUpdate,
}
