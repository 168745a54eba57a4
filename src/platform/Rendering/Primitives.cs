using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Meshes generated in code, centred on the origin unless stated. All are counter-clockwise seen from outside, with unit
/// normals pointing out, and closed (watertight) except the plane and the quad. Round shapes have their axis along +Y.
/// Texture coordinates run left to right and top to bottom as seen from outside. Segment counts are clamped to sensible minimums.
/// </summary>
public static class Primitives
{
    /// <summary>A box of the given edge lengths: 24 vertices so each face has its own normals and a full 0..1 UV square.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var builder = new MeshBuilder();
        AddBox(builder, size, Matrix4x4.Identity);
        return builder.ToMesh(name);
    }

    /// <summary>A unit cube.</summary>
    public static Mesh Cube() => Box(Vector3.One, "Cube");

    /// <summary>Appends a box to a builder, moved by <paramref name="transform"/> (useful for props made of boxes).</summary>
    public static void AddBox(MeshBuilder builder, Vector3 size, in Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var half = Vector3.Abs(size) * 0.5f;
        var scratch = new MeshBuilder();
        AddFace(scratch, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half, 1, 1);
        AddFace(scratch, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, half, 1, 1);
        AddFace(scratch, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, half, 1, 1);
        AddFace(scratch, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half, 1, 1);
        AddFace(scratch, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, half, 1, 1);
        AddFace(scratch, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half, 1, 1);
        builder.AddMesh(scratch.ToMesh(), transform);
    }

    /// <summary>
    /// A UV sphere: <paramref name="segments"/> slices around Y (at least 3) and <paramref name="rings"/> bands from pole to
    /// pole (at least 2). The texture seam is at −Z, so u = 0.5 faces +Z.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        rings = System.Math.Max(rings, 2);
        var profile = new ProfilePoint[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var theta = MathF.PI * j / rings;
            profile[j] = new ProfilePoint(radius * MathF.Cos(theta), radius * MathF.Sin(theta), new Vector2(MathF.Sin(theta), MathF.Cos(theta)), (float)j / rings);
        }

        Pin(profile, radius);
        var builder = new MeshBuilder();
        AddLathe(builder, segments, profile);
        return builder.ToMesh(name);
    }

    /// <summary>
    /// A capsule along Y: a cylinder of <paramref name="radius"/> with hemispherical ends, <paramref name="height"/> tall in
    /// all (at least twice the radius). <paramref name="capRings"/> bands per hemisphere.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8, string name = "Capsule")
    {
        capRings = System.Math.Max(capRings, 1);
        height = MathF.Max(height, 2f * radius);
        var halfBody = height * 0.5f - radius;
        var profile = new ProfilePoint[2 * capRings + 2];
        // Texture v follows the arc length of the outline so the body is not squashed.
        var quarter = MathF.PI * 0.5f * radius;
        var total = 2f * quarter + 2f * halfBody;
        for (var j = 0; j <= capRings; j++)
        {
            var theta = MathF.PI * 0.5f * j / capRings;
            profile[j] = new ProfilePoint(halfBody + radius * MathF.Cos(theta), radius * MathF.Sin(theta), new Vector2(MathF.Sin(theta), MathF.Cos(theta)), total > 0f ? quarter * j / capRings / total : 0f);
        }

        for (var j = 0; j <= capRings; j++)
        {
            var theta = MathF.PI * 0.5f * (1f + (float)j / capRings);
            profile[capRings + 1 + j] = new ProfilePoint(-halfBody + radius * MathF.Cos(theta), radius * MathF.Sin(theta), new Vector2(MathF.Sin(theta), MathF.Cos(theta)), total > 0f ? (quarter + 2f * halfBody + quarter * j / capRings) / total : 1f);
        }

        Pin(profile, height * 0.5f);
        var builder = new MeshBuilder();
        AddLathe(builder, segments, profile);
        return builder.ToMesh(name);
    }

    /// <summary>A cylinder along Y of the given radius and height, with flat caps unless <paramref name="caps"/> is false (then open).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, bool caps = true, string name = "Cylinder")
    {
        var half = height * 0.5f;
        ReadOnlySpan<ProfilePoint> profile =
        [
            new(half, radius, Vector2.UnitX, 0f),
            new(-half, radius, Vector2.UnitX, 1f),
        ];
        var builder = new MeshBuilder();
        AddLathe(builder, segments, profile);
        if (caps)
        {
            AddCap(builder, segments, radius, half, up: true);
            AddCap(builder, segments, radius, -half, up: false);
        }

        return builder.ToMesh(name);
    }

    /// <summary>A cone along Y: base of <paramref name="radius"/> at −height/2, apex at +height/2, with a flat base.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone")
    {
        var half = height * 0.5f;
        // The side's normal leans up by the slope; every point of one slice shares it, the apex included.
        var slope = MathUtil.SafeNormalize(new Vector3(height, radius, 0f));
        var normal = new Vector2(slope.X, slope.Y);
        ReadOnlySpan<ProfilePoint> profile =
        [
            new(half, 0f, normal, 0f),
            new(-half, radius, normal, 1f),
        ];
        var builder = new MeshBuilder();
        AddLathe(builder, segments, profile);
        AddCap(builder, segments, radius, -half, up: false);
        return builder.ToMesh(name);
    }

    /// <summary>
    /// Part of a torus lying in the XZ plane around Y: a tube of <paramref name="tubeRadius"/> bent along a circle of
    /// <paramref name="radius"/> through <paramref name="arcDegrees"/>, centred on −Z (the middle of the arc is at
    /// (0, 0, −radius)). Both ends are capped flat; 360° or more gives a whole ring without caps. Rolled 90° about Z it is
    /// a bow's limbs with the tips toward +Z.
    /// </summary>
    public static Mesh TorusSegment(float radius = 0.5f, float tubeRadius = 0.05f, float arcDegrees = 120f, int arcSegments = 24, int tubeSegments = 12, string name = "TorusSegment")
    {
        arcSegments = System.Math.Max(arcSegments, 1);
        tubeSegments = System.Math.Max(tubeSegments, 3);
        var full = arcDegrees >= 360f;
        var arc = MathF.Min(arcDegrees, 360f) * MathUtil.Deg2Rad;
        var builder = new MeshBuilder();
        var first = builder.VertexCount;
        for (var i = 0; i <= arcSegments; i++)
        {
            var u = (float)i / arcSegments;
            var alpha = full && i == arcSegments ? -arc * 0.5f : -arc * 0.5f + arc * u;
            for (var j = 0; j <= tubeSegments; j++)
            {
                var v = (float)j / tubeSegments;
                var normal = TubeNormal(alpha, TubeAngle(j % tubeSegments, tubeSegments));
                builder.AddVertex(TubeCenter(alpha, radius) + normal * tubeRadius, normal, new Vector2(u, v));
            }
        }

        var stride = tubeSegments + 1;
        for (var i = 0; i < arcSegments; i++)
        {
            for (var j = 0; j < tubeSegments; j++)
            {
                GridQuad(builder, first + i * stride + j, first + (i + 1) * stride + j, first + i * stride + j + 1, first + (i + 1) * stride + j + 1);
            }
        }

        if (!full)
        {
            AddTubeCap(builder, -arc * 0.5f, radius, tubeRadius, tubeSegments, end: false);
            AddTubeCap(builder, arc * 0.5f, radius, tubeRadius, tubeSegments, end: true);
        }

        return builder.ToMesh(name);
    }

    /// <summary>
    /// A flat grid in the XZ plane facing +Y, <paramref name="width"/> along X and <paramref name="depth"/> along Z, split
    /// into the given number of cells (at least 1 each). UV (0,0) is the corner at (−X, −Z), the far left seen from above.
    /// </summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1, string name = "Plane")
    {
        var builder = new MeshBuilder();
        AddFace(builder, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, new Vector3(width * 0.5f, 0f, depth * 0.5f), cellsX, cellsZ);
        return builder.ToMesh(name);
    }

    /// <summary>
    /// A rectangle in the XY plane facing +Z, towards a camera that looks down −Z: a face or a sprite turned to a default
    /// camera. UV (0,0) is its top-left corner (−X, +Y).
    /// </summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var builder = new MeshBuilder();
        AddFace(builder, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, new Vector3(width * 0.5f, height * 0.5f, 0f), 1, 1);
        return builder.ToMesh(name);
    }

    /// <summary>One point of a lathe outline: height, distance from the axis, the outward normal as (radial, Y), texture v.</summary>
    private readonly record struct ProfilePoint(float Y, float Radius, Vector2 Normal, float V);

    /// <summary>
    /// Spins an outline (top to bottom) around Y. Slice i sits at angle φ = 2π(i/segments − ½) measured from +Z towards +X, so
    /// u grows to the right seen from outside and the last slice repeats the first one's positions exactly (a clean seam).
    /// </summary>
    private static void AddLathe(MeshBuilder builder, int segments, ReadOnlySpan<ProfilePoint> profile)
    {
        segments = System.Math.Max(segments, 3);
        var first = builder.VertexCount;
        for (var j = 0; j < profile.Length; j++)
        {
            var p = profile[j];
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = SliceAngle(i % segments, segments);
                var position = new Vector3(p.Radius * sin, p.Y, p.Radius * cos);
                var normal = MathUtil.SafeNormalize(new Vector3(p.Normal.X * sin, p.Normal.Y, p.Normal.X * cos));
                builder.AddVertex(position, normal, new Vector2((float)i / segments, p.V));
            }
        }

        var stride = segments + 1;
        for (var j = 0; j < profile.Length - 1; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                GridQuad(builder, first + j * stride + i, first + j * stride + i + 1, first + (j + 1) * stride + i, first + (j + 1) * stride + i + 1);
            }
        }
    }

    /// <summary>A flat disc closing a lathe at height <paramref name="y"/>, facing up or down, on the same ring of points.</summary>
    private static void AddCap(MeshBuilder builder, int segments, float radius, float y, bool up)
    {
        segments = System.Math.Max(segments, 3);
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = builder.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = builder.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = SliceAngle(i, segments);
            var position = new Vector3(radius * sin, y, radius * cos);
            // Seen from above, up on the texture is −Z; seen from below it is +Z.
            var uv = new Vector2(0.5f + 0.5f * sin, up ? 0.5f + 0.5f * cos : 0.5f - 0.5f * cos);
            builder.AddVertex(position, normal, uv);
        }

        for (var i = 0; i < segments; i++)
        {
            var a = first + i;
            var b = first + (i + 1) % segments;
            if (up)
            {
                builder.AddTriangle(center, a, b);
            }
            else
            {
                builder.AddTriangle(center, b, a);
            }
        }
    }

    private static void AddTubeCap(MeshBuilder builder, float alpha, float radius, float tubeRadius, int tubeSegments, bool end)
    {
        var center = TubeCenter(alpha, radius);
        var tangent = new Vector3(MathF.Cos(alpha), 0f, MathF.Sin(alpha));
        var normal = end ? tangent : -tangent;
        var middle = builder.AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        var first = builder.VertexCount;
        for (var j = 0; j < tubeSegments; j++)
        {
            var beta = TubeAngle(j, tubeSegments);
            var radial = TubeNormal(alpha, beta);
            builder.AddVertex(center + radial * tubeRadius, normal, new Vector2(0.5f + 0.5f * MathF.Cos(beta), 0.5f - 0.5f * MathF.Sin(beta)));
        }

        for (var j = 0; j < tubeSegments; j++)
        {
            var a = first + j;
            var b = first + (j + 1) % tubeSegments;
            if (end)
            {
                builder.AddTriangle(middle, a, b);
            }
            else
            {
                builder.AddTriangle(middle, b, a);
            }
        }
    }

    /// <summary>Centre of the tube at arc angle α: α = 0 is −Z, positive α turns towards +X.</summary>
    private static Vector3 TubeCenter(float alpha, float radius) => new(radius * MathF.Sin(alpha), 0f, -radius * MathF.Cos(alpha));

    private static float TubeAngle(int j, int tubeSegments) => 2f * MathF.PI * j / tubeSegments;

    private static Vector3 TubeNormal(float alpha, float beta)
    {
        var outward = new Vector3(MathF.Sin(alpha), 0f, -MathF.Cos(alpha));
        return outward * MathF.Cos(beta) + Vector3.UnitY * MathF.Sin(beta);
    }

    /// <summary>
    /// A subdivided rectangle facing <paramref name="normal"/>; <paramref name="right"/> and <paramref name="up"/> are the
    /// directions a viewer in front of it sees as right and up. <paramref name="half"/> gives the half extents per world axis.
    /// </summary>
    private static void AddFace(MeshBuilder builder, Vector3 normal, Vector3 right, Vector3 up, Vector3 half, int cellsX, int cellsY)
    {
        cellsX = System.Math.Max(cellsX, 1);
        cellsY = System.Math.Max(cellsY, 1);
        var n = MathF.Abs(Vector3.Dot(normal, half)) * normal;
        var r = MathF.Abs(Vector3.Dot(right, half)) * right;
        var u = MathF.Abs(Vector3.Dot(up, half)) * up;
        var topLeft = n - r + u;
        var first = builder.VertexCount;
        for (var j = 0; j <= cellsY; j++)
        {
            var v = (float)j / cellsY;
            for (var i = 0; i <= cellsX; i++)
            {
                var s = (float)i / cellsX;
                builder.AddVertex(topLeft + 2f * s * r - 2f * v * u, normal, new Vector2(s, v));
            }
        }

        var stride = cellsX + 1;
        for (var j = 0; j < cellsY; j++)
        {
            for (var i = 0; i < cellsX; i++)
            {
                GridQuad(builder, first + j * stride + i, first + j * stride + i + 1, first + (j + 1) * stride + i, first + (j + 1) * stride + i + 1);
            }
        }
    }

    /// <summary>
    /// Two triangles of a grid cell given as top-left, top-right, bottom-left, bottom-right seen from the front (u right, v
    /// down). Right × down points into the surface, so the front is counter-clockwise in the order TL → BL → BR. Triangles that
    /// collapse (at a pole or a cone's apex) are left out.
    /// </summary>
    private static void GridQuad(MeshBuilder builder, int topLeft, int topRight, int bottomLeft, int bottomRight)
    {
        AddUnlessDegenerate(builder, topLeft, bottomLeft, bottomRight);
        AddUnlessDegenerate(builder, topLeft, bottomRight, topRight);
    }

    private static void AddUnlessDegenerate(MeshBuilder builder, int a, int b, int c)
    {
        if (builder.IsDegenerate(a, b, c))
        {
            return;
        }

        builder.AddTriangle(a, b, c);
    }

    /// <summary>Sine and cosine of slice <paramref name="i"/>'s angle, measured from +Z towards +X, with slice 0 at −Z.</summary>
    private static (float Sin, float Cos) SliceAngle(int i, int segments)
    {
        var phi = 2f * MathF.PI * ((float)i / segments - 0.5f);
        return (MathF.Sin(phi), MathF.Cos(phi));
    }

    /// <summary>Makes the first and last outline points exact poles so the ends close on one point.</summary>
    private static void Pin(ProfilePoint[] profile, float extent)
    {
        profile[0] = profile[0] with { Y = extent, Radius = 0f, Normal = Vector2.UnitY };
        profile[^1] = profile[^1] with { Y = -extent, Radius = 0f, Normal = -Vector2.UnitY };
    }
}
