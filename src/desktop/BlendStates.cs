using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>
/// The blend states of every see-through pass (blob shadows, transparent meshes, particles, trails, sky layers, UI). They blend
/// colour like MonoGame's own, but leave the target's alpha alone: the stock non-premultiplied state writes source alpha squared
/// plus what was there, so every soft edge drawn over the opaque world left alpha below 1 in the frame. Screenshots and any
/// viewer or compositor that honours alpha then showed a pale halo over dark ground (a blob shadow came out as a light oval).
/// </summary>
internal static class BlendStates
{
    /// <summary>Colour over what is behind by the source's alpha; the target's alpha is kept.</summary>
    public static readonly BlendState Translucent = new()
    {
        Name = "Translucent",
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    /// <summary>Colour added by the source's alpha; the target's alpha is kept.</summary>
    public static readonly BlendState Additive = new()
    {
        Name = "AdditiveKeepAlpha",
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };
}
