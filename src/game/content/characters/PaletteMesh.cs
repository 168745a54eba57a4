/*
 * Appends meshes to one builder and records the running vertex count after each with its palette
 * cell. Build then walks those ranges in the order added and gives all vertices of a piece the
 * same UV, replacing the ones the mesh had.
 */
using System.Numerics;
using Fletch.Platform.Rendering;

namespace Content;

/// <summary>Combines primitives into one mesh whose pieces each sample one palette cell of <see cref="CharacterSkins"/>.</summary>
internal sealed class PaletteMesh
{
    private readonly MeshBuilder _builder = new();
    private readonly List<(int End, int Cell)> _pieces = new();

    public PaletteMesh Add(Mesh mesh, Matrix4x4 transform, int cell)
    {
        _builder.AddMesh(mesh, transform);
        _pieces.Add((_builder.VertexCount, cell));
        return this;
    }

    public PaletteMesh Add(Mesh mesh, Vector3 position, int cell) => Add(mesh, Matrix4x4.CreateTranslation(position), cell);

    public Mesh Build(string name)
    {
        var mesh = _builder.ToMesh(name);
        var uvs = new Vector2[mesh.VertexCount];
        var start = 0;
        foreach (var (end, cell) in _pieces)
        {
            // Pieces of 24 and 10 vertices are stored with ends 24 and 34, so the second fills 10
            // entries from 24.
            Array.Fill(uvs, CharacterSkins.Uv(cell), start, end - start);
            start = end;
        }

        mesh.SetVertices(mesh.Positions.ToArray(), mesh.Normals.ToArray(), uvs);
        return mesh;
    }
}
