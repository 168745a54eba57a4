/*
 * Settles in the constructor which of two text paths to use, and after that holds either a font
 * system or a pixel-font atlas, not both. Measure and Draw branch on whether the font system is
 * null and use the same advance and scale within a path, so measured and drawn widths agree. Fonts
 * are fetched once per whole pixel size and cached. Draw only queues into the caller's sprite
 * batch, which must already have begun.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>
/// Measures and draws text: with a TrueType font through FontStashSharp when one was found, otherwise with the game's own
/// pixel font scaled to the requested size. Sizes are pixel heights of a line.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private readonly FontSystem? _fontSystem;
    private readonly Texture2D? _fallbackAtlas;
    private readonly Dictionary<int, SpriteFontBase> _fonts = new();

    public TextDrawer(GraphicsDevice device, string? fontPath, Action<string> log)
    {
        if (fontPath != null)
        {
            try
            {
                _fontSystem = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 });
                _fontSystem.AddFont(File.ReadAllBytes(fontPath));
                FontName = Path.GetFileName(fontPath);
                // Leaving here skips the atlas, so the fallback texture exists only when no font
                // was loaded.
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                log($"Could not load the font '{fontPath}' ({e.Message}); using the built-in pixel font.");
                // The failed font system is released and set to null because null is what sends
                // the other methods to the pixel font.
                _fontSystem?.Dispose();
                _fontSystem = null;
            }
        }

        var (pixels, width, height) = FallbackFont.BuildAtlas();
        _fallbackAtlas = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        _fallbackAtlas.SetData(pixels);
        FontName = "built-in pixel font";
    }

    public string FontName { get; }

    public bool IsFallback => _fontSystem == null;

    /// <summary>Width and height in pixels of one line of text at a line height of <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text))
        {
            // Empty text still has the height of a line, so a layout does not collapse around it.
            return new Vector2(0, size);
        }

        if (_fontSystem != null)
        {
            var measured = Font(size).MeasureString(text);
            // The height is never less than the requested size, even for text whose measured
            // bounds are lower.
            return new Vector2(measured.X, System.Math.Max(measured.Y, size));
        }

        var scale = FallbackScale(size);
        // Each character counts as its glyph plus one pixel of gap, the last one included; this
        // must stay equal to advance in Draw.
        return new Vector2(text.Length * (FallbackFont.GlyphWidth + 1) * scale, size);
    }

    public void Draw(SpriteBatch batch, string text, Vector2 position, float size, Color color)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (_fontSystem != null)
        {
            batch.DrawString(Font(size), text, position, color);
            return;
        }

        var scale = FallbackScale(size);
        var advance = (FallbackFont.GlyphWidth + 1) * scale;
        var top = position.Y + (size - (FallbackFont.GlyphHeight * scale)) / 2f;
        const int cell = FallbackFont.GlyphWidth + 2;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ' ')
            {
                continue;
            }

            // A character outside the atlas range is drawn as a question mark, which keeps the
            // source rectangle on a real cell.
            if (c < FallbackFont.First || c > FallbackFont.Last)
            {
                c = '?';
            }

            // A cell is two pixels wider than its glyph, and the added 1 steps over the margin on
            // the left and top.
            var source = new Rectangle((c - FallbackFont.First) * cell + 1, 1, FallbackFont.GlyphWidth, FallbackFont.GlyphHeight);
            batch.Draw(_fallbackAtlas, new Vector2(position.X + i * advance, top), source, color, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
        }
    }

    public void Dispose()
    {
        _fontSystem?.Dispose();
        _fallbackAtlas?.Dispose();
    }

    /// <summary>
    /// Whole multiples only, and at least 1, so the font's pixels stay even: a ratio of 2.4 gives
    /// scale 2, and very small sizes draw at scale 1 even if that is taller than asked.
    /// </summary>
    private static float FallbackScale(float size) => System.Math.Max(1f, MathF.Round(size / (FallbackFont.GlyphHeight + 2)));

    private SpriteFontBase Font(float size)
    {
        // Whole pixel sizes keep the glyph cache small however many sizes the UI asks for.
        var key = System.Math.Clamp((int)MathF.Round(size), 4, 256);
        // Sizes 13.8 and 14.2 share the entry for 14; anything under 4 or over 256 uses the font
        // at that limit.
        if (!_fonts.TryGetValue(key, out var font))
        {
            font = _fontSystem!.GetFont(key);
            _fonts[key] = font;
        }

        return font;
    }
}
