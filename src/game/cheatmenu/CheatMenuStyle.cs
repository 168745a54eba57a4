/*
 * Supplies the cheat menu's palette, its sprites and the helpers that build its elements. Each
 * sprite is drawn in code on first use and then shared by everything that asks for it. Shapes
 * drawn purely in white are left for the showing image to colour, while the knob, tick, sliders
 * icon and hue strip carry colours of their own. The button helper combines the rounded image,
 * shading and text helpers; the others create and place single elements.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// The menu's look: chunky rounded cards and buttons with a darker lip, white lettering on a deep blue panel, like the game's
/// own screens. The module draws its own sprites so that it needs nothing from the game it is dropped into.
/// </summary>
internal static class CheatMenuStyle
{
    /// <summary>
    /// Height of the darker strip left visible under a button's face; Button uses it as the face's
    /// bottom inset.
    /// </summary>
    public const float Lip = 8f;

    /// <summary>
    /// The 36 border is wider than the 32 corner radius, so slicing keeps the whole curve out of
    /// the stretched part. Of the 96 pixels, 96 - 2 * 36 = 24 remain in the middle to stretch.
    /// </summary>
    private static readonly Lazy<UISprite> LazyRound = new(() =>
        new UISprite(TextureFactory.RoundedRect(96, 96, 32f, Color.White, name: "Cheat Rounded"), border: UIPadding.All(36f)));

    /// <summary>
    /// The same rule at a smaller size: a border of 14 covers the radius of 12 and leaves 32 - 28 =
    /// 4 pixels to stretch. Raising a radius means raising its border too.
    /// </summary>
    private static readonly Lazy<UISprite> LazySmallRound = new(() =>
        new UISprite(TextureFactory.RoundedRect(32, 32, 12f, Color.White, name: "Cheat Small Rounded"), border: UIPadding.All(14f)));

    private static readonly Lazy<UISprite> DiscSprite = new(() => new UISprite(TextureFactory.Disc(64, Color.White, 0f, "Cheat Disc")));

    private static readonly Lazy<UISprite> KnobSprite = new(() => new UISprite(DrawKnob()));

    private static readonly Lazy<UISprite> CrossSprite = new(() => new UISprite(DrawCross()));

    private static readonly Lazy<UISprite> ArrowSprite = new(() => new UISprite(DrawArrow()));

    private static readonly Lazy<UISprite> TickSprite = new(() => new UISprite(DrawTick()));

    private static readonly Lazy<UISprite> SlidersIconSprite = new(() => new UISprite(DrawSlidersIcon()));

    private static readonly Lazy<UISprite> HueSprite = new(() => new UISprite(DrawHueStrip()));

    public static Color Panel => new(0.11f, 0.13f, 0.27f, 0.96f);

    public static Color PanelRim => new(0.05f, 0.06f, 0.14f, 0.96f);

    public static Color Row => new(1f, 1f, 1f, 0.08f);

    public static Color Track => new(0f, 0f, 0f, 0.4f);

    public static Color Ink => new(0.11f, 0.12f, 0.2f);

    public static Color Field => new(0.98f, 0.96f, 0.92f);

    public static Color Muted => new(0.75f, 0.78f, 0.9f);

    public static Color Blue => new(0.2f, 0.58f, 1f);

    public static Color Green => new(0.3f, 0.8f, 0.25f);

    public static Color Orange => new(1f, 0.6f, 0.12f);

    public static Color Pink => new(0.95f, 0.3f, 0.45f);

    public static Color Gold => new(1f, 0.8f, 0.12f);

    public static Color Violet => new(0.56f, 0.36f, 0.95f);

    public static UISprite RoundSprite => LazyRound.Value;

    public static UISprite SmallRoundSprite => LazySmallRound.Value;

    public static UISprite Disc => DiscSprite.Value;

    public static UISprite Knob => KnobSprite.Value;

    public static UISprite Cross => CrossSprite.Value;

    public static UISprite Arrow => ArrowSprite.Value;

    public static UISprite Tick => TickSprite.Value;

    public static UISprite SlidersIcon => SlidersIconSprite.Value;

    public static UISprite Hue => HueSprite.Value;

    /// <summary>
    /// Scales the three colour channels and keeps alpha, so a translucent colour stays equally
    /// translucent. With the default factor, Blue (0.2, 0.58, 1) becomes about (0.136, 0.394,
    /// 0.68).
    /// </summary>
    public static Color Shade(Color color, float factor = 0.68f) => new(color.R * factor, color.G * factor, color.B * factor, color.A);

    /// <summary>A band across the top part of <paramref name="parent"/>: <paramref name="top"/> down from its top edge, insets left and right.</summary>
    public static RectTransform Band(Transform parent, string name, float top, float height, float left, float right)
    {
        var rect = UIFactory.CreateElement(parent, name);
        // The anchors span the parent's full width at its top edge, so the horizontal size is
        // relative to that width and must be negative to inset. In a parent 400 wide, left 20 and
        // right 30 give -50, a band 350 wide starting at 20.
        rect.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(-(left + right), height);
        rect.AnchoredPosition = new Vector2(left, top);
        return rect;
    }

    public static Image Rounded(Transform parent, string name, Color color, bool raycast = false, bool small = false)
    {
        // The zero size is only a placeholder, because Stretch below fits the image to its parent.
        // Raycasts are off unless asked for, so decoration does not take presses meant for a
        // control.
        var image = UIFactory.CreateImage(parent, name, color, Vector2.Zero, small ? SmallRoundSprite : RoundSprite);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = raycast;
        image.RectTransform.Stretch();
        return image;
    }

    public static Image Picture(Transform parent, string name, UISprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        // Without a colour the image is white, which leaves a sprite's own colours unchanged.
        var image = UIFactory.CreateImage(parent, name, color ?? Color.White, size, sprite);
        image.RaycastTarget = false;
        image.RectTransform.Place(anchor, position, size);
        return image;
    }

    public static Label Text(Transform parent, string name, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UIFactory.CreateLabel(parent, name, text, fontSize, alignment);
        label.Color = color;
        // Text stays on one line and is cut off when too long, so a long caption cannot grow out
        // of its row.
        label.Wrap = false;
        label.Overflow = TextOverflow.Truncate;
        return label;
    }

    /// <summary>
    /// A bright button stretched over <paramref name="holder"/>, its face sitting on a darker lip, popping in slightly when
    /// pressed. The caption comes back through <paramref name="caption"/>.
    /// </summary>
    public static Button Button(Transform holder, string text, Color color, float fontSize, out Label caption)
    {
        // The lip is the one part of the button that takes raycasts. The face covers most of it
        // but ignores them, so a press anywhere on the button lands on the object that carries the
        // Button component.
        var lip = Rounded(holder, "Lip", Shade(color), raycast: true);
        var face = UIFactory.CreateImage(lip.Transform, "Face", color, Vector2.Zero, RoundSprite);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        // Only the bottom is inset, so the lip shows as a strip below the face.
        face.RectTransform.Stretch(new UIPadding(0f, 0f, 0f, Lip));
        caption = Text(face.Transform, "Label", text, fontSize, Color.White, TextAnchor.MiddleCenter);
        caption.RectTransform.Stretch(new UIPadding(16f, 0f, 16f, 0f));
        return lip.SceneObject.AddComponent(new Button { TargetGraphic = lip, PressedScale = 0.95f });
    }

    private static TextureData DrawKnob()
    {
        var texture = new TextureData(64, 64, "Cheat Knob");
        var canvas = new TextureCanvas(texture);
        // The dark disc has to come first: the white one, with radius 24 against 30, covers its
        // middle and leaves a rim 6 pixels wide.
        canvas.FillEllipse(new Vector2(32f), new Vector2(30f), new Color(0.1f, 0.1f, 0.18f, 0.9f));
        canvas.FillEllipse(new Vector2(32f), new Vector2(24f), Color.White);
        return texture;
    }

    private static TextureData DrawCross()
    {
        var texture = new TextureData(64, 64, "Cheat Cross");
        var canvas = new TextureCanvas(texture);
        canvas.StrokeLine(new Vector2(18f, 18f), new Vector2(46f, 46f), 9f, Color.White);
        canvas.StrokeLine(new Vector2(46f, 18f), new Vector2(18f, 46f), 9f, Color.White);
        return texture;
    }

    private static TextureData DrawArrow()
    {
        var texture = new TextureData(48, 32, "Cheat Arrow");
        var canvas = new TextureCanvas(texture);
        // Texture rows run downward, so the wide edge at y = 6 is on top and the tip at y = 28
        // points down.
        canvas.FillPolygon([new Vector2(4f, 6f), new Vector2(44f, 6f), new Vector2(24f, 28f)], Color.White);
        return texture;
    }

    private static TextureData DrawTick()
    {
        var texture = new TextureData(64, 64, "Cheat Tick");
        var canvas = new TextureCanvas(texture);
        canvas.FillRoundedRect(new Vector2(0f), new Vector2(64f), 12f, new Color(0.3f, 0.8f, 0.25f));
        // Both strokes meet at (27, 47), the low corner of the tick, and are drawn after the green
        // square so that they stay on top.
        canvas.StrokeLine(new Vector2(14f, 34f), new Vector2(27f, 47f), 9f, Color.White);
        canvas.StrokeLine(new Vector2(27f, 47f), new Vector2(51f, 18f), 9f, Color.White);
        return texture;
    }

    private static TextureData DrawSlidersIcon()
    {
        var texture = new TextureData(96, 96, "Cheat Sliders Icon");
        var canvas = new TextureCanvas(texture);
        ReadOnlySpan<float> knobs = [62f, 30f, 54f];
        for (var i = 0; i < knobs.Length; i++)
        {
            // The bars lie at y = 22, 48 and 74, which leaves 22 pixels above the first and below
            // the last in the 96-pixel texture.
            var y = 22f + i * 26f;
            canvas.FillRoundedRect(new Vector2(12f, y - 4f), new Vector2(84f, y + 4f), 4f, Color.White);
            canvas.FillEllipse(new Vector2(knobs[i], y), new Vector2(11f), Color.White);
            // The violet dot is drawn last, over the white knob, and turns it into a ring.
            canvas.FillEllipse(new Vector2(knobs[i], y), new Vector2(5f), new Color(0.35f, 0.2f, 0.7f));
        }

        return texture;
    }

    private static TextureData DrawHueStrip()
    {
        const int width = 96;
        var texture = new TextureData(width, 1, "Cheat Hue Strip") { Filter = TextureFilter.Bilinear };
        var pixels = texture.GetWritablePixels();
        for (var x = 0; x < width; x++)
        {
            // Dividing by width - 1 makes the hue run from 0 in the first column to exactly 1 in
            // the last (95 / 95). The float literal also prevents integer division, which would
            // give 0 for all columns but the last.
            var c = Color.FromHsv(x / (width - 1f), 1f, 1f);
            // Each pixel takes four bytes in red, green, blue, alpha order, so column 10 starts at
            // byte 40. Rounding keeps 0.999 at 255, where a plain cast would give 254.
            pixels[x * 4] = (byte)MathF.Round(c.R * 255f);
            pixels[x * 4 + 1] = (byte)MathF.Round(c.G * 255f);
            pixels[x * 4 + 2] = (byte)MathF.Round(c.B * 255f);
            pixels[x * 4 + 3] = 255;
        }

        // The bytes were written straight into the pixel buffer, so the texture is told about the
        // change once the loop is done.
        texture.MarkChanged();
        return texture;
    }
}
