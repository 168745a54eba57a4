using System.Numerics;
using Fletch.Platform.Rendering;

namespace Content;

// Cuts a prop's own mesh into pieces. Each triangle goes to the cell its middle falls in; a solid prop (fruit, a plate) gets
// the open sides of each piece closed by a fan to a point inside, drawn with the flesh material, so a half apple shows its
// inside. A hollow prop (a bottle, a vase) keeps thin curved shards, given some thickness for their shapes.
internal static class Fragments
{
    private const int MaxHullPoints = 28;

    public static PieceShape[] Cut(Mesh source, int cells, Func<Vector3, int> cellOf, Vector3? interior, float shellThickness = 0.01f)
    {
        var positions = source.Positions;
        var normals = source.Normals;
        var uvs = source.Uvs;
        var indices = source.Indices;
        var triangles = new List<int>[cells];
        for (var c = 0; c < cells; c++)
        {
            triangles[c] = new List<int>();
        }

        for (var t = 0; t < indices.Length; t += 3)
        {
            var middle = (positions[indices[t]] + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
            var cell = cellOf(middle);
            if (cell >= 0 && cell < cells)
            {
                triangles[cell].Add(t);
            }
        }

        var pieces = new List<PieceShape>(cells);
        for (var c = 0; c < cells; c++)
        {
            if (triangles[c].Count == 0)
            {
                continue;
            }

            var points = new List<Vector3>();
            foreach (var t in triangles[c])
            {
                for (var k = 0; k < 3; k++)
                {
                    points.Add(positions[indices[t + k]]);
                }
            }

            if (interior is { } inside)
            {
                points.Add(inside);
            }

            var centre = Vector3.Zero;
            foreach (var p in points)
            {
                centre += p;
            }

            centre /= points.Count;
            var builder = new MeshBuilder();
            foreach (var t in triangles[c])
            {
                var a = builder.AddVertex(positions[indices[t]] - centre, normals[indices[t]], uvs[indices[t]]);
                var b = builder.AddVertex(positions[indices[t + 1]] - centre, normals[indices[t + 1]], uvs[indices[t + 1]]);
                var d = builder.AddVertex(positions[indices[t + 2]] - centre, normals[indices[t + 2]], uvs[indices[t + 2]]);
                builder.AddTriangle(a, b, d);
            }

            var hull = new List<Vector3>();
            if (interior is { } core)
            {
                builder.SubMesh = 1;
                foreach (var (from, to) in OpenEdges(positions, indices, triangles[c]))
                {
                    // The shell goes from → to; the closing face runs the edge the other way, so it faces outward too.
                    builder.AddFlatTriangle(to - centre, from - centre, core - centre);
                }

                hull.Add(core - centre);
            }
            else
            {
                foreach (var t in triangles[c])
                {
                    for (var k = 0; k < 3; k++)
                    {
                        hull.Add(positions[indices[t + k]] - normals[indices[t + k]] * shellThickness - centre);
                    }
                }
            }

            hull.AddRange(Spread(points, centre));
            pieces.Add(new PieceShape(builder.ToMesh("Piece"), centre, Thin(hull)));
        }

        return pieces.ToArray();
    }

    // A flat triangle turned to face away from a point inside a convex solid.
    public static void AddOutward(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - inside) < 0f)
        {
            (b, c) = (c, b);
        }

        builder.AddFlatTriangle(a, b, c);
    }

    // A box as a piece (a plank of a crate).
    public static PieceShape Plank(Vector3 centre, Vector3 size, Quaternion turn)
    {
        var builder = new MeshBuilder();
        var matrix = Matrix4x4.CreateFromQuaternion(turn);
        Primitives.AddBox(builder, size, matrix);
        var half = size * 0.5f;
        var hull = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            hull[i] = Vector3.Transform(corner, turn);
        }

        return new PieceShape(builder.ToMesh("Plank"), centre, hull);
    }

    // Edges used by one triangle only within the piece: where it was cut from its neighbours.
    private static List<(Vector3 From, Vector3 To)> OpenEdges(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, List<int> triangles)
    {
        var counts = new Dictionary<(Key, Key), int>();
        var edges = new List<(Vector3, Vector3)>();
        foreach (var t in triangles)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = positions[indices[t + k]];
                var b = positions[indices[t + ((k + 1) % 3)]];
                var ka = Key.Of(a);
                var kb = Key.Of(b);
                var undirected = ka.CompareTo(kb) < 0 ? (ka, kb) : (kb, ka);
                counts[undirected] = counts.GetValueOrDefault(undirected) + 1;
                edges.Add((a, b));
            }
        }

        var open = new List<(Vector3, Vector3)>();
        foreach (var (a, b) in edges)
        {
            var ka = Key.Of(a);
            var kb = Key.Of(b);
            if (ka.Equals(kb))
            {
                continue;
            }

            var undirected = ka.CompareTo(kb) < 0 ? (ka, kb) : (kb, ka);
            if (counts[undirected] == 1)
            {
                open.Add((a, b));
            }
        }

        return open;
    }

    private static IEnumerable<Vector3> Spread(List<Vector3> points, Vector3 centre)
    {
        foreach (var p in points)
        {
            yield return p - centre;
        }
    }

    // A convex shape's cost grows with its points: keep the ones farthest apart, enough to hold the outline.
    private static Vector3[] Thin(List<Vector3> points)
    {
        var unique = new List<Vector3>();
        foreach (var p in points)
        {
            var seen = false;
            foreach (var u in unique)
            {
                if (Vector3.DistanceSquared(u, p) < 1e-6f)
                {
                    seen = true;
                    break;
                }
            }

            if (!seen)
            {
                unique.Add(p);
            }
        }

        if (unique.Count <= MaxHullPoints)
        {
            return unique.ToArray();
        }

        // Farthest-point picking from the point farthest from the middle.
        var chosen = new List<Vector3>(MaxHullPoints);
        var best = 0;
        for (var i = 1; i < unique.Count; i++)
        {
            if (unique[i].LengthSquared() > unique[best].LengthSquared())
            {
                best = i;
            }
        }

        chosen.Add(unique[best]);
        var distance = new float[unique.Count];
        for (var i = 0; i < unique.Count; i++)
        {
            distance[i] = Vector3.DistanceSquared(unique[i], chosen[0]);
        }

        while (chosen.Count < MaxHullPoints)
        {
            var far = 0;
            for (var i = 1; i < unique.Count; i++)
            {
                if (distance[i] > distance[far])
                {
                    far = i;
                }
            }

            chosen.Add(unique[far]);
            for (var i = 0; i < unique.Count; i++)
            {
                distance[i] = MathF.Min(distance[i], Vector3.DistanceSquared(unique[i], unique[far]));
            }
        }

        return chosen.ToArray();
    }

    private readonly record struct Key(int X, int Y, int Z) : IComparable<Key>
    {
        public static Key Of(Vector3 p) => new((int)MathF.Round(p.X * 10000f), (int)MathF.Round(p.Y * 10000f), (int)MathF.Round(p.Z * 10000f));

        public int CompareTo(Key other)
        {
            var x = X.CompareTo(other.X);
            if (x != 0)
            {
                return x;
            }

            var y = Y.CompareTo(other.Y);
            return y != 0 ? y : Z.CompareTo(other.Z);
        }
    }
}
