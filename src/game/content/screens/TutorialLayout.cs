/*
 * Builds three hints over the HUD: a short text plate, a video card with a continue button, and a
 * bubble by the shop button with a separate finger. Build makes them under one stretched holder,
 * gives the pieces to a Tutorial component on that holder, and switches them off last, so the
 * component stays on an active object and can show one when needed. The hand, ring and clip
 * pictures are drawn in code on first use and then kept, so the drawing methods work in fixed
 * texture pixels and the layout scales the result.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;
using Fletch.Platform.UI;
using UI;

namespace Content;

/// <summary>
/// The tutorial hints laid out over the HUD. Nothing in them catches the pointer except the video's backdrop and its continue
/// button, so the press that should hide "HOLD TO AIM" and the tap on the shop button both go through the hints.
/// </summary>
internal static class TutorialLayout
{
    /// <summary>The hand's fingertip from the hint's pivot; the shop button's pivot is its top-left corner, so this lands on its middle.</summary>
    public static readonly Vector2 FingertipOffset = new(88f, 96f);

    /// <summary>
    /// Both the pixel size of the hand texture and the base of its size on screen. The shapes are
    /// drawn at fixed coordinates within 128 × 160, so another value here would crop or pad the
    /// hand, not redraw it larger.
    /// </summary>
    private static readonly Vector2 HandSize = new(128f, 160f);

    private static readonly Lazy<UISprite> HandSprite = new(() => new UISprite(DrawHand()));

    private static readonly Lazy<UISprite> RingSprite = new(() => new UISprite(DrawRing()));

    private static readonly Lazy<UISprite> ClipSprite = new(() => new UISprite(DrawClip()));

    public static Tutorial Build(Transform root)
    {
        var holder = ScreenKit.Stretched(root, "Tutorial");
        var video = BuildVideo(holder.Transform, out var continueButton);
        var small = BuildSmallHint(holder.Transform, out var text);
        var shop = BuildShopHint(holder.Transform, out var finger);

        var tutorial = holder.SceneObject.AddComponent(new Tutorial(small.Transform, text, video.Transform, shop.Transform, finger.Transform, continueButton));
        small.SceneObject.SetActive(false);
        video.SceneObject.SetActive(false);
        shop.SceneObject.SetActive(false);
        finger.SceneObject.SetActive(false);
        return tutorial;
    }

    private static RectTransform BuildSmallHint(Transform parent, out Label text)
    {
        var hint = ScreenKit.Element(parent, "Small Tutorial", new Vector2(0.5f), new Vector2(0f, 340f), new Vector2(800f, 150f));
        ScreenKit.Rounded(hint.Transform, "Plate", ScreenArt.Pill, new Vector2(0.5f), Vector2.Zero, new Vector2(800f, 150f));
        ScreenKit.Picture(hint.Transform, "Ring", RingSprite.Value, new Vector2(0f, 0.5f), new Vector2(14f, -10f), new Vector2(120f, 120f), ScreenArt.Gold);
        // At 0.78 scale the index finger's centre, 52 in the texture, lands at 34 + 40.6 = 74.6,
        // over the ring's centre at 14 + 60 = 74.
        ScreenKit.Picture(hint.Transform, "Hand", HandSprite.Value, new Vector2(0f, 0.5f), new Vector2(34f, 22f), HandSize * 0.78f);
        var holder = ScreenKit.Element(hint.Transform, "Text", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(620f, 130f));
        text = ScreenKit.Text(holder.Transform, "Label", Tutorial.HoldToAimText, 74f, Color.White, shadow: false);
        return hint;
    }

    private static RectTransform BuildShopHint(Transform parent, out RectTransform finger)
    {
        var shop = ScreenKit.Stretched(parent, "Shop Tutorial");
        var bubble = ScreenKit.Rounded(shop.Transform, "Bubble", ScreenArt.Orange, Vector2.Zero, new Vector2(236f, 74f), new Vector2(420f, 104f));
        ScreenKit.Text(bubble.Transform, "Bubble Text", "NEW BOWS!", 58f, Color.White);
        // Shooting waits for the shop here; a press on the scene that did nothing, with no word why, read as a broken bow.
        var wait = ScreenKit.Rounded(shop.Transform, "Wait Plate", ScreenArt.Pill, Vector2.Zero, new Vector2(236f, 190f), new Vector2(560f, 84f));
        ScreenKit.Text(wait.Transform, "Wait Text", Tutorial.ShopFirstText, 40f, Color.White, shadow: false);

        // The hand starts low on the screen and travels up to the shop button, so the player's eye follows it there.
        finger = ScreenKit.Element(parent, "Finger", Vector2.Zero, new Vector2(520f, 620f), Vector2.Zero);
        var tip = FingertipOffset;
        // The zero-size parent makes the finger's position plus the offset the point being
        // touched. At the shop button's (36, 40) that is (124, 136), inside its 176-unit square.
        // Subtracting half of 120 puts the ring's centre on that point.
        ScreenKit.Picture(finger.Transform, "Tap Ring", RingSprite.Value, Vector2.Zero, tip - new Vector2(60f), new Vector2(120f), ScreenArt.Gold);
        // The texture point (51.2, 4), near the top of the index finger, is put on the same spot
        // as the ring's centre.
        ScreenKit.Picture(finger.Transform, "Hand", HandSprite.Value, Vector2.Zero, tip - new Vector2(HandSize.X * 0.4f, 4f), HandSize);
        return shop;
    }

    private static RectTransform BuildVideo(Transform parent, out Button continueButton)
    {
        var video = ScreenKit.Stretched(parent, "Video Tutorial");
        var dim = UIFactory.CreatePanel(video.Transform, "Dim", ScreenArt.Dim);
        // Catches presses outside the card, so they do not reach the HUD underneath while the
        // video hint is up.
        dim.RaycastTarget = true;
        var card = ScreenKit.Card(video.Transform, "Card", ScreenArt.Card, ScreenArt.CardEdge, new Vector2(0.5f), new Vector2(0f, -110f), new Vector2(900f, 700f));
        ScreenKit.TextAt(card.Transform, "Title", "HOW TO SHOOT", 76f, ScreenArt.Gold, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(820f, 96f));

        var screen = ScreenKit.Rounded(card.Transform, "Screen", ScreenArt.Ink, new Vector2(0.5f, 0f), new Vector2(0f, 132f), new Vector2(780f, 350f));
        var clip = ScreenKit.Picture(screen.Transform, "Clip", ClipSprite.Value, new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 330f));
        // Ring and hand hang from one tiny parent so that HintLoop, added to it, works on both
        // together. The fingertip comes to about (1, -67) from that parent's centre, close to the
        // ring's centre at (0, -70).
        var press = ScreenKit.Element(clip.Transform, "Press", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1f, 1f));
        ScreenKit.Picture(press.Transform, "Ring", RingSprite.Value, new Vector2(0.5f), new Vector2(0f, -70f), new Vector2(110f), Color.White);
        ScreenKit.Picture(press.Transform, "Hand", HandSprite.Value, new Vector2(0.5f), new Vector2(12f, 0f), HandSize * 0.9f);
        press.SceneObject.AddComponent(new HintLoop { Scale = 0.82f, Period = 0.6f });

        ScreenKit.TextAt(card.Transform, "Hold", "Hold to draw the bow, release to shoot", 42f, ScreenArt.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -160f),
            new Vector2(840f, 60f), shadow: false);
        continueButton = ScreenKit.Button(card.Transform, "Continue Button", "CONTINUE", ScreenArt.Green, new Vector2(0.5f, 1f), new Vector2(0f, -30f),
            new Vector2(440f, 110f), out _, 56f);
        return video;
    }

    private static TextureData DrawHand()
    {
        var texture = new TextureData((int)HandSize.X, (int)HandSize.Y, "UI Tutorial Hand");
        var canvas = new TextureCanvas(texture);
        var skin = new Color(1f, 0.86f, 0.72f);
        var cuff = ScreenArt.Blue;
        // The dark pass must be finished for all parts before the coloured one starts; otherwise
        // the rim of a later part would cut across the fill of an earlier one.
        DrawHandShapes(canvas, 5f, ScreenArt.Ink, ScreenArt.Ink);
        DrawHandShapes(canvas, 0f, skin, cuff);
        canvas.StrokeLine(new Vector2(70f, 78f), new Vector2(70f, 96f), 3f, ScreenKit.Shade(skin));
        canvas.StrokeLine(new Vector2(92f, 84f), new Vector2(92f, 100f), 3f, ScreenKit.Shade(skin));
        canvas.FillRoundedRect(new Vector2(44f, 10f), new Vector2(60f, 26f), 6f, new Color(1f, 0.95f, 0.9f));
        return texture;
    }

    // Each part grown by the outline width first, then the fill over it, reads as one cartoon hand with a dark rim.
    private static void DrawHandShapes(TextureCanvas canvas, float grow, Color fill, Color cuff)
    {
        // Subtracted from one corner and added to the other, it widens a part on all sides: with 5
        // the index finger goes from 38–66 to 33–71. The radius grows by the same amount, which
        // keeps the rim even around the corners.
        var g = new Vector2(grow);
        canvas.FillRoundedRect(new Vector2(38f, 6f) - g, new Vector2(66f, 96f) + g, 14f + grow, fill);
        canvas.FillRoundedRect(new Vector2(64f, 64f) - g, new Vector2(88f, 104f) + g, 12f + grow, fill);
        canvas.FillRoundedRect(new Vector2(86f, 72f) - g, new Vector2(110f, 108f) + g, 12f + grow, fill);
        canvas.FillRoundedRect(new Vector2(32f, 84f) - g, new Vector2(112f, 144f) + g, 24f + grow, fill);
        canvas.FillRoundedRect(new Vector2(14f, 90f) - g, new Vector2(48f, 124f) + g, 16f + grow, fill);
        canvas.FillRoundedRect(new Vector2(40f, 136f) - g, new Vector2(106f, 156f) + g, 4f + grow, cuff);
    }

    private static TextureData DrawRing()
    {
        var texture = new TextureData(128, 128, "UI Tutorial Ring");
        var canvas = new TextureCanvas(texture);
        // Drawn in white so that the picture's tint decides the colour: gold in two hints, white
        // in the video.
        canvas.StrokeEllipse(new Vector2(64f), new Vector2(56f), 9f, Color.White);
        canvas.StrokeEllipse(new Vector2(64f), new Vector2(36f), 5f, new Color(1f, 1f, 1f, 0.5f));
        return texture;
    }

    // A frame of the clip: a bow drawn at a target down the range, the arrow's path dotted between them.
    private static TextureData DrawClip()
    {
        var texture = new TextureData(380, 170, "UI Tutorial Clip");
        var canvas = new TextureCanvas(texture);
        canvas.Clear(new Color(0.55f, 0.78f, 0.98f));
        canvas.FillRect(new Vector2(0f, 112f), new Vector2(380f, 170f), new Color(0.42f, 0.72f, 0.32f));
        canvas.FillRect(new Vector2(292f, 70f), new Vector2(298f, 118f), new Color(0.62f, 0.42f, 0.24f));
        canvas.FillEllipse(new Vector2(295f, 62f), new Vector2(26f), new Color(0.95f, 0.82f, 0.45f));
        canvas.FillEllipse(new Vector2(295f, 62f), new Vector2(16f), new Color(0.9f, 0.2f, 0.2f));
        canvas.FillEllipse(new Vector2(295f, 62f), new Vector2(6f), Color.White);
        for (var i = 0; i < 9; i++)
        {
            var x = 110f + (i * 19f);
            // A sine arch 26 high plus a steady climb: y is 86 at the first dot, 86 - 26 - 10.4 =
            // 49.6 at the fifth and 65.2 at the ninth, which at x 262 stops just short of the
            // target's edge at 269. The 8f keeps the division from being an integer one.
            var y = 86f - (MathF.Sin(i / 8f * MathF.PI) * 26f) - (i * 2.6f);
            canvas.FillEllipse(new Vector2(x, y), new Vector2(3.5f), Color.White);
        }

        canvas.StrokeArc(new Vector2(54f, 90f), new Vector2(30f, 44f), -80f, 160f, 7f, new Color(0.5f, 0.3f, 0.15f));
        // The string runs from the arc's ends, about (59, 47) and (59, 133), to the draw point at
        // (40, 90), where the arrow starts too. A change to the arc's centre, radii or angles
        // moves those ends.
        canvas.StrokeLine(new Vector2(59f, 47f), new Vector2(40f, 90f), 2f, Color.White);
        canvas.StrokeLine(new Vector2(40f, 90f), new Vector2(59f, 133f), 2f, Color.White);
        canvas.StrokeLine(new Vector2(40f, 90f), new Vector2(100f, 88f), 3f, ScreenArt.Ink);
        canvas.FillPolygon([new Vector2(100f, 82f), new Vector2(112f, 88f), new Vector2(100f, 94f)], ScreenArt.Ink);
        return texture;
    }
}
