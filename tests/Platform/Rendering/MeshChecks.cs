using System.Numerics;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Platform.Rendering;

/// <summary>Geometric properties every well-formed mesh must have, shared by the primitive and builder tests.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Every triangle has area, every vertex normal is unit length, and each triangle's winding (counter-clockwise seen from the
    /// front) agrees with the normals of its three vertices.
    /// </summary>
    public static void AssertWindingMatchesNormals(Mesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        Assert.True(indices.Length > 0, $"{mesh.Name} has no triangles");
        for (var i = 0; i < normals.Length; i++)
        {
            Assert.True(MathF.Abs(normals[i].Length() - 1f) < 1e-4f, $"{mesh.Name}: normal {i} has length {normals[i].Length()}");
        }

        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = indices[t];
            var b = indices[t + 1];
            var c = indices[t + 2];
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            Assert.True(cross.Length() > 1e-7f, $"{mesh.Name}: triangle {t / 3} is degenerate");
            var face = Vector3.Normalize(cross);
            foreach (var v in new[] { a, b, c })
            {
                Assert.True(Vector3.Dot(face, normals[v]) > 0f, $"{mesh.Name}: triangle {t / 3} winds against the normal of vertex {v}");
            }
        }
    }

    /// <summary>
    /// Welding vertices by position, every edge is shared by exactly two triangles that run along it in opposite directions:
    /// a closed, consistently wound surface.
    /// </summary>
    public static void AssertClosed(Mesh mesh)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var ids = new Dictionary<(long, long, long), int>();
        var welded = new int[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var key = ((long)MathF.Round(positions[i].X * 1e4f), (long)MathF.Round(positions[i].Y * 1e4f), (long)MathF.Round(positions[i].Z * 1e4f));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids[key] = id;
            }

            welded[i] = id;
        }

        var directed = new Dictionary<(int, int), int>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var edge = (welded[indices[t + e]], welded[indices[t + (e + 1) % 3]]);
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var ((from, to), count) in directed)
        {
            Assert.True(count == 1, $"{mesh.Name}: edge {from}→{to} is used {count} times in one direction");
            Assert.True(directed.ContainsKey((to, from)), $"{mesh.Name}: edge {from}→{to} has no twin: the surface has a hole");
        }
    }

    /// <summary>The signed volume enclosed (positive when the triangles face outward), by the divergence theorem.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var volume = 0.0;
        for (var t = 0; t < indices.Length; t += 3)
        {
            volume += Vector3.Dot(positions[indices[t]], Vector3.Cross(positions[indices[t + 1]], positions[indices[t + 2]]));
        }

        return (float)(volume / 6.0);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
