namespace Fletch.Platform.Rendering;

/// <summary>A run of a mesh's index list drawn with one material: <see cref="IndexCount"/> indices from <see cref="IndexStart"/>.</summary>
/// <param name="IndexStart">First index of the run (a multiple of 3).</param>
/// <param name="IndexCount">Number of indices (a multiple of 3).</param>
public readonly record struct SubMesh(int IndexStart, int IndexCount)
{
    /// <summary>Number of triangles in the run.</summary>
    public int TriangleCount => IndexCount / 3;
}
