using Fletch.Platform.Scene;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Base of everything the window draws. A renderer is listed in its engine's <see cref="RenderWorld"/> while it is enabled and
/// its object active in a live scene — that is what makes it visible — and drawn by every camera whose culling mask holds its
/// object's layer.
/// <para>
/// Materials: slot i is used for sub-mesh i (the last slot for any further sub-meshes). <see cref="SharedMaterial"/> and
/// <see cref="SharedMaterials"/> read and write the materials as given, shared with whoever else holds them.
/// <see cref="Material"/> and <see cref="Materials"/> give this renderer its own copies, made on first access, so changing
/// them (a face texture, a flash of colour) touches no other renderer. Assigning through them installs the given material as
/// this renderer's own without copying.
/// </para>
/// </summary>
public abstract class Renderer : Component
{
    private readonly List<Material?> _materials = new(1);
    private readonly List<bool> _owned = new(1);
    private RenderWorld? _world;

    private protected Renderer()
    {
    }

    /// <summary>What this renderer draws.</summary>
    public abstract RendererKind Kind { get; }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the window draws a blob shadow under it.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>Among transparent renderers at the same distance, lower draws first. 0 by default.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Bumped when a material slot is replaced (not when a material's own settings change: see <see cref="Rendering.Material.Version"/>).</summary>
    public int MaterialsVersion { get; private set; }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _materials.Count;

    /// <summary>True while listed in the render world: enabled and active in a live scene.</summary>
    public bool IsVisible => WorldIndex >= 0;

    /// <summary>The first slot's material as given (shared), or null. Setting it replaces slot 0 (adding it when there are none).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>
    /// This renderer's own copy of the first slot's material, cloned from the shared one on first access; null when the slot is
    /// empty. Setting it makes the given material this renderer's own (not copied).
    /// </summary>
    public Material? Material
    {
        get => _materials.Count > 0 ? OwnSlot(0) : null;
        set => SetSlot(0, value, owned: true);
    }

    /// <summary>A copy of the slot list (shared materials). Setting replaces every slot with the array's materials.</summary>
    public Material?[] SharedMaterials
    {
        get => _materials.ToArray();
        set => ReplaceSlots(value, owned: false);
    }

    /// <summary>
    /// A copy of the slot list after giving every slot this renderer's own copy. Changing the array changes nothing until it
    /// is assigned back; setting installs the array's materials as this renderer's own.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < _materials.Count; i++)
            {
                OwnSlot(i);
            }

            return _materials.ToArray();
        }
        set => ReplaceSlots(value, owned: true);
    }

    /// <summary>Position in <see cref="RenderWorld.Renderers"/>, or −1 when not listed.</summary>
    internal int WorldIndex { get; set; } = -1;

    /// <summary>The material in slot <paramref name="index"/> as drawn (shared or own), without copying anything. For the window.</summary>
    public Material? GetSharedMaterial(int index) => _materials[index];

    /// <summary>The material drawn for sub-mesh <paramref name="subMesh"/>: its slot, or the last slot when there are fewer; null when none.</summary>
    public Material? GetMaterialForSubMesh(int subMesh) =>
        _materials.Count == 0 ? null : _materials[System.Math.Min(subMesh, _materials.Count - 1)];

    /// <summary>True when <paramref name="camera"/> draws this renderer: listed, and its object's layer is in the camera's culling mask.</summary>
    public bool IsVisibleTo(Camera camera) => IsVisible && camera.CullingMask.Contains(SceneObject.Layer);

    /// <summary>Lists the renderer in the render world. Subclasses that override it call the base first.</summary>
    protected internal override void OnEnable()
    {
        _world ??= RenderWorld.For(Engine);
        _world.Add(this);
    }

    /// <summary>Removes the renderer from the render world. Subclasses that override it call the base.</summary>
    protected internal override void OnDisable() => _world?.Remove(this);

    private Material? OwnSlot(int index)
    {
        var material = _materials[index];
        if (material != null && !_owned[index])
        {
            material = material.Clone($"{material.Name} (Instance)");
            _materials[index] = material;
            _owned[index] = true;
            MaterialsVersion++;
        }

        return material;
    }

    private void SetSlot(int index, Material? material, bool owned)
    {
        if (_materials.Count == 0)
        {
            _materials.Add(material);
            _owned.Add(owned);
        }
        else
        {
            _materials[index] = material;
            _owned[index] = owned;
        }

        MaterialsVersion++;
    }

    private void ReplaceSlots(Material?[]? materials, bool owned)
    {
        _materials.Clear();
        _owned.Clear();
        if (materials != null)
        {
            for (var i = 0; i < materials.Length; i++)
            {
                _materials.Add(materials[i]);
                _owned.Add(owned);
            }
        }

        MaterialsVersion++;
    }
}
