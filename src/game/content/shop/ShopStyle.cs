/*
 * Supplies the shop's sprites, generated in memory instead of loaded from image files. The first
 * read of Get builds a single Sprites object, whose field initialisers call the helpers here:
 * Rounded and Outline for stretchable boxes, the Draw methods for fixed icons. Later reads return
 * that same object, so a change to one of its sprites shows wherever it is used.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.UI;

namespace Content;

/// <summary>The shop's pictures and colours, drawn once for the run and shared by every copy of its templates.</summary>
internal static class ShopStyle
{
    public static readonly Color Ink = Hex(0x3A2A1A);
    public static readonly Color Cream = Hex(0xFFF4DE);

    /// <summary>
    /// Lazy runs the factory once even when several threads ask together, and no texture is drawn
    /// until something reads Get. An exception thrown while drawing is kept and thrown again on
    /// later reads.
    /// </summary>
    private static readonly Lazy<Sprites> All = new(() => new Sprites());

    public static Sprites Get => All.Value;

    /// <summary>
    /// Makes a box that can be stretched to any larger size with its corners intact. The slice
    /// border is the radius plus the line width, rounded up: the window has 36 + 7 = 43, which
    /// leaves 128 - 86 = 42 pixels in the middle to stretch. Keep twice the border below the size,
    /// or no middle remains.
    /// </summary>
    public static UISprite Rounded(int size, float radius, Color fill, float border = 0f, Color? borderColor = null, string name = "Rounded")
    {
        var texture = TextureFactory.RoundedRect(size, size, radius, fill, border, borderColor, name);
        var inset = MathF.Ceiling(radius + border);
        return new UISprite(texture, border: UIPadding.All(inset));
    }

    /// <summary>A rounded border with a see-through middle, so the picture under a frame shows.</summary>
    public static UISprite Outline(int size, float radius, float width, Color color, string name)
    {
        var texture = TextureFactory.RoundedRect(size, size, radius, color, name: name);
        var inner = new TextureData(size, size);
        // The hole is drawn as a mask, inset by the line width. Its radius shrinks by the same
        // amount (24 - 6 = 18), so the line keeps its thickness round the corners; Max stops the
        // radius going negative when the line is wider than the radius.
        new TextureCanvas(inner).FillRoundedRect(new Vector2(width), new Vector2(size - width), MathF.Max(0f, radius - width), Color.White);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var pixel = texture.GetPixel(x, y);
                // The mask's alpha is used as coverage, not as a yes or no, so the inner edge
                // stays smooth: a mask value of 128 leaves about half of the pixel's own alpha.
                var hole = inner.GetAlpha(x, y) / 255f;
                texture.SetPixel(x, y, new Color(pixel.R, pixel.G, pixel.B, pixel.A * (1f - hole)));
            }
        }

        texture.MarkChanged();
        return new UISprite(texture, border: UIPadding.All(MathF.Ceiling(radius + width)));
    }

    /// <summary>
    /// Reads red, green and blue from the low 24 bits: 0xF2762E gives 242, 118 and 46, each divided
    /// by 255. Bits above those are ignored, so opacity can only come from the alpha argument.
    /// </summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    internal sealed class Sprites
    {
        public readonly UISprite Window = Rounded(128, 36f, Hex(0xFFF4DE), 7f, Hex(0xE39A3B), "ShopWindow");
        public readonly UISprite Ribbon = Rounded(96, 30f, Hex(0xF2762E), 5f, Hex(0xB84A17), "ShopRibbon");
        public readonly UISprite PreviewFrame = Rounded(96, 26f, Hex(0x4E8FE0), 7f, Hex(0x2C5AA8), "PreviewFrame");
        public readonly UISprite Pill = Rounded(64, 22f, Hex(0x1E1A2E, 0.72f), name: "Pill");
        public readonly UISprite AdPill = Rounded(64, 22f, Hex(0x7B3FE4), name: "AdPill");
        public readonly UISprite LevelPill = Rounded(64, 22f, Hex(0xF2762E), name: "LevelPill");
        public readonly UISprite RewardButton = Rounded(96, 30f, Hex(0x43C75A), 6f, Hex(0x23883A), "RewardButton");
        public readonly UISprite Tab = Rounded(96, 26f, Hex(0xF6B545), 5f, Hex(0xC17A1E), "Tab");
        public readonly UISprite GemsBar = Rounded(64, 26f, Hex(0x2A2440, 0.85f), name: "GemsBar");
        public readonly UISprite BackBlue = Rounded(96, 24f, Hex(0x8CC4FA), name: "ItemBackBlue");
        public readonly UISprite BackPink = Rounded(96, 24f, Hex(0xF7A8CF), name: "ItemBackPink");
        public readonly UISprite FrameBlue = Outline(96, 24f, 6f, Hex(0x3D79C4), "ItemFrameBlue");
        public readonly UISprite FramePink = Outline(96, 24f, 6f, Hex(0xC45C92), "ItemFramePink");
        public readonly UISprite FrameSelected = Outline(96, 26f, 9f, Hex(0xFFD23F), "ItemFrameSelected");
        public readonly UISprite Gem = new(TextureFactory.Gem(64, Hex(0x3FD6F0), "ShopGem"));
        public readonly UISprite Play = new(DrawPlay());
        public readonly UISprite Check = new(DrawCheck());
        public readonly UISprite Close = new(DrawClose());
        public readonly UISprite Shine = new(TextureFactory.Disc(128, new Color(1f, 1f, 1f, 0.35f), softness: 1f, name: "PreviewShine"));
    }

    private static TextureData DrawPlay()
    {
        var texture = new TextureData(64, 64, "PlayIcon");
        var canvas = new TextureCanvas(texture);
        canvas.Clear(Color.Clear);
        canvas.FillRoundedRect(new Vector2(4f, 12f), new Vector2(60f, 52f), 10f, Color.White);
        // Uses the same purple as AdPill, so on that badge the triangle looks cut out of the white
        // card.
        canvas.FillPolygon([new Vector2(25f, 21f), new Vector2(44f, 32f), new Vector2(25f, 43f)], Hex(0x7B3FE4));
        texture.MarkChanged();
        return texture;
    }

    private static TextureData DrawCheck()
    {
        var texture = new TextureData(64, 64, "CheckBadge");
        var canvas = new TextureCanvas(texture);
        canvas.Clear(Color.Clear);
        canvas.FillEllipse(new Vector2(32f), new Vector2(30f), Hex(0x1F8A3A));
        canvas.FillEllipse(new Vector2(32f), new Vector2(26f), Hex(0x3CCB5A));
        // The two strokes share the point (28, 42), which joins them into one tick.
        canvas.StrokeLine(new Vector2(19f, 33f), new Vector2(28f, 42f), 7f, Color.White);
        canvas.StrokeLine(new Vector2(28f, 42f), new Vector2(46f, 22f), 7f, Color.White);
        texture.MarkChanged();
        return texture;
    }

    private static TextureData DrawClose()
    {
        var texture = new TextureData(64, 64, "CloseButton");
        var canvas = new TextureCanvas(texture);
        canvas.Clear(Color.Clear);
        canvas.FillEllipse(new Vector2(32f), new Vector2(31f), Hex(0xA3202A));
        canvas.FillEllipse(new Vector2(32f), new Vector2(27f), Hex(0xE8414B));
        // Both strokes span 21 to 43 on each axis, so they cross at the disc's centre, (32, 32).
        canvas.StrokeLine(new Vector2(21f, 21f), new Vector2(43f, 43f), 7f, Color.White);
        canvas.StrokeLine(new Vector2(43f, 21f), new Vector2(21f, 43f), 7f, Color.White);
        texture.MarkChanged();
        return texture;
    }
}
