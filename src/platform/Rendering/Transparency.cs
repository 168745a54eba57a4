namespace Fletch.Platform.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum Transparency
{
    /// <summary>Replaces what is behind; writes depth. Drawn first. Texture and colour alpha are ignored.</summary>
    Opaque,

    /// <summary>Straight (non-premultiplied) alpha blending, drawn after opaque geometry from far to near without depth writes.</summary>
    AlphaBlend,

    /// <summary>Adds colour times alpha to what is behind (glows, sparks); no depth writes.</summary>
    Additive,

    /// <summary>
    /// Opaque where alpha ≥ <see cref="Material.AlphaCutoff"/>, nothing at all elsewhere (foliage, fences, a round target on a
    /// square quad): the dropped pixels write neither colour nor depth, so whatever lies behind shows through them whatever
    /// the draw order. Drawn after the opaque materials; costs two draws per item (a depth pass that drops the see-through
    /// pixels, then the lit colour where it kept them). Edges are hard: soft edges need <see cref="AlphaBlend"/>.
    /// </summary>
    Cutout,
}
