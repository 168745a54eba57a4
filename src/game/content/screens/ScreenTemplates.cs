/*
 * Builds the HUD and the end-of-level screens as scene trees in code. Each Template wraps a
 * builder that makes a canvas root, has helpers fill in the parts, then adds a component whose
 * constructor receives the objects it will drive, so those must exist first. In the loading, win,
 * fail and won-bow screens the component sits on a holder that stays active while the panel below
 * it is switched off. Later siblings draw over earlier ones, so build order is also drawing order.
 * Positions are in canvas units with y growing downwards, and the anchor given to Place serves as
 * the pivot too.
 */
using System.Numerics;
using Fletch.Platform.Animation;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using UI;

namespace Content;

/// <summary>
/// The persistent screens, laid out on a 1080 × 1920 reference canvas matched half way between width and height, so the
/// same anchored layout fits a phone held upright and a 16:9 desktop window (about 1920 × 1080 canvas units there). The
/// HUD canvas sorts above the final screens: the gem counter stays visible over the victory screen and the reward gems fly
/// into it, and the loading screen covers everything.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>Sort order of the final screens' canvas.</summary>
    public const int FinalScreensSortOrder = 10;

    /// <summary>Sort order of the HUD's canvas (above the final screens).</summary>
    public const int HudSortOrder = 20;

    /// <summary>Gem icons that fly in the reward animation.</summary>
    public const int FlyingGemCount = 10;

    /// <summary>The multiplier segments: lower and upper pointer x, multiplier. Higher values sit in narrower middle segments.</summary>
    public static IReadOnlyList<Vector3> MultiplierSegments { get; } =
    [
        new(-400f, -250f, 2f),
        new(-250f, -110f, 3f),
        new(-110f, 110f, 5f),
        new(110f, 250f, 3f),
        new(250f, 400f, 2f),
    ];

    private static readonly Lazy<AnimatorController> ShopPulse = new(BuildShopPulse);

    /// <summary>The HUD with its gem counter, shop and boost buttons and loading screen; everything but the canvas starts hidden.</summary>
    public static Template Hud() => new("Hud", BuildHud);

    /// <summary>The victory screen (with mini-game and road map), the defeat screen and the won-skin panel, all hidden.</summary>
    public static Template FinalScreens() => new("FinalScreens", BuildFinalScreens);

    private static SceneObject BuildHud()
    {
        var root = ScreenKit.CanvasRoot("Hud", HudSortOrder);
        var panel = ScreenKit.Stretched(root.Transform, "Panel");

        // Narrow enough to leave a gap to the gem pill on a portrait screen, where the canvas is only 1080 units wide.
        var caption = ScreenKit.Rounded(panel.Transform, "Level Caption", ScreenArt.Pill, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(330f, 104f));
        // Built without a shadow because the Hud gets this label to drive: a shadow copy would go
        // on showing "Level 1" behind a new text.
        var levelText = ScreenKit.Text(caption.Transform, "Level Text", "Level 1", 58f, Color.White, shadow: false);

        var gems = BuildGemCounter(panel.Transform, root.Transform);
        var shop = BuildShopButton(panel.Transform, out var shopAnimator, out var shopPulse);
        var boost = BuildBoost(panel.Transform);
        var tutorial = TutorialLayout.Build(root.Transform);
        // Built after the panel, the flying gems and the tutorial, so it draws over them. Like the
        // tutorial it hangs from the root, and so can show while the panel is off.
        var loading = BuildLoadingScreen(root.Transform);
        BuildSaveNotice(root);

        // The component goes on the root, not on the panel, so it stays on an active object when
        // the panel is switched off on the next line. Tutorial and loading screen are siblings of
        // the panel and are not hidden with it.
        root.AddComponent(new Hud(panel.SceneObject, shop, boost, gems, shopAnimator, loading, levelText, tutorial, caption.SceneObject, shopPulse));
        panel.SceneObject.SetActive(false);
        return root;
    }

    // Outside the panel, so it stays up between levels too; small and low, out of the way of the aim.
    private static void BuildSaveNotice(SceneObject root)
    {
        var plate = ScreenKit.Rounded(root.Transform, "Save Notice", ScreenArt.Pill, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(440f, 52f));
        ScreenKit.Text(plate.Transform, "Save Notice Text", SaveNotice.Text, 30f, Color.White, shadow: false);
        root.AddComponent(new SaveNotice()).Setup(plate.SceneObject);
    }

    private static Gems BuildGemCounter(Transform panel, Transform root)
    {
        // On a canvas 1080 wide the pill spans 744 to 1044, and the level caption ends at 540 +
        // 165 = 705, which leaves 39 units between them. Widening either one eats into that gap.
        var plate = ScreenKit.Rounded(panel, "Gems", ScreenArt.Pill, new Vector2(1f, 0f), new Vector2(-36f, 40f), new Vector2(300f, 104f));
        var icon = ScreenKit.Picture(plate.Transform, "Gem Icon", ScreenArt.Gem, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(96f, 96f));
        var countHolder = ScreenKit.Element(plate.Transform, "Count", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(176f, 90f));
        var count = ScreenKit.Text(countHolder.Transform, "Gems Count", "0", 60f, Color.White, shadow: false, alignment: TextAnchor.MiddleRight);

        // The flying icons live outside the panel, after it, so they draw over the counter and never hide with it.
        var flying = ScreenKit.Stretched(root, "Flying Gems");
        // FlyingGemCount sets both the number of icons and the length of the array that Gems
        // receives, so no slot is left null. Each icon starts inactive at the centre of the
        // screen.
        var icons = new Transform[FlyingGemCount];
        for (var i = 0; i < icons.Length; i++)
        {
            var gem = ScreenKit.Picture(flying.Transform, $"Flying Gem {i}", ScreenArt.Gem, new Vector2(0.5f), Vector2.Zero, new Vector2(88f, 88f));
            gem.SceneObject.SetActive(false);
            icons[i] = gem.Transform;
        }

        var gems = plate.SceneObject.AddComponent(new Gems(count, icon.Transform, icons, radius: 170f));
        return gems;
    }

    private static Button BuildShopButton(Transform panel, out Animator animator, out Transform pulseRoot)
    {
        // The clear image takes the presses and keeps its size, while the visible parts hang from
        // the "Pulse" child that the clip scales. So the press area does not grow and shrink with
        // the animation.
        var hit = UIFactory.CreateImage(panel, "Shop Button", Color.Clear, new Vector2(176f, 176f));
        hit.RectTransform.Place(Vector2.Zero, new Vector2(36f, 40f), new Vector2(176f, 176f));
        var pulse = ScreenKit.Stretched(hit.Transform, "Pulse");
        pulseRoot = pulse.Transform;
        ScreenKit.Rounded(pulse.Transform, "Lip", ScreenKit.Shade(ScreenArt.Orange), new Vector2(0.5f), Vector2.Zero, new Vector2(176f, 176f));
        // Anchored to the top and 10 units shorter than the lip, the face leaves the same strip
        // showing that ScreenKit.Lip gives other buttons. The 166 is written out, so a change of
        // Lip must be repeated here.
        var face = ScreenKit.Rounded(pulse.Transform, "Face", ScreenArt.Orange, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(176f, 166f));
        ScreenKit.Picture(face.Transform, "Icon", ScreenArt.Gem, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(92f, 92f));
        ScreenKit.TextAt(face.Transform, "Caption", "SHOP", 44f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(170f, 52f));
        var button = hit.SceneObject.AddComponent(new Button { TargetGraphic = face, PressedScale = 0.94f });
        // The animator must sit above the child named "Pulse", because the clip addresses it by
        // that name; renaming one without the other stops the pulse.
        animator = hit.SceneObject.AddComponent(new Animator { Controller = ShopPulse.Value });
        hit.SceneObject.SetActive(false);
        return button;
    }

    private static Boost BuildBoost(Transform panel)
    {
        // The slot shares the shop button's left edge and size and starts 28 units under it (40 +
        // 176 = 216, then 244). It carries the Boost and is not switched off itself; only the
        // button inside it is.
        var slot = ScreenKit.Element(panel, "Boost", Vector2.Zero, new Vector2(36f, 244f), new Vector2(176f, 176f));
        var button = ScreenKit.Button(slot.Transform, "Boost Button", "x3", ScreenArt.Blue, new Vector2(0.5f), Vector2.Zero, new Vector2(176f, 176f),
            out var caption, out var face, fontSize: 76f);
        // Replaces the padding set by ScreenKit.Button (left, top, right, bottom). With 6 above
        // and 60 below, the caption keeps 100 of the face's 166 units and moves up to make room
        // for the word under it.
        caption.RectTransform.Stretch(new UIPadding(0f, 6f, 0f, 60f));
        ScreenKit.TextAt(face, "Arrows", "ARROWS", 30f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(170f, 36f));

        // Status, free badge and price badge all sit at the bottom centre of the face, so showing
        // two at once would put one over the other. Status and free start off, and the price is
        // what shows if the button is merely switched on.
        var statusHolder = ScreenKit.Element(face, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(160f, 48f));
        var status = ScreenKit.Text(statusHolder.Transform, "Status Text", "0/3", 42f, ScreenArt.Gold, shadow: false);
        status.SceneObject.SetActive(false);

        var free = ScreenKit.Rounded(face, "Free", ScreenArt.Pink, new Vector2(0.5f, 1f), new Vector2(0f, 26f), new Vector2(150f, 58f));
        ScreenKit.Text(free.Transform, "Free Text", "FREE", 38f, Color.White, shadow: false);
        free.SceneObject.SetActive(false);

        var price = ScreenKit.Rounded(face, "Price", ScreenArt.Pill, new Vector2(0.5f, 1f), new Vector2(0f, 26f), new Vector2(150f, 58f));
        ScreenKit.Picture(price.Transform, "Gem", ScreenArt.Gem, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(50f, 50f));
        ScreenKit.TextAt(price.Transform, "Price Text", "150", 38f, Color.White, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(90f, 50f), shadow: false);

        var boost = slot.SceneObject.AddComponent(new Boost(button, status, free.SceneObject, price.SceneObject));
        button.SceneObject.SetActive(false);
        return boost;
    }

    private static LoadingScreen BuildLoadingScreen(Transform root)
    {
        var holder = ScreenKit.Stretched(root, "Loading Screen");
        var panel = UIFactory.CreatePanel(holder.Transform, "Panel", Color.White);
        panel.Sprite = ScreenArt.Backdrop;
        ScreenKit.TextAt(panel.Transform, "Title", "FLETCH", 190f, ScreenArt.Gold, new Vector2(0.5f), new Vector2(0f, -120f), new Vector2(900f, 200f));
        ScreenKit.TextAt(panel.Transform, "Subtitle", "ARCHERY HERO", 56f, Color.White, new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(900f, 70f));
        for (var i = 0; i < 3; i++)
        {
            ScreenKit.Picture(panel.Transform, $"Gem {i}", ScreenArt.Gem, new Vector2(0.5f), new Vector2((i - 1) * 110f, 150f), new Vector2(80f, 80f));
        }

        var text = ScreenKit.TextAt(panel.Transform, "Percent", "Loading 0%", 64f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -200f),
            new Vector2(700f, 80f), shadow: false);
        var loading = holder.SceneObject.AddComponent(new LoadingScreen(panel.SceneObject, text));
        panel.SceneObject.SetActive(false);
        return loading;
    }

    private static AnimatorController BuildShopPulse()
    {
        // Grows to 1.12 in a quarter of a second, is back to normal at 0.5 and rests until 1.1.
        // The last key repeats the first, so the loop restarts without a jump.
        var clip = new ClipBuilder("ShopPulse", 1.1f, looping: true)
            .Scale("Pulse", 0f, Vector3.One)
            .Scale("Pulse", 0.25f, new Vector3(1.12f))
            .Scale("Pulse", 0.5f, Vector3.One)
            .Scale("Pulse", 1.1f, Vector3.One)
            .Build();
        var controller = new AnimatorController("ShopButton");
        controller.AddState("Pulse", clip);
        return controller;
    }

    private static SceneObject BuildFinalScreens()
    {
        var root = ScreenKit.CanvasRoot("FinalScreens", FinalScreensSortOrder);
        var win = BuildWinScreen(root.Transform);
        var fail = BuildFailScreen(root.Transform);
        root.AddComponent(new FinalScreens(win, fail));
        return root;
    }

    private static WinScreen BuildWinScreen(Transform root)
    {
        var holder = ScreenKit.Stretched(root, "Win Screen");
        var panel = UIFactory.CreatePanel(holder.Transform, "Panel", ScreenArt.Dim);
        var card = ScreenKit.Card(panel.Transform, "Card", ScreenArt.Card, ScreenArt.CardEdge, new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(960f, 920f));
        // This is the card's rim, not its inner "Face" child. Parts added here are later siblings
        // of that child, so they draw over it, and their offsets count from the rim's edges.
        var face = card.Transform.SceneObject.Transform;

        var ribbon = ScreenKit.Rounded(face, "Ribbon", ScreenArt.Green, new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(780f, 140f));
        ScreenKit.Text(ribbon.Transform, "Title", "LEVEL COMPLETE!", 76f, Color.White);

        // Down the 920-unit card the rows take 108 to 204 for the road map, 222 to 352 for the
        // reward, 360 to 560 for the mini-game, 590 to 740 for the main button and 775 to 875 for
        // the refusal. Moving or growing one means checking its neighbours.
        var roadMap = BuildRoadMap(face);

        var rewardRow = ScreenKit.Element(face, "Reward", new Vector2(0.5f, 0f), new Vector2(0f, 222f), new Vector2(520f, 130f));
        ScreenKit.Picture(rewardRow.Transform, "Gem", ScreenArt.Gem, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(124f, 124f));
        var rewardHolder = ScreenKit.Element(rewardRow.Transform, "Amount", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(320f, 120f));
        var reward = ScreenKit.Text(rewardHolder.Transform, "Reward Text", "100", 112f, ScreenArt.Ink, shadow: false, alignment: TextAnchor.MiddleLeft);

        var game = BuildMiniGame(face);

        var get = ScreenKit.Button(face, "Get Button", "X2", ScreenArt.Green, new Vector2(0.5f, 0f), new Vector2(0f, 590f), new Vector2(560f, 150f),
            out var getText, out var getFace, fontSize: 84f);
        // The tag covers 30 to 140 from the left edge, so the caption starts at 150 and is centred
        // in what remains.
        getText.RectTransform.Stretch(new UIPadding(150f, 0f, 20f, 0f));
        var tag = ScreenKit.Rounded(getFace, "Ad Tag", Color.White, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(110f, 76f));
        ScreenKit.Text(tag.Transform, "Ad Text", "AD", 44f, ScreenArt.Shade(ScreenArt.Green), shadow: false);

        // Has the same place and size as the Get button and starts off; the two would cover each
        // other if both were active.
        var next = ScreenKit.Button(face, "Next Button", "NEXT", ScreenArt.Green, new Vector2(0.5f, 0f), new Vector2(0f, 590f), new Vector2(560f, 150f),
            out _, fontSize: 84f);
        next.SceneObject.SetActive(false);

        var noThanks = ScreenKit.Button(face, "No Thanks Button", "No, thanks", ScreenArt.Muted, new Vector2(0.5f, 0f), new Vector2(0f, 775f),
            new Vector2(400f, 100f), out _, fontSize: 48f);

        // Hung from the holder, not the panel, so it can be shown or hidden apart from the victory
        // card, and it draws over it.
        var skin = BuildWinSkinPanel(holder.Transform);
        var screen = holder.SceneObject.AddComponent(new WinScreen(panel.SceneObject, reward, noThanks, get, next, getText, game, roadMap, skin, rewardRow));
        panel.SceneObject.SetActive(false);
        return screen;
    }

    private static RoadMap BuildRoadMap(Transform face)
    {
        const int markers = 10;
        const float step = 86f;
        const float size = 70f;
        var road = ScreenKit.Element(face, "Road Map", new Vector2(0.5f, 0f), new Vector2(0f, 108f), new Vector2(880f, 96f));
        ScreenKit.Rounded(road.Transform, "Line", new Color(0.85f, 0.82f, 0.78f), new Vector2(0.5f), Vector2.Zero, new Vector2(step * (markers - 1), 20f));
        // The band is made before the marker row, so connectors lie under markers whatever the
        // order inside the loop. A connector is 86 + 8 = 94 wide and runs 4 units past both
        // centres, where the discs cover its ends; at 22 high it hides the 20-unit line.
        var band = ScreenKit.Stretched(road.Transform, "Band");
        var row = ScreenKit.Stretched(road.Transform, "Markers");
        var checks = new RoadCheck[markers];
        for (var i = 0; i < markers; i++)
        {
            // Centres the row on zero: marker 0 is at -4.5 × 86 = -387 and marker 9 at 387, so
            // with discs of 70 the row reaches 422 of the 440 units on either side.
            var x = (i - ((markers - 1) * 0.5f)) * step;

            // The connector runs from the previous marker's centre to this one's; the first has nothing to join.
            var connection = i == 0
                ? ScreenKit.Element(band.Transform, "Connection 0", new Vector2(0.5f), new Vector2(x, 0f), Vector2.Zero).SceneObject
                : ScreenKit.Rounded(band.Transform, $"Connection {i}", ScreenArt.Gold, new Vector2(0.5f), new Vector2(x - (step * 0.5f), 0f),
                    new Vector2(step + 8f, 22f)).SceneObject;

            // Layers go base, gold disc, number, tick. The tick is 8 units wider than the disc, so
            // it covers the number as well when switched on.
            var marker = ScreenKit.Element(row.Transform, $"Level {i}", new Vector2(0.5f), new Vector2(x, 0f), new Vector2(size, size));
            ScreenKit.Picture(marker.Transform, "Base", ScreenArt.Disc, new Vector2(0.5f), Vector2.Zero, new Vector2(size, size), new Color(0.8f, 0.77f, 0.72f));
            var yellow = ScreenKit.Picture(marker.Transform, "Yellow Back", ScreenArt.Disc, new Vector2(0.5f), Vector2.Zero, new Vector2(size, size), ScreenArt.Gold);
            var number = ScreenKit.Text(marker.Transform, "Level Text", $"{i + 1}", 36f, ScreenArt.Ink, shadow: false);
            var done = ScreenKit.Picture(marker.Transform, "Done", ScreenArt.Tick, new Vector2(0.5f), Vector2.Zero, new Vector2(size + 8f, size + 8f));
            done.SceneObject.SetActive(false);
            yellow.SceneObject.SetActive(false);
            // The first marker's connection is an empty object of zero size, so this call and
            // RoadCheck need no null case for it.
            connection.SetActive(false);
            checks[i] = marker.SceneObject.AddComponent(new RoadCheck(number, yellow.SceneObject, connection, done.SceneObject));
        }

        var map = road.SceneObject.AddComponent(new RoadMap(checks));
        return map;
    }

    private static WinScreenGame BuildMiniGame(Transform face)
    {
        var panel = ScreenKit.Element(face, "Multiplier", new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(880f, 200f));
        var scale = ScreenKit.Element(panel.Transform, "Scale", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(800f, 100f));
        ScreenKit.Rounded(scale.Transform, "Frame", ScreenArt.Ink, new Vector2(0.5f), Vector2.Zero, new Vector2(816f, 116f));
        var segments = MultiplierSegments;
        // Paired with the segments by index and mirrored about the middle like them. The modulo
        // below repeats colours if there are more segments than colours; a segment 5, for example,
        // would get colour 0.
        var colours = new[] { ScreenArt.Orange, new Color(0.7f, 0.85f, 0.2f), ScreenArt.Green, new Color(0.7f, 0.85f, 0.2f), ScreenArt.Orange };
        var elements = new Transform[segments.Count];
        for (var i = 0; i < segments.Count; i++)
        {
            var part = segments[i];
            // Segment 1 runs from -250 to -110: width 140, centre -180. It is drawn 134 wide, so a
            // gap of 6 shows the dark frame between neighbours, while the game still gets the full
            // bounds.
            var width = part.Y - part.X;
            var centre = (part.X + part.Y) * 0.5f;
            var segment = ScreenKit.Rounded(scale.Transform, $"Segment {i}", colours[i % colours.Length], new Vector2(0.5f), new Vector2(centre, 0f),
                new Vector2(width - 6f, 92f));
            ScreenKit.Text(segment.Transform, "Value", $"X{part.Z}", 50f, Color.White);
            elements[i] = segment.Transform;
        }

        // Shares the centre anchor of the segments, so its x is in the same units as their bounds,
        // and 0 is the middle of the scale. Its box runs from -107 to -17, so the stem reaches
        // over the segments' top edge at -46.
        var pointer = ScreenKit.Picture(scale.Transform, "Pointer", ScreenArt.Pointer, new Vector2(0.5f), new Vector2(0f, -62f), new Vector2(60f, 90f));
        var parts = new Vector3[segments.Count];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = segments[i];
        }

        return panel.SceneObject.AddComponent(new WinScreenGame(parts, elements, pointer.Transform, panel.Transform));
    }

    private static FailScreen BuildFailScreen(Transform root)
    {
        var holder = ScreenKit.Stretched(root, "Fail Screen");
        var panel = UIFactory.CreatePanel(holder.Transform, "Panel", ScreenArt.Dim);
        var card = ScreenKit.Card(panel.Transform, "Card", ScreenArt.Card, ScreenArt.CardEdge, new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(900f, 880f));
        var face = card.Transform;

        var ribbon = ScreenKit.Rounded(face, "Ribbon", ScreenArt.Pink, new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(720f, 140f));
        ScreenKit.Text(ribbon.Transform, "Title", "LEVEL FAILED", 76f, Color.White);
        ScreenKit.Picture(face, "Cross", ScreenArt.Cross, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(200f, 200f));

        // Both messages have the same place and start off, so whoever shows one must keep the
        // other hidden.
        var hostage = ScreenKit.TextAt(face, "Hostage Killed", "A hostage was killed!", 58f, ScreenArt.Ink, new Vector2(0.5f, 0f), new Vector2(0f, 370f),
            new Vector2(820f, 90f), shadow: false);
        var player = ScreenKit.TextAt(face, "Player Killed", "You were taken down!", 58f, ScreenArt.Ink, new Vector2(0.5f, 0f), new Vector2(0f, 370f),
            new Vector2(820f, 90f), shadow: false);
        hostage.SceneObject.SetActive(false);
        player.SceneObject.SetActive(false);

        var retry = ScreenKit.Button(face, "Retry Button", "RETRY", ScreenArt.Orange, new Vector2(0.5f, 0f), new Vector2(0f, 510f), new Vector2(560f, 150f),
            out _, fontSize: 80f);
        var skip = ScreenKit.Button(face, "Next Level Button", "SKIP LEVEL", ScreenArt.Blue, new Vector2(0.5f, 0f), new Vector2(0f, 690f),
            new Vector2(560f, 130f), out var skipText, out var skipFace, fontSize: 60f);
        skipText.RectTransform.Stretch(new UIPadding(140f, 0f, 20f, 0f));
        var tag = ScreenKit.Rounded(skipFace, "Ad Tag", Color.White, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(100f, 70f));
        ScreenKit.Text(tag.Transform, "Ad Text", "AD", 40f, ScreenArt.Shade(ScreenArt.Blue), shadow: false);

        var screen = holder.SceneObject.AddComponent(new FailScreen(panel.SceneObject, retry, skip, hostage, player));
        panel.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The won-bow card: in the bottom right corner, which the victory card leaves free both on a phone held upright (under
    /// it) and on a wide window (beside it). It takes no presses, so it can never stand between the player and the buttons.
    /// </summary>
    private static WinSkinPanel BuildWinSkinPanel(Transform winHolder)
    {
        var holder = ScreenKit.Stretched(winHolder, "Win Skin");
        var panel = ScreenKit.Stretched(holder.Transform, "Panel");
        // On a 1080 × 1920 canvas the card spans y 1560 to 1890 and its ribbon starts at 1520, 50
        // below the victory card's end at 1470. On 1920 × 1080 it starts at x 1470, 30 beyond that
        // card's right edge at 1440.
        var card = ScreenKit.Card(panel.Transform, "Card", ScreenArt.Card, ScreenArt.Gold, new Vector2(1f), new Vector2(-30f, -30f), new Vector2(420f, 330f),
            raycast: false);
        var ribbon = ScreenKit.Rounded(card.Transform, "Ribbon", ScreenArt.Gold, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(360f, 96f));
        ScreenKit.Text(ribbon.Transform, "Title", "NEW BOW!", 56f, Color.White);
        ScreenKit.Picture(card.Transform, "Halo", ScreenArt.Disc, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(160f, 160f),
            new Color(1f, 0.93f, 0.68f));
        var icon = ScreenKit.Picture(card.Transform, "Skin Icon", ScreenArt.Gem, new Vector2(0.5f, 0f), new Vector2(0f, 67f), new Vector2(150f, 150f));
        var name = ScreenKit.TextAt(card.Transform, "Skin Name", string.Empty, 54f, ScreenArt.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -26f),
            new Vector2(390f, 76f), shadow: false);
        var skin = holder.SceneObject.AddComponent(new WinSkinPanel(panel.SceneObject, name, icon, card.Transform));
        panel.SceneObject.SetActive(false);
        return skin;
    }
}
