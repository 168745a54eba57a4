using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Rendering;

/// <summary>
/// A viewpoint at its object's placement, looking along the object's forward (−Z) with its up (+Y). Listed in the
/// <see cref="RenderWorld"/> while enabled and active; the window draws cameras in <see cref="Depth"/> order, each into its
/// <see cref="Viewport"/> of the window or of its <see cref="TargetTexture"/>.
/// <para>
/// Matrices are System.Numerics, right-handed, row-vector convention (<c>Vector4.Transform(v, View * Projection)</c>), clip
/// depth 0 at the near plane and 1 at the far one — the same layout MonoGame's <c>Matrix</c> uses, so they pass across
/// unchanged. Screen points are pixels with the origin at the top-left and y pointing down (the input layer's convention); the
/// z of a screen point is the distance in front of the camera in world units.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera <see cref="RenderWorld.MainCamera"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private RenderWorld? _world;
    private float _depth;

    /// <summary>Vertical field of view in degrees (perspective), 60 by default. Clamped to 1..179 when used.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The narrowest width-to-height ratio whose horizontal field of view the camera keeps (0, the default, keeps the vertical
    /// one on every screen). On a viewport narrower than this, such as a portrait phone, the vertical field of view widens so the
    /// sides of the view stay where they are on a screen of this ratio; on a wider one <see cref="FieldOfView"/> holds as it is.
    /// </summary>
    public float MinHorizontalAspect { get; set; }

    /// <summary>The widest vertical field of view in degrees that <see cref="MinHorizontalAspect"/> may widen to (140 by default: enough for a 9:21 phone held upright).</summary>
    public float MaxFieldOfView { get; set; } = 140f;

    /// <summary>Distance of the near clip plane, world units (0.1 by default).</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Distance of the far clip plane, world units (500 by default).</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>What is cleared before drawing (the scene's sky colour by default).</summary>
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    /// <summary>The fill colour for <see cref="CameraClearMode.SolidColor"/>.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order: lower depth draws first, so a higher one draws on top. Equal depths keep enabling order.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth != value)
            {
                _depth = value;
                _world?.CameraOrderChanged();
            }
        }
    }

    /// <summary>Layers this camera draws (all by default).</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units when <see cref="Orthographic"/> (5 by default).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the target drawn into (the whole target by default).</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>Where to draw instead of the window; null draws to the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width of what the camera draws into: its target texture, else the window (<see cref="RenderWorld.ScreenWidth"/>, needs a live scene).</summary>
    public int PixelWidth => TargetTexture?.Width ?? World.ScreenWidth;

    /// <summary>Height of what the camera draws into: its target texture, else the window.</summary>
    public int PixelHeight => TargetTexture?.Height ?? World.ScreenHeight;

    /// <summary>The world-to-view matrix: the camera's position and turn, ignoring its scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var transform = Transform;
            var position = transform.Position;
            return Matrix4x4.CreateLookAt(position, position + transform.Forward, transform.Up);
        }
    }

    /// <summary>The view-to-clip matrix for a viewport of the given width-to-height ratio.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        var near = MathF.Max(NearClip, 1e-4f);
        var far = MathF.Max(FarClip, near + 1e-3f);
        if (Orthographic)
        {
            var height = MathF.Max(OrthographicSize, 1e-4f) * 2f;
            return Matrix4x4.CreateOrthographic(height * aspect, height, near, far);
        }

        var fov = VerticalFieldOfView(aspect) * MathUtil.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
    }

    /// <summary>
    /// The vertical field of view in degrees drawn on a viewport of the given width-to-height ratio: <see cref="FieldOfView"/>,
    /// widened on a viewport narrower than <see cref="MinHorizontalAspect"/> up to <see cref="MaxFieldOfView"/>, always within 1..179.
    /// </summary>
    public float VerticalFieldOfView(float aspect)
    {
        var fov = System.Math.Clamp(FieldOfView, 1f, 179f);
        if (!(aspect > 0f) || !float.IsFinite(aspect) || aspect >= MinHorizontalAspect)
        {
            return fov;
        }

        var halfTan = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * MinHorizontalAspect / aspect;
        var widened = 2f * MathF.Atan(halfTan) * MathUtil.Rad2Deg;
        return System.Math.Clamp(widened, fov, System.Math.Clamp(MathF.Max(MaxFieldOfView, fov), 1f, 179f));
    }

    /// <summary>The horizontal field of view in degrees drawn on a viewport of the given width-to-height ratio (perspective).</summary>
    public float HorizontalFieldOfView(float aspect)
    {
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        var halfTan = MathF.Tan(VerticalFieldOfView(aspect) * 0.5f * MathUtil.Deg2Rad) * aspect;
        return 2f * MathF.Atan(halfTan) * MathUtil.Rad2Deg;
    }

    /// <summary>View then projection, for a viewport of the given width-to-height ratio.</summary>
    public Matrix4x4 ViewProjectionMatrix(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>The viewport's width over height on a target of the given size.</summary>
    public float GetAspect(float targetWidth, float targetHeight)
    {
        var rect = GetPixelRect(targetWidth, targetHeight);
        return rect.W > 0f && rect.Z > 0f ? rect.Z / rect.W : 1f;
    }

    /// <summary>The viewport in pixels of a target of the given size: (left, top, width, height).</summary>
    public Vector4 GetPixelRect(float targetWidth, float targetHeight)
    {
        var v = Viewport;
        return new Vector4(v.X * targetWidth, v.Y * targetHeight, v.Width * targetWidth, v.Height * targetHeight);
    }

    /// <summary>The camera's view volume for culling, on a target of the given size.</summary>
    public Frustum GetFrustum(float targetWidth, float targetHeight) => new(ViewProjectionMatrix(GetAspect(targetWidth, targetHeight)));

    /// <summary>
    /// The ray from the near plane through a pixel of a target of the given size. The centre of the viewport gives the
    /// camera's forward direction.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixel, float targetWidth, float targetHeight)
    {
        var rect = GetPixelRect(targetWidth, targetHeight);
        var ndc = PixelToNdc(pixel, rect);
        if (!Matrix4x4.Invert(ViewProjectionMatrix(rect.Z / MathF.Max(rect.W, 1e-6f)), out var inverse))
        {
            return new Ray(Transform.Position, Transform.Forward);
        }

        var near = Unproject(new Vector3(ndc, 0f), inverse);
        var far = Unproject(new Vector3(ndc, 1f), inverse);
        return new Ray(near, far - near);
    }

    /// <summary>The ray through a pixel of this camera's own target (see <see cref="PixelWidth"/>).</summary>
    public Ray ScreenPointToRay(Vector2 pixel) => ScreenPointToRay(pixel, PixelWidth, PixelHeight);

    /// <summary>
    /// The pixel where a world point appears on a target of the given size, and (in z) its distance in front of the camera;
    /// z is negative for points behind it, whose x and y are then meaningless.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float targetWidth, float targetHeight)
    {
        var rect = GetPixelRect(targetWidth, targetHeight);
        var view = ViewMatrix;
        var clip = Vector4.Transform(new Vector4(world, 1f), view * ProjectionMatrix(rect.Z / MathF.Max(rect.W, 1e-6f)));
        var depth = -Vector3.Transform(world, view).Z;
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3(rect.X + (ndc.X + 1f) * 0.5f * rect.Z, rect.Y + (1f - ndc.Y) * 0.5f * rect.W, depth);
    }

    /// <summary>The pixel where a world point appears on this camera's own target.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelWidth, PixelHeight);

    /// <summary>The world point at a pixel (x, y) and a distance z in front of the camera, on a target of the given size.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, float targetWidth, float targetHeight)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y), targetWidth, targetHeight);
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        var start = Vector3.Dot(ray.Origin - Transform.Position, forward);
        // Walk from the near plane until the distance along forward reaches z.
        var t = MathF.Abs(along) > 1e-9f ? (screen.Z - start) / along : 0f;
        return ray.GetPoint(t);
    }

    /// <summary>The world point at a pixel and distance of this camera's own target.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, PixelWidth, PixelHeight);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _world ??= RenderWorld.For(Engine);
        _world.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _world?.Remove(this);

    private RenderWorld World => _world ?? RenderWorld.For(Engine);

    private static Vector2 PixelToNdc(Vector2 pixel, Vector4 rect) => new(
        (pixel.X - rect.X) / MathF.Max(rect.Z, 1e-6f) * 2f - 1f,
        1f - (pixel.Y - rect.Y) / MathF.Max(rect.W, 1e-6f) * 2f);

    private static Vector3 Unproject(Vector3 ndc, in Matrix4x4 inverseViewProjection)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inverseViewProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
