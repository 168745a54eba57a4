using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Collects vertices and counter-clockwise triangles, then makes a <see cref="Mesh"/>. Triangles go to the current sub-mesh
/// (<see cref="SubMesh"/>, 0 at first); choosing a higher index opens runs up to it. Meshes can be appended with a transform,
/// which is how a static prop made of several parts becomes one mesh. Meant for load time, not for every frame.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _runs = new() { new List<int>() };
    private bool _hasColors;
    private int _subMesh;

    /// <summary>Number of vertices added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Number of triangles added so far, over all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _runs.Count; i++)
            {
                count += _runs[i].Count / 3;
            }

            return count;
        }
    }

    /// <summary>The sub-mesh that receives new triangles. Setting an index beyond the last opens empty runs up to it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative index.</exception>
    public int SubMesh
    {
        get => _subMesh;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_runs.Count <= value)
            {
                _runs.Add(new List<int>());
            }

            _subMesh = value;
        }
    }

    /// <summary>Adds a vertex (white when colours are in use) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color.White);
        return _positions.Count - 1;
    }

    /// <summary>Adds a coloured vertex and returns its index; the mesh then carries vertex colours.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var index = AddVertex(position, normal, uv);
        _colors[index] = color;
        _hasColors = true;
        return index;
    }

    /// <summary>Adds the triangle a → b → c, counter-clockwise seen from its front.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An index is not one of the vertices added so far.</exception>
    public void AddTriangle(int a, int b, int c)
    {
        CheckIndex(a);
        CheckIndex(b);
        CheckIndex(c);
        var run = _runs[_subMesh];
        run.Add(a);
        run.Add(b);
        run.Add(c);
    }

    /// <summary>Adds the quad a → b → c → d (counter-clockwise seen from its front) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds a triangle with three vertices of its own and the face normal of its winding (hard edges, zero UVs).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = MathUtil.SafeNormalize(Vector3.Cross(b - a, c - a));
        var i = AddVertex(a, normal, Vector2.Zero);
        AddVertex(b, normal, Vector2.Zero);
        AddVertex(c, normal, Vector2.Zero);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// Appends a mesh moved by <paramref name="transform"/> (row-vector convention, like <see cref="Scene.Transform.LocalToWorldMatrix"/>).
    /// Normals follow the inverse transpose, so uneven scale keeps them perpendicular; a mirroring transform flips the winding so
    /// fronts stay outside. With <paramref name="subMesh"/> −1 the mesh's runs land in this builder's runs of the same
    /// index, otherwise only that run of the mesh is appended, into the builder's current run. <paramref name="tint"/> multiplies
    /// the vertex colours (and turns colours on).
    /// </summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 transform, int subMesh = -1, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var baseIndex = _positions.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var useColors = mesh.HasColors || tint.HasValue;
        var factor = tint ?? Color.White;
        for (var i = 0; i < positions.Length; i++)
        {
            var position = Vector3.Transform(positions[i], transform);
            var normal = MathUtil.SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix));
            if (useColors)
            {
                AddVertex(position, normal, uvs[i], (mesh.HasColors ? colors[i] : Color.White) * factor);
            }
            else
            {
                AddVertex(position, normal, uvs[i]);
            }
        }

        var mirrored = transform.GetDeterminant() < 0f;
        var indices = mesh.Indices;
        var current = _subMesh;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (subMesh >= 0 && s != subMesh)
            {
                continue;
            }

            if (subMesh < 0)
            {
                SubMesh = s;
            }

            var run = mesh.GetSubMesh(s);
            for (var i = run.IndexStart; i < run.IndexStart + run.IndexCount; i += 3)
            {
                var a = baseIndex + indices[i];
                var b = baseIndex + indices[i + 1];
                var c = baseIndex + indices[i + 2];
                if (mirrored)
                {
                    AddTriangle(a, c, b);
                }
                else
                {
                    AddTriangle(a, b, c);
                }
            }
        }

        _subMesh = current;
    }

    /// <summary>Makes a new mesh of everything added; the builder keeps its contents.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        FillMesh(mesh);
        return mesh;
    }

    /// <summary>Replaces the contents of <paramref name="mesh"/> with everything added (bumping its version).</summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Trailing empty runs would give the renderer materials with nothing to draw.
        var runCount = _runs.Count;
        while (runCount > 1 && _runs[runCount - 1].Count == 0)
        {
            runCount--;
        }

        var total = 0;
        for (var i = 0; i < runCount; i++)
        {
            total += _runs[i].Count;
        }

        var indices = new int[total];
        var runs = new SubMesh[runCount];
        var offset = 0;
        for (var i = 0; i < runCount; i++)
        {
            _runs[i].CopyTo(indices, offset);
            runs[i] = new SubMesh(offset, _runs[i].Count);
            offset += _runs[i].Count;
        }

        mesh.Clear();
        mesh.SetVertices(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs),
            _hasColors ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors) : default);
        mesh.SetIndices(indices, runCount > 1 ? runs : default);
    }

    /// <summary>Forgets everything added and returns to sub-mesh 0.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _runs.Clear();
        _runs.Add(new List<int>());
        _hasColors = false;
        _subMesh = 0;
    }

    /// <summary>True when the three vertices span (almost) no area, like the slivers a pole or an apex would make.</summary>
    internal bool IsDegenerate(int a, int b, int c)
    {
        var pa = _positions[a];
        return Vector3.Cross(_positions[b] - pa, _positions[c] - pa).LengthSquared() < 1e-14f;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_positions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {_positions.Count} vertices have been added.");
        }
    }
}
