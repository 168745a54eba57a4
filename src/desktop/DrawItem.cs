using Fletch.Platform.Rendering;

namespace Fletch.Desktop;

/// <summary>
/// One sub-mesh of one renderer to draw with one material. <paramref name="StateKey"/> orders the solid passes: the shader
/// variant and face culling the material needs first (so the effect switches programs and rasterizer state as seldom as it
/// can), then material, then mesh, both by the sort keys they were given when made, so the order never follows the heap.
/// </summary>
internal readonly record struct DrawItem(Renderer Renderer, Mesh Mesh, int SubMesh, Material Material, float Distance, ulong StateKey, int Variant)
{
    public static ulong KeyFor(Material material, Mesh mesh) => ((ulong)(uint)material.SortKey << 32) | (uint)mesh.SortKey;

    /// <summary>
    /// Which BasicEffect program and culling a material draws with: lighting per pixel, per vertex or none, texture, vertex
    /// colours, and whether both faces show. Materials with the same value differ only in constants.
    /// </summary>
    public static int VariantFor(Material material)
    {
        var lighting = material.Unlit ? 2 : material.VertexLighting ? 1 : 0;
        var textured = material.MainTexture != null ? 1 : 0;
        var vertexColors = material.VertexColors ? 1 : 0;
        var doubleSided = material.DoubleSided ? 1 : 0;
        return (lighting << 3) | (textured << 2) | (vertexColors << 1) | doubleSided;
    }
}
