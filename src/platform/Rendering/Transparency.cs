namespace Fletch.Platform.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum Transparency
{
    /// <summary>Replaces what is behind; writes depth. Drawn first.</summary>
    Opaque,

    /// <summary>Straight (non-premultiplied) alpha blending, drawn after opaque geometry from far to near without depth writes.</summary>
    AlphaBlend,

    /// <summary>Adds colour times alpha to what is behind (glows, sparks); no depth writes.</summary>
    Additive,

    /// <summary>Opaque where alpha ≥ <see cref="Material.AlphaCutoff"/>, nothing elsewhere (foliage, face sprites); writes depth.</summary>
    Cutout,
}
