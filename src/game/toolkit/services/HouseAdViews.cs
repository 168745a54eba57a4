/*
 * Builds two hidden canvas trees in code, a full-screen ad card and a banner strip, and puts both
 * in the persistent scene. Each builder makes a root, hangs the visuals under it, attaches the
 * controlling component, deactivates the root and only then adds it to the scene. The caller gets
 * the component back; for the banner, HouseBanner.Show and Hide later switch that root on and off.
 * Positions are canvas units measured from an anchor, with y growing downwards, so anchor y 0 is
 * the top edge and 1 the bottom.
 */
using System.Numerics;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.UI;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>Builds the views of the house ads in the persistent scene, above every screen of the game.</summary>
public static class HouseAdViews
{
    /// <summary>
    /// Higher than the banner's 1500, so an open overlay also covers a banner that is still
    /// showing.
    /// </summary>
    public const int OverlaySortOrder = 2000;
    public const int BannerSortOrder = 1500;

    internal static HouseAdOverlay BuildOverlay(Engine engine, HouseAdService service)
    {
        var root = ScreenKit.CanvasRoot("House Ad", OverlaySortOrder);
        // The backdrop takes pointer hits, so presses beside the card do not reach the screens
        // below.
        var backdrop = UIFactory.CreatePanel(root.Transform, "Backdrop", new Color(0.02f, 0.03f, 0.08f, 0.97f));
        backdrop.RaycastTarget = true;

        var card = ScreenKit.Card(root.Transform, "Card", ScreenArt.Card, ScreenArt.CardEdge, new Vector2(0.5f), Vector2.Zero, new Vector2(960f, 900f)).Transform;
        var tag = ScreenKit.TextAt(card, "Tag", "AD", 34f, ScreenArt.Ink, new Vector2(0f, 0f), new Vector2(40f, 34f), new Vector2(260f, 50f), shadow: false);
        var title = ScreenKit.TextAt(card, "Title", "THE RED BOW", 76f, ScreenArt.Orange, new Vector2(0.5f, 0f), new Vector2(0f, 105f), new Vector2(900f, 100f), shadow: false);
        var icon = ScreenKit.Picture(card, "Icon", ScreenArt.Gem, new Vector2(0.5f, 0f), new Vector2(0f, 225f), new Vector2(240f, 240f));
        var lineHolder = ScreenKit.Element(card, "Line", new Vector2(0.5f, 0f), new Vector2(0f, 480f), new Vector2(860f, 110f));
        var line = UIFactory.CreateLabel(lineHolder.Transform, "Text", string.Empty, 40f);
        line.Color = ScreenArt.Ink;
        line.Wrap = true;
        line.RectTransform.Stretch();
        var cta = ScreenKit.Button(card, "Play Now", "PLAY NOW", ScreenArt.Green, new Vector2(0.5f, 0f), new Vector2(0f, 610f), new Vector2(420f, 120f), out _, fontSize: 56f);

        // A rewarded ad's countdown sits at the foot of the card, its progress bar under the card.
        var countdownHolder = ScreenKit.Element(card, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, 785f), new Vector2(900f, 60f));
        var countdown = UIFactory.CreateLabel(countdownHolder.Transform, "Text", string.Empty, 38f);
        countdown.Color = ScreenArt.Ink;
        countdown.RectTransform.Stretch();
        // Parented to the root and not the card, so its 40-unit gap is measured from the bottom of
        // the canvas.
        var bar = UIFactory.CreateImage(root.Transform, "Progress Track", new Color(1f, 1f, 1f, 0.2f), new Vector2(960f, 24f));
        bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(960f, 24f));
        bar.RaycastTarget = false;
        var progress = UIFactory.CreateImage(bar.Transform, "Progress", ScreenArt.Gold, Vector2.Zero);
        progress.RectTransform.Stretch();
        // As a filled image it keeps the full size of the track, and progress shows through the
        // fill amount instead of a changing width.
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.RaycastTarget = false;

        var close = ScreenKit.Button(root.Transform, "Close", "3", ScreenArt.Pill, new Vector2(1f, 0f), new Vector2(-110f, 110f), new Vector2(130f, 130f),
            out var closeCaption, fontSize: 60f);
        var overlay = root.AddComponent(new HouseAdOverlay(service, tag, title, line, icon, countdown, progress, close, closeCaption, cta));
        // The countdown and its bar are shown only for rewarded ads.
        countdown.SceneObject.SetActive(false);
        bar.SceneObject.SetActive(false);
        root.SetActive(false);
        engine.Scenes.PersistentScene.Add(root);
        return overlay;
    }

    internal static HouseBanner BuildBanner(Engine engine, BannerPosition position, string promotion)
    {
        var root = ScreenKit.CanvasRoot("House Banner", BannerSortOrder);
        // Serves as both anchor and pivot, so the strip grows inwards from its edge: BottomCenter
        // gives 1 and the strip rises from the bottom; any other position gives 0 and it hangs
        // from the top.
        var y = position == BannerPosition.BottomCenter ? 1f : 0f;
        var strip = UIFactory.CreateImage(root.Transform, "Strip", Color.Black, Vector2.Zero);
        strip.RectTransform.SetAnchors(new Vector2(0f, y), new Vector2(1f, y));
        strip.RectTransform.Pivot = new Vector2(0.5f, y);
        // Width 0 adds nothing to the stretched anchors, so the strip spans the window. The height
        // must stay HouseBanner.Height, from which the banner computes the space it keeps clear.
        strip.RectTransform.SizeDelta = new Vector2(0f, HouseBanner.Height);
        strip.RectTransform.AnchoredPosition = Vector2.Zero;
        strip.RaycastTarget = true;

        var (title, _) = Promotions.Texts(promotion);
        // 117 units centred in the 135-unit strip leave a 9-unit border above and below.
        var face = ScreenKit.Rounded(strip.Transform, "Face", ScreenArt.Blue, new Vector2(0.5f), Vector2.Zero, new Vector2(1092f, 117f));
        // A promotion without a bow gets no icon; its title keeps the same offset to the right.
        if (Promotions.TryGetBow(promotion, out var bow))
        {
            ScreenKit.Picture(face.Transform, "Icon", BowIcons.Icon(bow), new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(100f, 100f));
        }

        ScreenKit.TextAt(face.Transform, "Title", "FLETCH  -  " + title, 46f, Color.White, new Vector2(0.5f), new Vector2(40f, 0f), new Vector2(860f, 80f), shadow: false);
        ScreenKit.TextAt(face.Transform, "Tag", "AD", 28f, ScreenArt.Gold, new Vector2(1f, 0f), new Vector2(-40f, 24f), new Vector2(60f, 36f), shadow: false);
        // Must sit on the canvas root: HouseBanner toggles its own object and reads the scale
        // factor from the Canvas there.
        var banner = root.AddComponent(new HouseBanner(strip, promotion));
        root.SetActive(false);
        engine.Scenes.PersistentScene.Add(root);
        return banner;
    }
}
