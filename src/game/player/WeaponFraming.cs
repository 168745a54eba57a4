using System.Numerics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Weapon;

/// <summary>
/// Keeps the first-person bow at the lower right edge of whatever screen shape the player has. A grip fixed in metres hid
/// the right third of a 16:9 view and crowded a portrait one, enemies included: the grip is placed at a fraction of the
/// view's half-width instead, measured at the grip's depth, and follows a resized window.
/// <para>
/// A screen narrower than the camera's <see cref="Camera.MinHorizontalAspect"/> keeps its horizontal field of view by widening
/// the vertical one, so the weapon keeps its size against the screen's width but would float up into the middle of the tall
/// view, over the stop. Each piece is lowered there by the extra half-height at its own depth, which keeps it as far above the
/// bottom edge, in screen widths, as on the widest screen that keeps the vertical field of view.
/// </para>
/// </summary>
public sealed class WeaponFraming : Component
{
    private float _aspect;
    private RenderWorld _render = null!;
    private Vector3 _gripRest;
    private Vector3[] _lowerRest = [];

    /// <summary>The rig to place (the bow hands); its depth and height are kept, only its sideways place follows the screen.</summary>
    public Transform? Grip { get; set; }

    /// <summary>The view whose field of view and screen shape frame the grip.</summary>
    public Camera? Camera { get; set; }

    /// <summary>How far from the middle of the view towards its right edge the grip sits: 0 the middle, 1 the edge.</summary>
    public float ScreenFraction { get; set; } = 0.8f;

    /// <summary>
    /// Sideways limits in metres: never so near the middle that the bow covers the aim, never so far out on a wide screen that
    /// only its tip shows. Arrows do not leave from the drawn bow, so these bound only the look.
    /// </summary>
    public float MinX { get; set; } = 0.2f;

    /// <summary>Other pieces of the weapon (the crossbow and its hands) that are only lowered on a narrow screen, never moved sideways.</summary>
    public Transform[] Lowered { get; set; } = [];

    public float MaxX { get; set; } = 0.5f;

    /// <summary>The grip's sideways place for a screen of <paramref name="aspect"/> (width over height).</summary>
    public float GripX(float aspect)
    {
        var depth = Grip != null ? MathF.Abs(Grip.LocalPosition.Z) : 1f;
        var fov = Camera?.VerticalFieldOfView(aspect) ?? 60f;
        var halfWidth = MathF.Tan(fov * 0.5f * MathF.PI / 180f) * aspect * depth;
        return Math.Clamp(halfWidth * ScreenFraction, MinX, MaxX);
    }

    /// <summary>
    /// How far, in metres per metre of depth, the weapon drops on a screen of <paramref name="aspect"/>: the extra half-height
    /// the widened vertical field of view adds, 0 where the camera keeps its own.
    /// </summary>
    public float DropPerDepth(float aspect)
    {
        if (Camera == null)
        {
            return 0f;
        }

        var own = System.Math.Clamp(Camera.FieldOfView, 1f, 179f);
        var drawn = Camera.VerticalFieldOfView(aspect);
        return drawn > own ? MathF.Tan(drawn * 0.5f * MathF.PI / 180f) - MathF.Tan(own * 0.5f * MathF.PI / 180f) : 0f;
    }

    protected override void Awake() => _render = RenderWorld.For(Engine);

    protected override void Start()
    {
        _gripRest = Grip?.LocalPosition ?? Vector3.Zero;
        _lowerRest = new Vector3[Lowered.Length];
        for (var i = 0; i < Lowered.Length; i++)
        {
            _lowerRest[i] = Lowered[i].LocalPosition;
        }
    }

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
        var drop = DropPerDepth(aspect);
        Grip.LocalPosition = new Vector3(GripX(aspect), _gripRest.Y - drop * MathF.Abs(_gripRest.Z), _gripRest.Z);
        for (var i = 0; i < Lowered.Length; i++)
        {
            var rest = _lowerRest[i];
            Lowered[i].LocalPosition = new Vector3(rest.X, rest.Y - drop * MathF.Abs(rest.Z), rest.Z);
        }
    }
}
