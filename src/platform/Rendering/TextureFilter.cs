namespace Fletch.Platform.Rendering;

/// <summary>How a texture is sampled between texel centres.</summary>
public enum TextureFilter
{
    /// <summary>Blends neighbouring texels (and mip levels when present).</summary>
    Bilinear,

    /// <summary>Takes the nearest texel: crisp pixel art.</summary>
    Point,
}
