namespace Fletch.Platform.Scene;

/// <summary>A set of layers as a 32-bit mask (bit i = layer i).</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        var value = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                value |= 1 << layer;
            }
        }

        return new LayerMask(value);
    }

    /// <summary>The mask holding a single layer index.</summary>
    public static LayerMask FromLayer(int layer) => new(1 << layer);

    /// <summary>True when the mask holds the layer index.</summary>
    public bool Contains(int layer) => layer >= 0 && layer < Layers.MaxLayers && (Value & (1 << layer)) != 0;

    /// <summary>The mask with a layer added.</summary>
    public LayerMask With(int layer) => new(Value | (1 << layer));

    /// <summary>The mask with a layer removed.</summary>
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    /// <summary>Converts from the raw bits.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Converts to the raw bits.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;
}
