using System.Numerics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Weapon;

/// <summary>
/// Keeps the first-person bow at the lower right edge of whatever screen shape the player has. A grip fixed in metres hid
/// the right third of a 16:9 view and crowded a portrait one, enemies included: the grip is placed at a fraction of the
/// view's half-width instead, measured at the grip's depth, and follows a resized window.
/// </summary>
public sealed class WeaponFraming : Component
{
    private float _aspect;
    private RenderWorld _render = null!;

    /// <summary>The rig to place (the bow hands); its depth and height are kept, only its sideways place follows the screen.</summary>
    public Transform? Grip { get; set; }

    /// <summary>The view whose field of view and screen shape frame the grip.</summary>
    public Camera? Camera { get; set; }

    /// <summary>How far from the middle of the view towards its right edge the grip sits: 0 the middle, 1 the edge.</summary>
    public float ScreenFraction { get; set; } = 0.72f;

    /// <summary>
    /// Sideways limits in metres. The arrows leave from the bow, so the grip may not go further out than where the flights
    /// still converge on what the view aims at nearby (props a few metres off are hit by the arrow's line, not the view's).
    /// </summary>
    public float MinX { get; set; } = 0.16f;

    public float MaxX { get; set; } = 0.24f;

    /// <summary>The grip's sideways place for a screen of <paramref name="aspect"/> (width over height).</summary>
    public float GripX(float aspect)
    {
        var depth = Grip != null ? MathF.Abs(Grip.LocalPosition.Z) : 1f;
        var fov = Camera?.FieldOfView ?? 60f;
        var halfWidth = MathF.Tan(fov * 0.5f * MathF.PI / 180f) * aspect * depth;
        return Math.Clamp(halfWidth * ScreenFraction, MinX, MaxX);
    }

    protected override void Awake() => _render = RenderWorld.For(Engine);

    protected override void LateUpdate()
    {
        if (Grip == null)
        {
            return;
        }

        var aspect = _render.ScreenHeight > 0 ? _render.ScreenWidth / (float)_render.ScreenHeight : 16f / 9f;
        if (aspect == _aspect)
        {
            return;
        }

        _aspect = aspect;
        var position = Grip.LocalPosition;
        Grip.LocalPosition = new Vector3(GripX(aspect), position.Y, position.Z);
    }
}
