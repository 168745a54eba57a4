using System.Numerics;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Merges the meshes of a static prop into one, so the window issues one draw per material instead of one per part.
/// </summary>
public static class MeshCombiner
{
    /// <summary>
    /// Merges every active, enabled <see cref="MeshRenderer"/> with a mesh on <paramref name="root"/> and below into one mesh in
    /// <paramref name="root"/>'s local space, one sub-mesh per distinct shared material, and adds a renderer for it to
    /// <paramref name="root"/>. The parts' renderers are disabled unless <paramref name="disableSources"/> is false. Parts must
    /// not move relative to the root afterwards. Returns null when there was nothing to merge.
    /// </summary>
    public static MeshRenderer? Combine(SceneObject root, bool disableSources = true, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(root);
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts);
        var toRoot = root.Transform.WorldToLocalMatrix;
        var builder = new MeshBuilder();
        var materials = new List<Material?>();
        var castShadow = false;
        var used = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if (part.Mesh is not { } mesh || !part.Enabled || mesh.SubMeshCount == 0)
            {
                continue;
            }

            var transform = part.Transform.LocalToWorldMatrix * toRoot;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = part.GetMaterialForSubMesh(s);
                var slot = materials.IndexOf(material);
                if (slot < 0)
                {
                    slot = materials.Count;
                    materials.Add(material);
                }

                builder.SubMesh = slot;
                builder.AddMesh(mesh, transform, subMesh: s);
            }

            castShadow |= part.CastShadow;
            used++;
            if (disableSources)
            {
                part.Enabled = false;
            }
        }

        if (used == 0)
        {
            return null;
        }

        var renderer = root.AddComponent(new MeshRenderer { Mesh = builder.ToMesh(name), CastShadow = castShadow });
        renderer.SharedMaterials = materials.ToArray();
        return renderer;
    }

    /// <summary>
    /// One mesh from several, each moved by its matrix (row-vector convention) and kept as its own sub-mesh when
    /// <paramref name="separateSubMeshes"/>, else all merged into one run.
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<(Mesh Mesh, Matrix4x4 Transform)> parts, bool separateSubMeshes = false, string name = "Combined")
    {
        var builder = new MeshBuilder();
        for (var i = 0; i < parts.Length; i++)
        {
            var (mesh, transform) = parts[i];
            builder.SubMesh = separateSubMeshes ? i : 0;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                builder.AddMesh(mesh, transform, subMesh: s);
            }
        }

        return builder.ToMesh(name);
    }
}
