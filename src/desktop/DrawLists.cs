using Fletch.Platform.Rendering;
using NVector3 = System.Numerics.Vector3;

namespace Fletch.Desktop;

/// <summary>
/// What one camera draws this frame, split by pass: opaque and cut-out mesh items grouped by state (shader variant, material,
/// mesh, then near to far), transparent ones far to near, and the particle and trail renderers. Kept apart from the GPU code so
/// that the split and the order can be checked without a window; the lists are reused frame to frame.
/// </summary>
internal sealed class DrawLists
{
    private static readonly Comparison<DrawItem> ByState = CompareState;
    private static readonly Comparison<DrawItem> ByDistance = CompareDistance;

    /// <summary>Solid items that replace what is behind them.</summary>
    public List<DrawItem> Opaque { get; } = new(512);

    /// <summary>Solid items with see-through texels, alpha-tested after the opaque ones.</summary>
    public List<DrawItem> Cutout { get; } = new(32);

    /// <summary>Blended items, drawn last without writing depth.</summary>
    public List<DrawItem> Transparent { get; } = new(128);

    /// <summary>Particle systems and trails in view.</summary>
    public List<Renderer> Effects { get; } = new(64);

    /// <summary>Fills the lists with what <paramref name="camera"/> sees and sorts them; sub-meshes without a material use <paramref name="fallback"/>.</summary>
    public void Collect(RenderWorld world, Camera camera, in Frustum frustum, NVector3 eye, Material fallback)
    {
        Opaque.Clear();
        Cutout.Clear();
        Transparent.Clear();
        Effects.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var candidate = renderers[i];
            if (candidate.Kind != RendererKind.Mesh)
            {
                if (candidate.IsVisibleTo(camera) && frustum.Intersects(candidate.Bounds))
                {
                    Effects.Add(candidate);
                }

                continue;
            }

            if (candidate is not MeshRenderer { Mesh: { } mesh } renderer || !renderer.IsVisibleTo(camera) || mesh.IndexCount == 0)
            {
                continue;
            }

            var bounds = renderer.Bounds;
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            var distance = NVector3.DistanceSquared(bounds.Center, eye);
            var subMeshes = System.Math.Max(1, mesh.SubMeshCount);
            for (var s = 0; s < subMeshes; s++)
            {
                var material = renderer.GetMaterialForSubMesh(s) ?? fallback;
                var item = new DrawItem(renderer, mesh, s, material, distance, DrawItem.KeyFor(material, mesh), DrawItem.VariantFor(material));
                (material.IsTransparent ? Transparent : material.IsCutout ? Cutout : Opaque).Add(item);
            }
        }

        Opaque.Sort(ByState);
        Cutout.Sort(ByState);
        Transparent.Sort(ByDistance);
    }

    private static int CompareState(DrawItem a, DrawItem b)
    {
        // One shader variant at a time, then near to far within one material and mesh: fewer pixels shaded twice, and a full
        // order whatever the list order.
        var byVariant = a.Variant.CompareTo(b.Variant);
        if (byVariant != 0)
        {
            return byVariant;
        }

        var byState = a.StateKey.CompareTo(b.StateKey);
        return byState != 0 ? byState : a.Distance.CompareTo(b.Distance);
    }

    private static int CompareDistance(DrawItem a, DrawItem b)
    {
        var byQueue = a.Material.RenderQueueOffset.CompareTo(b.Material.RenderQueueOffset);
        if (byQueue != 0)
        {
            return byQueue;
        }

        var byDistance = b.Distance.CompareTo(a.Distance);
        return byDistance != 0 ? byDistance : a.StateKey.CompareTo(b.StateKey);
    }
}
