/*
 * Paints a bow skin into a small texture from shapes at fixed pixel positions, coloured by what
 * BowPalette returns for that skin. Icon is the way in: under a lock it looks the skin up in a
 * dictionary and calls Draw only on a miss, so later requests get the same sprite object. Draw
 * lays each shape over the earlier ones, so the order of its calls decides what ends up on top.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.UI;
using UI.Shop;

namespace Content;

/// <summary>Flat drawings of the bow skins for the shop's item buttons, drawn once per skin and shared.</summary>
public static class BowIcons
{
    /// <summary>
    /// Width and height in pixels. The coordinates in Draw are absolute, so changing this alone
    /// crops the bow or leaves empty space; it does not scale the drawing.
    /// </summary>
    public const int Size = 128;

    private static readonly Dictionary<BowType, UISprite> Cache = new();
    private static readonly object Gate = new();

    private static readonly Color[] RainbowBands =
    [
        new(0.95f, 0.25f, 0.3f), new(1f, 0.6f, 0.15f), new(1f, 0.9f, 0.2f), new(0.3f, 0.8f, 0.35f), new(0.25f, 0.55f, 0.95f), new(0.6f, 0.35f, 0.9f),
    ];

    /// <summary>The icon of <paramref name="bowType"/>: the bow upright, belly to the left, an arrow nocked across it.</summary>
    public static UISprite Icon(BowType bowType)
    {
        // Held during the drawing too, so two threads asking for the same new skin cannot both
        // draw it. If Draw throws, nothing is stored and the next call tries again.
        lock (Gate)
        {
            if (!Cache.TryGetValue(bowType, out var sprite))
            {
                sprite = new UISprite(Draw(bowType));
                Cache[bowType] = sprite;
            }

            return sprite;
        }
    }

    private static TextureData Draw(BowType bowType)
    {
        var palette = BowPalette.For(bowType);
        var texture = new TextureData(Size, Size, $"Bow icon {bowType}");
        var canvas = new TextureCanvas(texture);
        canvas.Clear(Color.Clear);
        var center = new Vector2(84f, 64f);
        var radii = new Vector2(56f, 54f);
        // The arc runs from 125 to 235 degrees, centred on 180, where the grip goes: (84 - 56, 64)
        // = (28, 64).
        const float start = 125f;
        const float sweep = 110f;
        var top = TextureCanvas.ArcPoint(center, radii, start);
        var bottom = TextureCanvas.ArcPoint(center, radii, start + sweep);
        var outline = new Color(0.1f, 0.08f, 0.12f, 0.9f);

        // Arrow first, so the limbs and the grip cross over it as in the hand.
        var shaft = palette.Rainbow ? Color.White : Color.Lerp(palette.Limbs, new Color(0.9f, 0.8f, 0.6f), 0.35f);
        canvas.StrokeLine(new Vector2(14f, 64f), new Vector2(112f, 64f), 6f, outline);
        canvas.StrokeLine(new Vector2(16f, 64f), new Vector2(110f, 64f), 3f, shaft);
        canvas.FillPolygon([new Vector2(6f, 64f), new Vector2(20f, 56f), new Vector2(20f, 72f)], new Color(0.62f, 0.64f, 0.7f));
        canvas.FillPolygon([new Vector2(100f, 64f), new Vector2(118f, 52f), new Vector2(122f, 56f), new Vector2(110f, 64f)], palette.Fletching);
        canvas.FillPolygon([new Vector2(100f, 64f), new Vector2(118f, 76f), new Vector2(122f, 72f), new Vector2(110f, 64f)], palette.Fletching);

        canvas.StrokeLine(top, bottom, 2.5f, palette.String);
        // Drawn after the string to cover its ends. At 16 wide under an 11 wide limb it leaves a
        // 2.5 pixel rim on both sides.
        canvas.StrokeArc(center, radii, start, sweep, 16f, outline);
        if (palette.Rainbow)
        {
            // Six bands share 110 degrees, about 18.3 each. Every band is drawn one degree longer
            // so no outline shows through at the joins; the last one's excess ends under the tip
            // cap.
            var band = sweep / RainbowBands.Length;
            for (var i = 0; i < RainbowBands.Length; i++)
            {
                canvas.StrokeArc(center, radii, start + (i * band), band + 1f, 11f, RainbowBands[i]);
            }
        }
        else
        {
            canvas.StrokeArc(center, radii, start, sweep, 11f, palette.Limbs);
            canvas.StrokeArc(center - new Vector2(2f, 0f), radii - new Vector2(4f, 4f), start + 10f, sweep - 20f, 2.5f, Color.Lerp(palette.Limbs, Color.White, 0.45f));
        }

        var grip = TextureCanvas.ArcPoint(center, radii, 180f);
        canvas.FillRoundedRect(grip - new Vector2(9f, 15f), grip + new Vector2(9f, 15f), 5f, outline);
        canvas.FillRoundedRect(grip - new Vector2(7f, 13f), grip + new Vector2(7f, 13f), 4f, palette.Accent);
        canvas.FillEllipse(top, new Vector2(6f), palette.Accent);
        canvas.FillEllipse(bottom, new Vector2(6f), palette.Accent);
        texture.MarkChanged();
        return texture;
    }
}
