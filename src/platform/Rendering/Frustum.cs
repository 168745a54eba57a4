using System.Numerics;

namespace Fletch.Platform.Rendering;

/// <summary>
/// The six planes of a camera's view volume in world space, for skipping renderers that cannot be seen. Built from a
/// view-projection matrix in the row-vector convention with depth 0..1 (what <see cref="Camera.ViewProjectionMatrix"/> gives).
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    /// <summary>The planes of <paramref name="viewProjection"/>'s clip volume.</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c3;
        _far = c4 - c3;
    }

    /// <summary>True when the point is inside or on the volume.</summary>
    public bool Contains(Vector3 point) =>
        Side(_left, point) >= 0f && Side(_right, point) >= 0f && Side(_bottom, point) >= 0f &&
        Side(_top, point) >= 0f && Side(_near, point) >= 0f && Side(_far, point) >= 0f;

    /// <summary>
    /// False only when the box is certainly outside (wholly behind one plane); boxes near a corner may pass though unseen,
    /// which costs a draw, never a missing object.
    /// </summary>
    public bool Intersects(Bounds bounds)
    {
        if (bounds.IsEmpty)
        {
            return false;
        }

        return Reaches(_left, bounds) && Reaches(_right, bounds) && Reaches(_bottom, bounds) &&
               Reaches(_top, bounds) && Reaches(_near, bounds) && Reaches(_far, bounds);
    }

    private static float Side(Vector4 plane, Vector3 point) => plane.X * point.X + plane.Y * point.Y + plane.Z * point.Z + plane.W;

    private static bool Reaches(Vector4 plane, Bounds bounds)
    {
        // The corner furthest along the plane's normal decides.
        var corner = new Vector3(
            plane.X >= 0f ? bounds.Max.X : bounds.Min.X,
            plane.Y >= 0f ? bounds.Max.Y : bounds.Min.Y,
            plane.Z >= 0f ? bounds.Max.Z : bounds.Min.Z);
        return Side(plane, corner) >= 0f;
    }
}
