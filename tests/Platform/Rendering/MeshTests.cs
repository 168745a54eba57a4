/*
 * Checks that a mesh refuses inconsistent data, keeps its version, bounds and index width in step
 * with its content, and survives being transformed and merged. The early tests feed a four-corner
 * square straight into Mesh; the later ones pass primitives through MeshBuilder and MeshCombiner
 * and judge the result with the geometric checks in MeshChecks. Expected values come from
 * independent arithmetic, such as the determinant for volume, and not from the code under test.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// A unit square in the XY plane, counter-clockwise seen from +Z. Its valid indices are 0 to 3.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];

    /// <summary>
    /// Index lists for four vertices, each with one or more defects. In order: not a multiple of
    /// three; index 4 past the last vertex; a negative index; runs that leave a gap at position 3;
    /// runs that stop before the last triangle; and runs of 2 and 4, which cover everything but cut
    /// through a triangle.
    /// </summary>
    public static TheoryData<int[], SubMesh[]> BadIndexLists => new()
    {
        { [0, 1], [] },
        { [0, 1, 4], [] },
        { [0, 1, -1], [] },
        { [0, 1, 2, 0, 2, 3], [new SubMesh(0, 3), new SubMesh(4, 2)] },
        { [0, 1, 2, 0, 2, 3], [new SubMesh(0, 3)] },
        { [0, 1, 2, 0, 2, 3], [new SubMesh(0, 2), new SubMesh(2, 4)] },
    };

    [Theory]
    [MemberData(nameof(BadIndexLists))]
    public void SetIndicesRefusesListsThatAreNotWholeValidTriangles(int[] indices, SubMesh[] runs)
    {
        var mesh = new Mesh();
        mesh.SetVertices(Square);
        // Taken after the vertices are set, so it isolates SetIndices. A refused list must leave
        // version and index count untouched, which requires validating before anything is stored.
        var version = mesh.Version;

        Assert.Throws<ArgumentException>(() => mesh.SetIndices(indices, runs));
        Assert.Equal(version, mesh.Version);
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void SetVerticesRefusesMismatchedAttributesAndOrphanedIndices()
    {
        var mesh = Mesh.FromIndexed(Square, [0, 1, 2, 0, 2, 3]);

        Assert.Throws<ArgumentException>(() => mesh.SetVertices(Square, normals: new Vector3[3]));
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(Square, uvs: new Vector2[5]));
        // Three vertices would leave the existing index 3 pointing at nothing. The four-point
        // FromTriangles call fails because unindexed points must come in threes.
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(Square.AsSpan(0, 3)));
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles(Square));
    }

    [Fact]
    public void ChangesBumpTheVersionAndRecomputeBounds()
    {
        var mesh = Mesh.FromIndexed(Square, [0, 1, 2, 0, 2, 3]);
        var versions = new List<int> { mesh.Version };

        // Moving the corners must refresh the bounds as well: the single z = -1 gives the expected
        // minimum, and x = 3, y = 2 the maximum.
        mesh.SetPositions([new(0, 0, 0), new(3, 0, 0), new(3, 2, 0), new(0, 2, -1)]);
        versions.Add(mesh.Version);
        mesh.SetColors([Color.Red, Color.Red, Color.Red, Color.Red]);
        versions.Add(mesh.Version);
        mesh.Use32BitIndices = true;
        versions.Add(mesh.Version);

        // Any repeated number would mean that one of the changes went unnoticed by code comparing
        // versions.
        Assert.Equal(versions.Count, versions.Distinct().Count());
        Assert.Equal(new Bounds(new Vector3(0, 0, -1), new Vector3(3, 2, 0)), mesh.Bounds);
        Assert.True(mesh.HasColors);
        Assert.Equal(IndexFormat.Bits32, mesh.IndexFormat);
        mesh.Clear();
        Assert.True(mesh.Bounds.IsEmpty);
        Assert.Equal(0, mesh.SubMeshCount);
    }

    /// <summary>
    /// The boundary is the highest index, not the vertex count: 65536 vertices end at index 65535,
    /// which still fits a ushort, and one more vertex does not.
    /// </summary>
    [Theory]
    [InlineData(65536, IndexFormat.Bits16)]
    [InlineData(65537, IndexFormat.Bits32)]
    public void IndicesWidenOnlyPastSixteenBits(int vertexCount, IndexFormat expected)
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[vertexCount]);
        mesh.SetIndices([0, vertexCount - 1, 1]);

        Assert.Equal(expected, mesh.IndexFormat);
        var shorts = new ushort[3];
        if (expected == IndexFormat.Bits16)
        {
            mesh.CopyIndicesTo(shorts);
            Assert.Equal(new ushort[] { 0, 65535, 1 }, shorts);
        }
        else
        {
            // Copying wide indices into 16-bit storage must throw, because 65536 would otherwise
            // wrap to 0.
            Assert.Throws<InvalidOperationException>(() => mesh.CopyIndicesTo(shorts));
        }
    }

    [Fact]
    public void RecalculatedNormalsAverageTheFacesSharingAVertex()
    {
        // A roof: two slopes meeting at a ridge along X; the ridge vertices are shared, the eaves are not.
        Vector3[] roof = [new(0, 1, 0), new(1, 1, 0), new(0, 0, 1), new(1, 0, 1), new(0, 0, -1), new(1, 0, -1)];
        var mesh = Mesh.FromIndexed(roof, [0, 2, 3, 0, 3, 1, 0, 1, 5, 0, 5, 4]);

        MeshChecks.AssertWindingMatchesNormals(mesh);
        // The slopes face (0, 1, 1) and (0, 1, -1). At the ridge they contribute equally, so Z
        // cancels and the average points straight up; an eaves vertex touches one slope and keeps
        // that slope's normal.
        MeshChecks.AssertNear(Vector3.UnitY, mesh.Normals[0]);
        MeshChecks.AssertNear(Vector3.UnitY, mesh.Normals[1]);
        MeshChecks.AssertNear(Vector3.Normalize(new Vector3(0, 1, 1)), mesh.Normals[2]);
        MeshChecks.AssertNear(Vector3.Normalize(new Vector3(0, 1, -1)), mesh.Normals[4]);
    }

    /// <summary>
    /// Transforms that stress different parts of appending. Matrices apply left to right, so
    /// "stretched" scales first and then turns. One negative scale gives a negative determinant and
    /// reverses the winding; two cancel out (determinant 2), so the triangles must then be left as
    /// they are.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved and turned", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(4f, -2f, 9f) },
        { "stretched", Matrix4x4.CreateScale(3f, 0.25f, 1f) * Matrix4x4.CreateRotationZ(0.5f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 1f, 0f) },
        { "mirrored twice", Matrix4x4.CreateScale(-2f, -1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AppendedMeshesStayClosedWithOutwardPerpendicularNormals(string placement, Matrix4x4 transform)
    {
        var sphere = Primitives.Sphere(1f, 32, 16);
        var builder = new MeshBuilder();
        builder.AddMesh(sphere, transform);
        var moved = builder.ToMesh(placement);

        MeshChecks.AssertWindingMatchesNormals(moved);
        MeshChecks.AssertClosed(moved);
        // Volume scales by the determinant's magnitude, 0.75 for "stretched". A mirrored mesh
        // whose triangles were not flipped would give a negative volume and fail.
        var scale = MathF.Abs(transform.GetDeterminant());
        Assert.Equal(MeshChecks.SignedVolume(sphere) * scale, MeshChecks.SignedVolume(moved), MeshChecks.SignedVolume(moved) * 1e-4f);
        // Under uneven scale the sphere becomes an ellipsoid: each normal must stay perpendicular to the surface, which the
        // normal of the matching ellipsoid equation gives.
        Assert.True(Matrix4x4.Invert(transform, out var inverse));
        for (var i = 0; i < moved.VertexCount; i++)
        {
            // On a unit sphere around the origin a point is its own normal, and the inverse
            // transpose carries it to the moved surface. For the scale (3, 0.25, 1), (0.6, 0.8, 0)
            // becomes (0.2, 3.2, 0) before normalising.
            var local = Vector3.Transform(moved.Positions[i], inverse);
            var expected = Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(inverse)));
            MeshChecks.AssertNear(expected, moved.Normals[i], 1e-3f);
        }
    }

    /// <summary>
    /// The root stands at x = 10 so that its space differs from world space, and mixing up the two
    /// shifts the bounds.
    /// </summary>
    [Fact]
    public void CombiningAPropMakesOneSubMeshPerMaterialInTheRootsSpace()
    {
        using var host = new HeadlessHost();
        var wood = new Material("Wood");
        var iron = new Material("Iron");
        var root = host.Engine.CreateObject("Cart");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        Part(root, "Bed", Primitives.Box(new Vector3(2f, 0.2f, 1f)), wood, new Vector3(0f, 0.5f, 0f));
        Part(root, "Side", Primitives.Box(new Vector3(2f, 0.4f, 0.1f)), wood, new Vector3(0f, 0.8f, 0.45f));
        var wheel = Part(root, "Wheel", Primitives.Cylinder(0.3f, 0.1f, 12), iron, new Vector3(0.7f, 0.3f, 0.6f));
        var hidden = Part(root, "Hidden", Primitives.Cube(), iron, new Vector3(0f, 9f, 0f));
        hidden.SceneObject.SetActive(false);
        // World bounds of the visible parts, built from their vertices. Children 0 to 2 are Bed,
        // Side and Wheel in the order added; the inactive Hidden is child 3 and is left out, as it
        // must be from the merge.
        var before = Bounds.Empty;
        for (var i = 0; i < 3; i++)
        {
            var part = root.Transform.GetChild(i).SceneObject.GetComponent<MeshRenderer>()!;
            foreach (var p in part.Mesh!.Positions)
            {
                before = before.Encapsulate(Vector3.Transform(p, part.Transform.LocalToWorldMatrix));
            }
        }

        var combined = MeshCombiner.Combine(root);

        Assert.NotNull(combined);
        var mesh = combined.Mesh!;
        // One sub-mesh per material in order of first use: two wooden boxes of 12 triangles make
        // 24, then the wheel. Including Hidden would add triangles to the iron run.
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { wood, iron }, combined.SharedMaterials);
        Assert.Equal(24, mesh.GetSubMesh(0).TriangleCount);
        Assert.Equal(Primitives.Cylinder(0.3f, 0.1f, 12).TriangleCount, mesh.GetSubMesh(1).TriangleCount);
        MeshChecks.AssertNear(before.Min, combined.Bounds.Min, 1e-4f);
        MeshChecks.AssertNear(before.Max, combined.Bounds.Max, 1e-4f);
        // The source renderers must be switched off and gone from the render world, or the parts
        // would be drawn twice.
        Assert.False(wheel.Enabled);
        var world = RenderWorld.For(host.Engine);
        Assert.Contains(combined, world.Renderers);
        Assert.DoesNotContain(wheel, world.Renderers);
    }

    /// <summary>
    /// Adds a child whose offset and turn are relative to the root. The turn takes its box off the
    /// axes, so a merge that dropped rotation would change the bounds.
    /// </summary>
    private static MeshRenderer Part(SceneObject root, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = root.AddChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Rotation.FromEuler(0f, 15f, 0f);
        return part.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }
}
