using Fletch.Platform.Rendering;

namespace Fletch.Desktop;

/// <summary>
/// One sub-mesh of one renderer to draw with one material. <paramref name="StateKey"/> orders the solid passes: material
/// first, then mesh, both by the sort keys they were given when made, so the order never follows the heap.
/// </summary>
internal readonly record struct DrawItem(Renderer Renderer, Mesh Mesh, int SubMesh, Material Material, float Distance, ulong StateKey)
{
    public static ulong KeyFor(Material material, Mesh mesh) => ((ulong)(uint)material.SortKey << 32) | (uint)mesh.SortKey;
}
