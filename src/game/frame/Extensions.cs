using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Infrastructure;

/// <summary>The shared UI hit test: is a screen point on a UI element?</summary>
public static class Extensions
{
    private static readonly int UiLayer = Layers.NameToLayer("UI");

    /// <summary>
    /// True when the topmost UI element under <paramref name="screenPosition"/> (pixels, top-left origin) is on the layer named
    /// "UI"; false when nothing is hit or the topmost element sits on another layer.
    /// </summary>
    public static bool IsUiElement(this Engine engine, Vector2 screenPosition) =>
        UIRaycast(engine, screenPosition) is { } hit && hit.Layer == UiLayer;

    /// <summary>The scene object of the topmost UI element under the point, or null.</summary>
    public static SceneObject? UIRaycast(Engine engine, Vector2 screenPosition) =>
        UISystem.For(engine).Events.TryRaycast(screenPosition, out var hit) ? hit.SceneObject : null;
}
