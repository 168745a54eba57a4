/*
 * Holds the palette and the sprites that the screen builders draw with. Colour properties make a
 * new value on each read, while each sprite sits in a private Lazy field that draws its texture on
 * the first read of its property and hands out the same object afterwards. The Draw methods paint
 * back to front on a TextureCanvas, with y growing downwards, so the order of their calls decides
 * what covers what.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.UI;

namespace Content;

/// <summary>
/// Sprites and colours shared by every screen. Textures are drawn once per process and shared, since each screen is built
/// once and a texture costs a full draw.
/// </summary>
public static class ScreenArt
{
    private const int RoundSize = 96;
    private const float RoundRadius = 40f;

    /// <summary>
    /// The border is 40 + 4 = 44 pixels a side, which keeps the rounded corners whole when the
    /// sprite is sliced and leaves 96 - 88 = 8 pixels in the middle to stretch. A larger radius
    /// needs a larger RoundSize, or the borders meet.
    /// </summary>
    private static readonly Lazy<UISprite> RoundedSprite = new(() =>
        new UISprite(TextureFactory.RoundedRect(RoundSize, RoundSize, RoundRadius, Color.White, name: "UI Rounded"), border: UIPadding.All(RoundRadius + 4f)));

    private static readonly Lazy<UISprite> GemSprite = new(() => new UISprite(TextureFactory.Gem(96, new Color(0.25f, 0.9f, 0.55f), "UI Gem")));

    private static readonly Lazy<UISprite> DiscSprite = new(() => new UISprite(TextureFactory.Disc(96, Color.White, 0f, "UI Disc")));

    private static readonly Lazy<UISprite> TickSprite = new(() => new UISprite(DrawTick()));

    private static readonly Lazy<UISprite> PointerSprite = new(() => new UISprite(DrawPointer()));

    private static readonly Lazy<UISprite> CrossSprite = new(() => new UISprite(DrawCross()));

    /// <summary>
    /// The gradient changes only from top to bottom, so 4 pixels of width are enough to stretch
    /// over a screen.
    /// </summary>
    private static readonly Lazy<UISprite> BackdropSprite = new(() =>
        new UISprite(TextureFactory.VerticalGradient(new Color(0.16f, 0.42f, 0.85f), new Color(0.36f, 0.16f, 0.62f), 4, 128, "UI Loading Backdrop")));

    public static Color Ink => new(0.11f, 0.12f, 0.2f);

    public static Color Dim => new(0.04f, 0.05f, 0.12f, 0.72f);

    public static Color Card => new(0.98f, 0.96f, 0.92f);

    public static Color CardEdge => new(0.55f, 0.42f, 0.3f);

    public static Color Pill => new(0.08f, 0.1f, 0.2f, 0.68f);

    public static Color Green => new(0.3f, 0.8f, 0.25f);

    public static Color Orange => new(1f, 0.6f, 0.12f);

    public static Color Blue => new(0.2f, 0.58f, 1f);

    public static Color Pink => new(0.95f, 0.3f, 0.45f);

    public static Color Gold => new(1f, 0.8f, 0.12f);

    public static Color Muted => new(0.72f, 0.7f, 0.68f);

    public static UISprite Rounded => RoundedSprite.Value;

    public static UISprite Gem => GemSprite.Value;

    public static UISprite Disc => DiscSprite.Value;

    public static UISprite Tick => TickSprite.Value;

    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The sprite of the mini-game's pointer (the needle over the multiplier), not a memory pointer.")]
    public static UISprite Pointer => PointerSprite.Value;

    public static UISprite Backdrop => BackdropSprite.Value;

    public static UISprite Cross => CrossSprite.Value;

    /// <summary>A darker shade for a button's lip and a panel's rim.</summary>
    public static Color Shade(Color color, float factor = 0.68f) => new(color.R * factor, color.G * factor, color.B * factor, color.A);

    private static TextureData DrawTick()
    {
        var texture = new TextureData(96, 96, "UI Tick");
        var canvas = new TextureCanvas(texture);
        canvas.FillEllipse(new Vector2(48f), new Vector2(46f), new Color(0.2f, 0.62f, 0.16f));
        // Centred 3 pixels higher and 4 smaller in radius, the light disc leaves 1 pixel of dark
        // rim above (2 to 3) and 7 below (87 to 94), which looks like a lip.
        canvas.FillEllipse(new Vector2(48f, 45f), new Vector2(42f), new Color(0.36f, 0.84f, 0.26f));
        canvas.StrokeLine(new Vector2(26f, 50f), new Vector2(42f, 66f), 11f, Color.White);
        canvas.StrokeLine(new Vector2(42f, 66f), new Vector2(72f, 32f), 11f, Color.White);
        return texture;
    }

    private static TextureData DrawCross()
    {
        var texture = new TextureData(128, 128, "UI Cross");
        var canvas = new TextureCanvas(texture);
        canvas.FillEllipse(new Vector2(64f), new Vector2(62f), new Color(0.62f, 0.12f, 0.18f));
        canvas.FillEllipse(new Vector2(64f, 60f), new Vector2(57f), new Color(0.93f, 0.26f, 0.32f));
        // The two strokes cross at (64, 60), the centre of the light disc, not the centre of the
        // texture.
        canvas.StrokeLine(new Vector2(40f, 36f), new Vector2(88f, 84f), 16f, Color.White);
        canvas.StrokeLine(new Vector2(88f, 36f), new Vector2(40f, 84f), 16f, Color.White);
        return texture;
    }

    private static TextureData DrawPointer()
    {
        var texture = new TextureData(64, 96, "UI Pointer");
        var canvas = new TextureCanvas(texture);
        canvas.FillPolygon([new Vector2(4f, 4f), new Vector2(60f, 4f), new Vector2(32f, 60f)], Ink);
        canvas.FillPolygon([new Vector2(14f, 10f), new Vector2(50f, 10f), new Vector2(32f, 46f)], Color.White);
        // The stem starts 4 pixels above the triangle's tip at y 60, so no gap shows between them.
        canvas.FillRect(new Vector2(28f, 56f), new Vector2(36f, 96f), Ink);
        return texture;
    }
}
