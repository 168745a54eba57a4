using System.Numerics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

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
/// <para>
/// On a tall screen that drop would take the bow's lower limb under the bottom edge and behind an ad banner, so it stops where
/// a piece's lowest point (<see cref="GripLowest"/>, <see cref="LoweredLowest"/>) comes to rest just above the banner (the
/// HUD's bottom inset) or the bottom edge. A screen that keeps the vertical field of view never drops, and is never touched.
/// </para>
/// </summary>
public sealed class WeaponFraming : Component
{
    // A forearm is never drawn longer than this many times its own length.
    private const float MaxForearmStretch = 4f;

    private float _aspect;
    private float _inset = -1f;
    private RenderWorld _render = null!;
    private Canvas? _hudCanvas;
    private Vector3 _gripRest;
    private Vector3[] _lowerRest = [];
    private Vector3 _inView;
    private Vector3[] _forearmRest = [];
    private Vector3[] _forearmScale = [];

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

    /// <summary>
    /// The lowest point of what the grip carries (the bow's lower tip), in the grip's own space; none leaves the grip's drop
    /// unbounded.
    /// </summary>
    public Vector3? GripLowest { get; set; }

    /// <summary>
    /// The lowest point of the lowered pieces that must stay in view, in the space of the first of <see cref="Lowered"/>; they
    /// all drop together by as much as it allows. None leaves their drop unbounded.
    /// </summary>
    public Vector3? LoweredLowest { get; set; }

    /// <summary>
    /// The forearms that reach from the fists down out of the view, each a capsule along its own Y from its parent's origin (the
    /// fist) to twice its rest place. Where the weapon is held up on a tall screen they are lengthened on past the screen's
    /// edge, or they would end in mid-air.
    /// </summary>
    public Transform[] Forearms { get; set; } = [];

    /// <summary>Gap kept between a lowest point and the banner or the bottom edge, as a fraction of the screen's height.</summary>
    public float BottomMargin { get; set; } = 0.03f;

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

    /// <summary>
    /// How far, in metres per metre of depth, a piece at <paramref name="rest"/> (its place in this object's space, before any
    /// drop) may drop before <paramref name="lowest"/> (the same piece's lowest point, also in this object's space) goes lower
    /// on the screen than <paramref name="clearance"/> (the part of the screen's height kept free at the bottom) and a margin.
    /// 0 when it is there already; the view is the camera this object is carried in, square to it.
    /// </summary>
    public float DropRoom(float aspect, Vector3 rest, Vector3 lowest, float clearance)
    {
        var depth = -(_inView.Z + lowest.Z);
        var restDepth = MathF.Abs(rest.Z);
        if (Camera == null || depth <= 1e-3f || restDepth <= 1e-4f)
        {
            return 0f;
        }

        // The bottom of what stays free, in metres below the view's axis at the lowest point's depth.
        var halfTan = MathF.Tan(Camera.VerticalFieldOfView(aspect) * 0.5f * MathF.PI / 180f);
        var floor = -halfTan * depth * (1f - 2f * Math.Clamp(clearance + BottomMargin, 0f, 1f));
        return Math.Max(0f, (_inView.Y + lowest.Y - floor) / restDepth);
    }

    protected override void Start()
    {
        // Where this object rides in the view at rest: the hands sway it a little later on.
        _inView = Camera != null ? Camera.Transform.InverseTransformPoint(Transform.Position) : Vector3.Zero;
        // The HUD is made once at start-up and lives in the persistent scene; a development scene may have none.
        _hudCanvas = Engine.Scenes.PersistentScene.FindObjectOfType<UI.Hud>(includeInactive: true)?.GetComponentInParent<Canvas>();
        _gripRest = Grip?.LocalPosition ?? Vector3.Zero;
        _forearmRest = new Vector3[Forearms.Length];
        _forearmScale = new Vector3[Forearms.Length];
        for (var i = 0; i < Forearms.Length; i++)
        {
            _forearmRest[i] = Forearms[i].LocalPosition;
            _forearmScale[i] = Forearms[i].LocalScale;
        }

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
        // The banner comes and goes with the ads, and the HUD moves its bottom edge up over it.
        var inset = _hudCanvas?.BottomInset ?? 0f;
        if (aspect == _aspect && inset == _inset)
        {
            return;
        }

        _aspect = aspect;
        _inset = inset;
        var drop = DropPerDepth(aspect);
        var gripDrop = drop;
        var loweredDrop = drop;
        if (drop > 0f)
        {
            var clearance = _render.ScreenHeight > 0 ? inset / _render.ScreenHeight : 0f;
            var grip = new Vector3(GripX(aspect), _gripRest.Y, _gripRest.Z);
            if (GripLowest is { } gripLowest)
            {
                gripDrop = MathF.Min(drop, DropRoom(aspect, grip, grip + Vector3.Transform(gripLowest, Grip.LocalRotation), clearance));
            }

            if (LoweredLowest is { } loweredLowest && Lowered.Length > 0)
            {
                var first = _lowerRest[0];
                loweredDrop = MathF.Min(drop, DropRoom(aspect, first, first + Vector3.Transform(loweredLowest, Lowered[0].LocalRotation), clearance));
            }
        }

        Grip.LocalPosition = new Vector3(GripX(aspect), _gripRest.Y - gripDrop * MathF.Abs(_gripRest.Z), _gripRest.Z);
        for (var i = 0; i < Lowered.Length; i++)
        {
            var rest = _lowerRest[i];
            Lowered[i].LocalPosition = new Vector3(rest.X, rest.Y - loweredDrop * MathF.Abs(rest.Z), rest.Z);
        }

        if (drop > 0f)
        {
            ReachOutOfView(aspect);
        }
    }

    // Each forearm is lengthened, in quarters of its own length, until its far end is out of the view (below or beside it, or
    // behind the eye); one that already leaves the view keeps its length.
    private void ReachOutOfView(float aspect)
    {
        if (Camera == null)
        {
            return;
        }

        var view = Camera.Transform;
        var halfTan = MathF.Tan(Camera.VerticalFieldOfView(aspect) * 0.5f * MathF.PI / 180f);
        for (var i = 0; i < Forearms.Length; i++)
        {
            var forearm = Forearms[i];
            var parent = forearm.Parent;
            if (parent == null)
            {
                continue;
            }

            var fist = view.InverseTransformPoint(parent.Position);
            var elbow = view.InverseTransformPoint(parent.TransformPoint(_forearmRest[i] * 2f));
            var stretch = 1f;
            while (stretch < MaxForearmStretch && InView(fist + (elbow - fist) * stretch, halfTan, aspect))
            {
                stretch += 0.25f;
            }

            forearm.LocalPosition = _forearmRest[i] * stretch;
            forearm.LocalScale = _forearmScale[i] with { Y = _forearmScale[i].Y * stretch };
        }
    }

    // With some room to spare: the capsule's round end and its thickness reach a little past the point.
    private static bool InView(Vector3 point, float halfTan, float aspect)
    {
        var depth = -point.Z;
        if (depth <= 0.05f)
        {
            return false;
        }

        var y = point.Y / (halfTan * depth);
        var x = point.X / (halfTan * aspect * depth);
        return y > -1.1f && MathF.Abs(x) < 1.1f;
    }
}
