/*
 * Checks that a camera's projection, screen and ray functions agree with one another, mostly by
 * running a point through one function and back through its inverse. MakeCamera supplies the
 * placed cameras, while the tests of target textures and window shape build their own host because
 * they need default placement or the engine's screen size. Screen points are (x, y, depth), where
 * depth is the distance along the camera's forward direction. The theories fed by Setups cover
 * rotated, orthographic and partial-viewport cameras, so a formula that holds only for a
 * full-window perspective view fails here.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Platform.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Window size in pixels handed to the camera calls; 1280 by 720 is 16:9, and the fractional
    /// viewports in Setups are multiplied by it.
    /// </summary>
    private const float Width = 1280f;
    private const float Height = 720f;

    /// <summary>Camera placements: Euler angles, orthographic, and the viewport (x, y, width, height) as fractions.</summary>
    public static TheoryData<Vector3, bool, Vector4> Setups => new()
    {
        { Vector3.Zero, false, new Vector4(0f, 0f, 1f, 1f) },
        { new Vector3(-20f, 135f, 0f), false, new Vector4(0f, 0f, 1f, 1f) },
        { new Vector3(10f, -60f, 25f), false, new Vector4(0.5f, 0.25f, 0.5f, 0.5f) },
        { new Vector3(30f, 200f, 0f), true, new Vector4(0f, 0f, 1f, 1f) },
        { new Vector3(-5f, 40f, -10f), true, new Vector4(0.1f, 0.6f, 0.3f, 0.4f) },
    };

    /// <summary>
    /// Ties the viewport's middle pixel to the forward axis in both directions: pixel to ray, then
    /// world point to pixel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setups))]
    public void TheViewportCentreLooksAlongForwardBothWays(Vector3 euler, bool orthographic, Vector4 viewport)
    {
        var camera = MakeCamera(euler, orthographic, viewport);
        // The viewport's Y fraction counts from the top, as screen Y does. For (0.1, 0.6, 0.3,
        // 0.4) the centre is (0.25 * 1280, 0.8 * 720) = (320, 576); counting from the bottom would
        // give y = 144 and fail.
        var center = new Vector2((viewport.X + viewport.Z * 0.5f) * Width, (viewport.Y + viewport.W * 0.5f) * Height);

        var ray = camera.ScreenPointToRay(center, Width, Height);
        MeshChecks.AssertNear(camera.Transform.Forward, ray.Direction, 1e-4f);
        // The ray starts on the near plane, straight ahead of the camera.
        MeshChecks.AssertNear(camera.Transform.Position + camera.Transform.Forward * camera.NearClip, ray.Origin, 1e-3f);

        // Depth is measured from the camera's position, not from the near plane, so a point 12
        // units ahead must come back with Z = 12.
        var ahead = camera.Transform.Position + camera.Transform.Forward * 12f;
        var screen = camera.WorldToScreenPoint(ahead, Width, Height);
        Assert.Equal(center.X, screen.X, 0.05f);
        Assert.Equal(center.Y, screen.Y, 0.05f);
        Assert.Equal(12f, screen.Z, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void ScreenPointsRoundTripThroughTheWorld(Vector3 euler, bool orthographic, Vector4 viewport)
    {
        // With the partial viewports some of these pixels, such as (0, 0), lie outside the
        // viewport. They must still round-trip, so neither conversion may clamp to the viewport.
        var camera = MakeCamera(euler, orthographic, viewport);
        Vector2[] pixels = [new(0f, 0f), new(1279f, 719f), new(100f, 650f), new(900f, 30f)];

        foreach (var pixel in pixels)
        {
            foreach (var depth in new[] { 0.5f, 7f, 150f })
            {
                var world = camera.ScreenToWorldPoint(new Vector3(pixel, depth), Width, Height);
                var back = camera.WorldToScreenPoint(world, Width, Height);
                Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.05f, $"{pixel} at {depth} came back as {back}");
                // The tolerance grows with depth because float error does: 0.00005 at 0.5 units,
                // 0.015 at 150.
                Assert.Equal(depth, back.Z, depth * 1e-4f);

                // And the pixel's ray passes through that world point.
                var ray = camera.ScreenPointToRay(pixel, Width, Height);
                // Projecting onto the ray gives the distance of its closest point, provided the
                // direction has unit length. Comparing that point with the world point then
                // measures only how far the ray misses sideways.
                var along = Vector3.Dot(world - ray.Origin, ray.Direction);
                MeshChecks.AssertNear(ray.GetPoint(along), world, depth * 1e-4f + 1e-4f);
            }
        }
    }

    [Fact]
    public void ScreenYGrowsDownwardsAndXToTheRight()
    {
        var camera = MakeCamera(Vector3.Zero, orthographic: false, new Vector4(0f, 0f, 1f, 1f));
        var origin = camera.Transform.Position;

        // An unrotated camera looks along -Z, so z - 10 is in front of it and z + 5 is behind. The
        // point behind must keep its negative depth, which is how a caller can tell it from a
        // visible one.
        var up = camera.WorldToScreenPoint(origin + new Vector3(0f, 1f, -10f), Width, Height);
        var right = camera.WorldToScreenPoint(origin + new Vector3(1f, 0f, -10f), Width, Height);
        var behind = camera.WorldToScreenPoint(origin + new Vector3(0f, 0f, 5f), Width, Height);

        Assert.True(up.Y < Height / 2f);
        Assert.True(right.X > Width / 2f);
        Assert.True(behind.Z < 0f);
        var topLeft = camera.ScreenPointToRay(Vector2.Zero, Width, Height).Direction;
        Assert.True(topLeft.X < 0f && topLeft.Y > 0f && topLeft.Z < 0f, $"top-left ray {topLeft}");
    }

    /// <summary>
    /// Both projections must map the near plane to 0 and the far plane to 1, the range that
    /// System.Numerics projection matrices use.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClipDepthRunsFromZeroAtNearToOneAtFar(bool orthographic)
    {
        var camera = MakeCamera(new Vector3(0f, 30f, 0f), orthographic, new Vector4(0f, 0f, 1f, 1f));
        camera.NearClip = 0.5f;
        camera.FarClip = 80f;
        var matrix = camera.ViewProjectionMatrix(16f / 9f);

        Assert.Equal(0f, ClipDepth(camera, matrix, 0.5f), 1e-4f);
        Assert.Equal(1f, ClipDepth(camera, matrix, 80f), 1e-4f);
        // Only the range is checked because the curve differs by projection: at distance 10 a
        // perspective camera gives about 0.956, an orthographic one (10 - 0.5) / 79.5, about
        // 0.119.
        Assert.InRange(ClipDepth(camera, matrix, 10f), 0f, 1f);
    }

    [Fact]
    public void TheFrustumKeepsWhatIsInViewAndDropsWhatIsNot()
    {
        var camera = MakeCamera(new Vector3(0f, 90f, 0f), orthographic: false, new Vector4(0f, 0f, 1f, 1f));
        var frustum = camera.GetFrustum(Width, Height);
        var position = camera.Transform.Position;
        var forward = camera.Transform.Forward;

        // The cases in order: plainly visible; straddling the near plane, which must count as
        // visible; behind the camera; past the far plane; and above the view. For the last, half
        // the view height at distance 10 is 10 * tan(27.5°), about 5.2, while the box starts at
        // 29.5.
        Assert.True(frustum.Intersects(Bounds.FromCenterSize(position + forward * 10f, Vector3.One)));
        Assert.True(frustum.Intersects(Bounds.FromCenterSize(position + forward * 0.05f, Vector3.One)));
        Assert.False(frustum.Intersects(Bounds.FromCenterSize(position - forward * 10f, Vector3.One)));
        Assert.False(frustum.Intersects(Bounds.FromCenterSize(position + forward * 600f, Vector3.One)));
        Assert.False(frustum.Intersects(Bounds.FromCenterSize(position + forward * 10f + Vector3.UnitY * 30f, Vector3.One)));
    }

    /// <summary>
    /// A target texture takes priority over the window size for as long as it is set. Clearing it
    /// must bring back the width held by the engine's RenderWorld.
    /// </summary>
    [Fact]
    public void ATargetTextureSetsTheCamerasPixelSize()
    {
        using var host = new HeadlessHost();
        var camera = host.Engine.CreateObject("Preview").AddComponent(new Camera { TargetTexture = new RenderTexture(256, 128) });
        RenderWorld.For(host.Engine).ScreenWidth = 800;

        Assert.Equal((256, 128), (camera.PixelWidth, camera.PixelHeight));
        // Without size arguments the ray uses the camera's own pixel size, so the centre is (128,
        // 64), half of 256 by 128.
        MeshChecks.AssertNear(camera.Transform.Forward, camera.ScreenPointToRay(new Vector2(128f, 64f)).Direction, 1e-4f);
        camera.TargetTexture = null;
        Assert.Equal(800, camera.PixelWidth);
    }

    /// <summary>
    /// Depth after projection for a point straight ahead. W = 1 on input lets the matrix's
    /// translation apply; dividing by the output W completes the perspective and changes nothing
    /// for an orthographic matrix, where W stays 1.
    /// </summary>
    private static float ClipDepth(Camera camera, Matrix4x4 viewProjection, float distance)
    {
        var p = Vector4.Transform(new Vector4(camera.Transform.Position + camera.Transform.Forward * distance, 1f), viewProjection);
        return p.Z / p.W;
    }

    // Window sizes: the player's camera keeps a 16:9 screen's sides on a narrower one and its own vertical field of view on a wider one.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2340)]
    public void ANarrowWindowKeepsTheSidesOfA16By9One(int width, int height)
    {
        using var host = new HeadlessHost();
        var camera = host.Engine.CreateObject("View").AddComponent(new Camera { FieldOfView = 60f, MinHorizontalAspect = 16f / 9f });
        var aspect = width / (float)height;
        // A vertical 60 degrees at 16:9 spans 2 * atan(tan(30°) * 16 / 9), about 91.5 degrees
        // across. This is the width narrower windows must keep.
        var wide = camera.HorizontalFieldOfView(16f / 9f);

        // 1280 / 720 and 16 / 9 are the same quotient and round to the same float, so the 16:9
        // window lands in this branch, where the field of view must be exactly 60.
        if (aspect >= 16f / 9f)
        {
            Assert.Equal(60f, camera.VerticalFieldOfView(aspect));
            Assert.Equal(Matrix4x4.CreatePerspectiveFieldOfView(60f * MathUtil.Deg2Rad, aspect, camera.NearClip, camera.FarClip), camera.ProjectionMatrix(aspect));
        }
        else
        {
            Assert.True(camera.HorizontalFieldOfView(aspect) >= wide - 0.01f, $"{width}x{height} shows {camera.HorizontalFieldOfView(aspect)} degrees across, 16:9 shows {wide}");
            // Keeping the width means opening the vertical angle: 1024 by 768 needs about 75
            // degrees and 1080 by 2340 about 132, still under the limit.
            Assert.InRange(camera.VerticalFieldOfView(aspect), 60f, camera.MaxFieldOfView);

            // What sits at the side edge of a 16:9 screen stays on this one.
            var edge = new Vector3(MathF.Tan(wide * 0.5f * MathUtil.Deg2Rad) * 10f * 0.999f, 0f, -10f);
            // The edge point is given in world space, which works because this camera's object was
            // never moved or turned. The factor 0.999 holds it just inside the border so that
            // rounding cannot push it off screen.
            var pixel = camera.WorldToScreenPoint(edge, width, height);
            Assert.InRange(pixel.X, 0f, width);
        }
    }

    [Fact]
    public void AVeryNarrowWindowStopsWideningAtTheLimit()
    {
        using var host = new HeadlessHost();
        var camera = host.Engine.CreateObject("View").AddComponent(new Camera { FieldOfView = 60f, MinHorizontalAspect = 16f / 9f });

        // Keeping the full width at aspect 0.2 would take about 158 degrees, so the result stops
        // at 140.
        Assert.Equal(140f, camera.VerticalFieldOfView(0.2f), 0.01f);
        // With MinHorizontalAspect left unset the vertical angle does not react to the window, and
        // the camera need not be attached to an object to answer.
        Assert.Equal(60f, new Camera { FieldOfView = 60f }.VerticalFieldOfView(0.2f));
    }

    /// <summary>
    /// Builds a camera away from the origin, so a conversion that ignores translation shows up. The
    /// host is disposed on return, so callers should read only the transform and the projection
    /// settings; a test that needs the running engine creates its own host.
    /// </summary>
    private static Camera MakeCamera(Vector3 euler, bool orthographic, Vector4 viewport)
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Camera");
        obj.Transform.Position = new Vector3(3f, 1.6f, -2f);
        obj.Transform.Rotation = Rotation.FromEuler(euler);
        return obj.AddComponent(new Camera
        {
            Orthographic = orthographic,
            OrthographicSize = 4f,
            FieldOfView = 55f,
            Viewport = new ViewportRect(viewport.X, viewport.Y, viewport.Z, viewport.W),
        });
    }
}
