/*
 * Checks the generated shapes against geometry worked out by hand. Solids lists each closed shape
 * with its exact volume and extents, Make turns the name into a mesh, and MeshChecks supplies the
 * tests for winding, closedness and volume. Flat shapes enclose nothing, so they are checked by
 * facing direction and by which corner carries the UV origin.
 */
using System.Numerics;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Platform.Rendering;

public sealed class PrimitiveTests
{
    /// <summary>Closed primitives with the volume they should enclose, their bounds, and whether they are convex around the origin.</summary>
    public static TheoryData<string, float, Vector3, Vector3, bool> Solids => new()
    {
        { "box", 2f * 3f * 4f, new Vector3(-1f, -1.5f, -2f), new Vector3(1f, 1.5f, 2f), true },
        { "sphere", 4f / 3f * MathF.PI * 0.125f, new Vector3(-0.5f), new Vector3(0.5f), true },
        // Three slices: one at −Z, two at ±120° from it.
        { "coarse sphere", 0f, new Vector3(-0.5f * Sin(120f), -0.5f, -0.5f), new Vector3(0.5f * Sin(120f), 0.5f, -0.5f * Cos(120f)), true },
        { "capsule", MathF.PI * 0.09f * 1.4f + 4f / 3f * MathF.PI * 0.027f, new Vector3(-0.3f, -1f, -0.3f), new Vector3(0.3f, 1f, 0.3f), true },
        { "squat capsule", 4f / 3f * MathF.PI * 0.125f, new Vector3(-0.5f), new Vector3(0.5f), true },
        { "cylinder", MathF.PI * 0.25f * 2f, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f), true },
        { "cone", MathF.PI * 0.25f * 1.5f / 3f, new Vector3(-0.5f, -0.75f, -0.5f), new Vector3(0.5f, 0.75f, 0.5f), true },
        // Pappus: tube section times the length of the arc through its centre.
        { "bow limbs", MathF.PI * 0.0025f * (130f * MathF.PI / 180f), new Vector3(-1.05f * Sin(65f), -0.05f, -1.05f), new Vector3(1.05f * Sin(65f), 0.05f, -0.95f * Cos(65f)), false },
        { "ring", MathF.PI * 0.01f * 2f * MathF.PI * 0.5f, new Vector3(-0.6f, -0.1f, -0.6f), new Vector3(0.6f, 0.1f, 0.6f), false },
    };

    /// <summary>
    /// The closed check comes before the volume is read, because a signed volume means something
    /// only for a surface without holes. The "squat capsule" row asks for a height of 0.2 with
    /// radius 0.5 and expects a full sphere of that radius: the height cannot go below the
    /// diameter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidsAreClosedOutwardAndEncloseTheirVolume(string name, float volume, Vector3 min, Vector3 max, bool convex)
    {
        var mesh = Make(name);

        MeshChecks.AssertWindingMatchesNormals(mesh);
        MeshChecks.AssertClosed(mesh);
        var enclosed = MeshChecks.SignedVolume(mesh);
        // A volume of 0 in the table means "not compared": three slices are too coarse to come
        // near the true sphere, so only the sign is checked.
        if (volume > 0f)
        {
            // Facets cut inside the true curve, so allow a few per cent at these segment counts.
            Assert.InRange(enclosed, volume * 0.96f, volume * 1.0001f);
        }
        else
        {
            Assert.True(enclosed > 0f, $"{name} encloses {enclosed}: faces point inward");
        }

        // Extents follow from the vertices, not the ideal curve. The coarse sphere reaches z =
        // -0.5 at one slice but only 0.5 * 0.5 = 0.25 on the other side. For the bow limbs the
        // largest z lies at the arc's ends on the tube's inner side, -0.95 * cos(65°), about
        // -0.40.
        MeshChecks.AssertNear(min, mesh.Bounds.Min, 2e-3f);
        MeshChecks.AssertNear(max, mesh.Bounds.Max, 2e-3f);
        // In a convex shape around the origin every normal leans away from the centre. The ring
        // and the bow limbs are excluded because the inner wall of a tube faces inward.
        if (convex)
        {
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            for (var i = 0; i < positions.Length; i++)
            {
                Assert.True(Vector3.Dot(normals[i], positions[i]) > 0f, $"{name}: normal {i} at {positions[i]} points towards the centre");
            }
        }
    }

    [Theory]
    [InlineData("plane", 0f, 1f, 0f, -2f, 0f, -1f)]
    [InlineData("quad", 0f, 0f, 1f, -0.5f, 1f, 0f)]
    public void FlatShapesFaceTheirDocumentedWayWithTopLeftUvOrigin(string name, float nx, float ny, float nz, float cornerX, float cornerY, float cornerZ)
    {
        // The sizes decide the expected corners: a 4 by 2 plane has its UV origin at (-2, 0, -1),
        // a 1 by 2 quad at (-0.5, 1, 0).
        var mesh = name == "plane" ? Primitives.Plane(4f, 2f, 3, 2) : Primitives.Quad(1f, 2f);
        var normal = new Vector3(nx, ny, nz);

        MeshChecks.AssertWindingMatchesNormals(mesh);
        var normals = mesh.Normals;
        for (var i = 0; i < normals.Length; i++)
        {
            MeshChecks.AssertNear(normal, normals[i]);
        }

        var uvs = mesh.Uvs;
        // -1 marks "not found", so a missing origin fails with a clear message before it is used
        // as an index. The comparison is exact, so the generator must produce a true (0, 0).
        var origin = -1;
        for (var i = 0; i < uvs.Length; i++)
        {
            if (uvs[i] == Vector2.Zero)
            {
                origin = i;
            }
        }

        Assert.True(origin >= 0, "no vertex has UV (0,0)");
        MeshChecks.AssertNear(new Vector3(cornerX, cornerY, cornerZ), mesh.Positions[origin]);
    }

    [Fact]
    public void SubdividedPlaneHasTheCellsAskedFor()
    {
        var plane = Primitives.Plane(4f, 2f, 3, 2);

        // Three by two cells share their grid points, giving 4 * 3 = 12 vertices, and each cell is
        // split into two triangles, also 12.
        Assert.Equal(4 * 3, plane.VertexCount);
        Assert.Equal(3 * 2 * 2, plane.TriangleCount);
        Assert.Equal(IndexFormat.Bits16, plane.IndexFormat);
    }

    /// <summary>
    /// Sine of an angle in degrees, so the table can state its angles as the shapes are specified;
    /// Cos does the same.
    /// </summary>
    private static float Sin(float degrees) => MathF.Sin(degrees * MathF.PI / 180f);

    private static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);

    /// <summary>
    /// Builds the mesh for a name in Solids. The sizes here and the volumes and bounds there must
    /// change together, and a new row needs an arm here or it throws. High segment counts keep the
    /// facets' loss of volume inside the 4 per cent allowance.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(2f, 3f, 4f)),
        "sphere" => Primitives.Sphere(0.5f, 96, 64),
        "coarse sphere" => Primitives.Sphere(0.5f, 3, 2),
        "capsule" => Primitives.Capsule(0.3f, 2f, 96, 32),
        "squat capsule" => Primitives.Capsule(0.5f, 0.2f, 96, 32),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 96),
        "cone" => Primitives.Cone(0.5f, 1.5f, 96),
        "bow limbs" => Primitives.TorusSegment(1f, 0.05f, 130f, 64, 48),
        "ring" => Primitives.TorusSegment(0.5f, 0.1f, 360f, 96, 48),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
