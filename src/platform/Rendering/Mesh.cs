using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Triangle geometry in its own local space: positions, normals, texture coordinates, optional vertex colours and an index
/// list split into one or more <see cref="SubMesh"/> runs (one per material of the renderer).
/// <para>
/// Conventions: right-handed, Y up, forward −Z. A triangle's front face is the side from which its three vertices appear
/// <b>counter-clockwise</b>; normals point out of the front. The window must therefore cull clockwise triangles (MonoGame:
/// <c>RasterizerState.CullClockwise</c>, not its default <c>CullCounterClockwise</c>), and cull nothing for double-sided
/// materials. UV (0,0) is the top-left of a texture (row 0 of <see cref="TextureData.Pixels"/>), v grows downwards.
/// </para>
/// <para>
/// Every change bumps <see cref="Version"/>; the window rebuilds its vertex and index buffers when the version it uploaded
/// differs. Main thread only.
/// </para>
/// </summary>
public sealed class Mesh
{
    private static int _lastSortKey;
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];
    private SubMesh[] _subMeshes = [];
    private int _vertexCount;
    private int _indexCount;
    private bool _hasColors;
    private bool _use32BitIndices;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
        SortKey = Interlocked.Increment(ref _lastSortKey);
    }

    /// <summary>
    /// A number no other mesh in the process has, handed out in the order meshes are made (a clone gets its own), and fixed
    /// for the mesh's life. The window groups draws of one material by it, so their order depends only on the order the
    /// scene's meshes were made, never on the heap or on hash codes. Not saved.
    /// </summary>
    public int SortKey { get; }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Bumped by every change to the geometry or the index format.</summary>
    public int Version { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Number of indices (three per triangle).</summary>
    public int IndexCount => _indexCount;

    /// <summary>Number of triangles over all sub-meshes.</summary>
    public int TriangleCount => _indexCount / 3;

    /// <summary>Vertex positions, local space. Valid until the next change of the mesh.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _vertexCount);

    /// <summary>Unit vertex normals, local space, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _vertexCount);

    /// <summary>Texture coordinates, one per vertex; (0,0) is the texture's top-left.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, _vertexCount);

    /// <summary>True when the mesh carries vertex colours.</summary>
    public bool HasColors => _hasColors;

    /// <summary>Vertex colours, one per vertex, or empty when <see cref="HasColors"/> is false (draw as white).</summary>
    public ReadOnlySpan<Color> Colors => _hasColors ? _colors.AsSpan(0, _vertexCount) : ReadOnlySpan<Color>.Empty;

    /// <summary>All indices, sub-mesh after sub-mesh; each triple is one counter-clockwise triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Number of index runs; one when the indices were set without runs, zero for a mesh without indices.</summary>
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Forces 32-bit indices even for small meshes.</summary>
    public bool Use32BitIndices
    {
        get => _use32BitIndices;
        set
        {
            if (_use32BitIndices != value)
            {
                _use32BitIndices = value;
                Version++;
            }
        }
    }

    /// <summary>The index width to upload: 16-bit unless forced or the mesh has more than 65 536 vertices.</summary>
    public IndexFormat IndexFormat => _use32BitIndices || _vertexCount > 65536 ? IndexFormat.Bits32 : IndexFormat.Bits16;

    /// <summary>The box around every vertex, local space; <see cref="Bounds.Empty"/> for a mesh without vertices.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    /// <summary>The index run <paramref name="index"/> (0 ≤ index &lt; <see cref="SubMeshCount"/>).</summary>
    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>
    /// Replaces the vertices. <paramref name="normals"/> and <paramref name="uvs"/> may be empty (zero normals — call
    /// <see cref="RecalculateNormals"/> once the indices are set — and zero UVs); <paramref name="colors"/> may be empty for
    /// none. Recomputes <see cref="Bounds"/>.
    /// </summary>
    /// <exception cref="ArgumentException">A non-empty attribute list has another length than the positions, or the current
    /// indices refer to vertices that would no longer exist (<see cref="Clear"/> first when shrinking).</exception>
    public void SetVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Vector2> uvs = default, ReadOnlySpan<Color> colors = default)
    {
        var count = positions.Length;
        CheckLength(normals.Length, count, nameof(normals));
        CheckLength(uvs.Length, count, nameof(uvs));
        CheckLength(colors.Length, count, nameof(colors));
        for (var i = 0; i < _indexCount; i++)
        {
            if (_indices[i] >= count)
            {
                throw new ArgumentException($"Mesh '{Name}' has indices up to {_indices[i]}; clear it before setting only {count} vertices.", nameof(positions));
            }
        }

        EnsureVertexCapacity(count);
        _vertexCount = count;
        positions.CopyTo(_positions);
        Fill(normals, _normals, count);
        Fill(uvs, _uvs, count);
        _hasColors = colors.Length > 0;
        if (_hasColors)
        {
            colors.CopyTo(_colors);
        }

        RecalculateBounds();
    }

    /// <summary>Moves the vertices without changing their number (a cheap deformation); normals are kept. Recomputes <see cref="Bounds"/>.</summary>
    /// <exception cref="ArgumentException">The count differs from <see cref="VertexCount"/>.</exception>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        CheckLength(positions.Length, _vertexCount, nameof(positions), allowEmpty: false);
        positions.CopyTo(_positions);
        RecalculateBounds();
    }

    /// <summary>Replaces the vertex colours; an empty list removes them.</summary>
    /// <exception cref="ArgumentException">A non-empty list whose count differs from <see cref="VertexCount"/>.</exception>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        CheckLength(colors.Length, _vertexCount, nameof(colors));
        _hasColors = colors.Length > 0;
        colors.CopyTo(_colors);
        Version++;
    }

    /// <summary>
    /// Replaces the indices. Without <paramref name="subMeshes"/> the whole list is one run; with them, the runs must cover the
    /// list in order, without gaps or overlaps.
    /// </summary>
    /// <exception cref="ArgumentException">The count is not a multiple of 3, an index is outside the vertices, or the runs do not
    /// tile the list.</exception>
    public void SetIndices(ReadOnlySpan<int> indices, ReadOnlySpan<SubMesh> subMeshes = default)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)_vertexCount)
            {
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside its {_vertexCount} vertices.", nameof(indices));
            }
        }

        var next = 0;
        for (var i = 0; i < subMeshes.Length; i++)
        {
            var run = subMeshes[i];
            if (run.IndexStart != next || run.IndexCount < 0 || run.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': sub-mesh {i} ({run.IndexStart}, {run.IndexCount}) does not follow on at {next} with whole triangles.", nameof(subMeshes));
            }

            next += run.IndexCount;
        }

        if (subMeshes.Length > 0 && next != indices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': sub-meshes cover {next} of {indices.Length} indices.", nameof(subMeshes));
        }

        if (_indices.Length < indices.Length)
        {
            _indices = new int[indices.Length];
        }

        indices.CopyTo(_indices);
        _indexCount = indices.Length;
        _subMeshes = subMeshes.Length > 0 ? subMeshes.ToArray() : indices.Length > 0 ? [new SubMesh(0, indices.Length)] : [];
        Version++;
    }

    /// <summary>Removes every vertex and index.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _subMeshes = [];
        _hasColors = false;
        Bounds = Bounds.Empty;
        Version++;
    }

    /// <summary>
    /// Smooth normals from the triangles: each vertex gets the area-weighted sum of the faces that use it. Vertices that share a
    /// position but not an index stay apart, so duplicate seam vertices to keep hard edges. Unused vertices get zero normals.
    /// </summary>
    public void RecalculateNormals()
    {
        Array.Clear(_normals, 0, _vertexCount);
        for (var i = 0; i < _indexCount; i += 3)
        {
            var a = _indices[i];
            var b = _indices[i + 1];
            var c = _indices[i + 2];
            // Unnormalised: the cross product's length is twice the area, which weights big faces more.
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            _normals[a] += face;
            _normals[b] += face;
            _normals[c] += face;
        }

        for (var i = 0; i < _vertexCount; i++)
        {
            _normals[i] = MathUtil.SafeNormalize(_normals[i]);
        }

        Version++;
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the positions.</summary>
    public void RecalculateBounds()
    {
        var bounds = Bounds.Empty;
        for (var i = 0; i < _vertexCount; i++)
        {
            bounds = bounds.Encapsulate(_positions[i]);
        }

        Bounds = bounds;
        Version++;
    }

    /// <summary>Copies the indices as 16-bit values for a 16-bit index buffer.</summary>
    /// <exception cref="InvalidOperationException">The mesh needs 32-bit indices.</exception>
    /// <exception cref="ArgumentException">The destination is shorter than <see cref="IndexCount"/>.</exception>
    public void CopyIndicesTo(Span<ushort> destination)
    {
        if (_vertexCount > 65536)
        {
            throw new InvalidOperationException($"Mesh '{Name}' has {_vertexCount} vertices and needs 32-bit indices.");
        }

        if (destination.Length < _indexCount)
        {
            throw new ArgumentException($"Need room for {_indexCount} indices, got {destination.Length}.", nameof(destination));
        }

        for (var i = 0; i < _indexCount; i++)
        {
            destination[i] = (ushort)_indices[i];
        }
    }

    /// <summary>An independent copy (geometry, runs and index format) with version 0.</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name) { _use32BitIndices = _use32BitIndices };
        copy.SetVertices(Positions, Normals, Uvs, Colors);
        copy.SetIndices(Indices, _subMeshes);
        copy.Version = 0;
        return copy;
    }

    /// <summary>
    /// A flat-shaded mesh from a triangle list: every three corners are one counter-clockwise triangle with its own three
    /// vertices, normals from the winding and zero UVs.
    /// </summary>
    /// <exception cref="ArgumentException">The corner count is not a multiple of 3.</exception>
    public static Mesh FromTriangles(ReadOnlySpan<Vector3> corners, string name = "Mesh")
    {
        if (corners.Length % 3 != 0)
        {
            throw new ArgumentException($"{corners.Length} corners is not a whole number of triangles.", nameof(corners));
        }

        var builder = new MeshBuilder();
        for (var i = 0; i < corners.Length; i += 3)
        {
            builder.AddFlatTriangle(corners[i], corners[i + 1], corners[i + 2]);
        }

        return builder.ToMesh(name);
    }

    /// <summary>
    /// A mesh from shared vertices and an index list; normals are computed from the triangles when none are given.
    /// </summary>
    /// <exception cref="ArgumentException">Lengths disagree or the indices are invalid (see <see cref="SetVertices"/> and <see cref="SetIndices"/>).</exception>
    public static Mesh FromIndexed(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Vector2> uvs = default, string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions, normals, uvs);
        mesh.SetIndices(indices);
        if (normals.IsEmpty)
        {
            mesh.RecalculateNormals();
        }

        return mesh;
    }

    private void EnsureVertexCapacity(int count)
    {
        if (_positions.Length >= count)
        {
            return;
        }

        _positions = new Vector3[count];
        _normals = new Vector3[count];
        _uvs = new Vector2[count];
        _colors = new Color[count];
    }

    private static void Fill<T>(ReadOnlySpan<T> source, T[] target, int count)
    {
        if (source.IsEmpty)
        {
            Array.Clear(target, 0, count);
        }
        else
        {
            source.CopyTo(target);
        }
    }

    private static void CheckLength(int length, int expected, string parameter, bool allowEmpty = true)
    {
        if (length != expected && !(allowEmpty && length == 0))
        {
            throw new ArgumentException($"Expected {expected} values{(allowEmpty ? " or none" : string.Empty)}, got {length}.", parameter);
        }
    }
}
