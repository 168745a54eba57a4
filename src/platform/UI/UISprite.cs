using System.Numerics;
using Fletch.Platform.Rendering;

namespace Fletch.Platform.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: a region of a <see cref="TextureData"/> made in code, or a whole
/// <see cref="Rendering.RenderTexture"/> a camera draws into (the shop's preview). <see cref="Border"/> marks the edges a sliced
/// image keeps unstretched (9-slice), in texture pixels. One texture pixel covers 1 / <see cref="PixelsPerUnit"/> canvas units.
/// Immutable; the window looks up its GPU copy by the texture reference.
/// </summary>
public sealed class UISprite
{
    /// <summary>A sprite showing <paramref name="region"/> (texture pixels, top-left origin; the whole texture when null).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The region is empty or reaches outside the texture.</exception>
    public UISprite(TextureData texture, UIRect? region = null, UIPadding border = default, float pixelsPerUnit = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = region ?? new UIRect(0f, 0f, texture.Width, texture.Height);
        if (r.IsEmpty || r.X < 0f || r.Y < 0f || r.XMax > texture.Width || r.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(region), r, $"Region must be non-empty and inside {texture}.");
        }

        Texture = texture;
        Region = r;
        Border = border;
        PixelsPerUnit = MathF.Max(1e-3f, pixelsPerUnit);
        Uv = new Vector4(r.X / texture.Width, r.Y / texture.Height, r.XMax / texture.Width, r.YMax / texture.Height);
        Name = texture.Name;
    }

    /// <summary>A sprite showing the whole of a render target.</summary>
    public UISprite(RenderTexture renderTexture)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        RenderTexture = renderTexture;
        Region = new UIRect(0f, 0f, renderTexture.Width, renderTexture.Height);
        PixelsPerUnit = 1f;
        Uv = new Vector4(0f, 0f, 1f, 1f);
        Name = renderTexture.Name;
    }

    /// <summary>The code-made texture, or null for a render-target sprite.</summary>
    public TextureData? Texture { get; }

    /// <summary>The render target, or null for a code-made texture.</summary>
    public RenderTexture? RenderTexture { get; }

    /// <summary>The shown part of the texture in texture pixels.</summary>
    public UIRect Region { get; }

    /// <summary>Unstretched edges for sliced drawing, in texture pixels.</summary>
    public UIPadding Border { get; }

    /// <summary>Texture pixels per canvas unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The region as texture coordinates (u0, v0, u1, v1), v = 0 at the top.</summary>
    public Vector4 Uv { get; }

    /// <summary>The region's size in canvas units (used by <see cref="Image.SetNativeSize"/>).</summary>
    public Vector2 Size => Region.Size / PixelsPerUnit;

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
