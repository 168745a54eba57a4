/*
 * Assembles the shop's scene objects by hand and wires them to the components that run them.
 * BuildShop makes the canvas with its window, tabs and panels, BuildItem the button for one bow,
 * and BuildViewCamera a separate rig whose camera renders the bow models into a texture. The
 * panels start without item buttons: Shop receives the item template, and each panel its list of
 * bows. Most window blocks are created with zero size because ShopLayout, on the same root, gives
 * them their place for the current orientation.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using UI.Shop;

namespace Content;

/// <summary>
/// The shop window and its 3D preview, built in code. Create both through the process-wide container (the preview first: the
/// shop is injected with it) and bind the catalogue and the HUD before.
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// The preview camera draws this layer and no other, and each node of the preview bows is moved
    /// onto it.
    /// </summary>
    public const string PreviewLayerName = "ShopPreview";
    /// <summary>
    /// Used for the reward button's label and for the amount handed to Shop, so the two cannot
    /// drift apart.
    /// </summary>
    public const int RewardCount = 500;

    /// <summary>Far below every level, so no level camera ever sees the preview models.</summary>
    public static readonly Vector3 PreviewPosition = new(0f, -2000f, 0f);

    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// One template shared by every shop that is built, whereas Shop() and ShopViewCamera() return
    /// a new Template on each call.
    /// </summary>
    private static readonly Lazy<Template> ItemTemplate = new(() => new Template("ItemShop", BuildItem));

    /// <summary>The template of one item button (a <see cref="ItemShop"/> on its root).</summary>
    public static Template ItemShop() => ItemTemplate.Value;

    /// <summary>The shop canvas: a <see cref="UI.Shop.Shop"/> on the root, the window closed, two tabs of six bows.</summary>
    public static Template Shop() => new("Shop", BuildShop);

    /// <summary>The preview rig: a <see cref="UI.Shop.ShopViewCamera"/> on the root with every bow skin on a turntable.</summary>
    public static Template ShopViewCamera() => new("ShopViewCamera", BuildViewCamera);

    /// <summary>
    /// Builds the tree from the outside in, then adds the two controlling components last, because
    /// their constructors need references to the finished parts.
    /// </summary>
    private static SceneObject BuildShop()
    {
        var style = ShopStyle.Get;
        var root = new SceneObject("Shop") { Layer = Layers.UI };
        RectTransform.GetOrAdd(root);
        var canvas = root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 0.5f, SortOrder = 50 });

        var window = UIFactory.CreateElement(root.Transform, "Window");
        window.Stretch();
        // Only the window is switched off. ShopLayout and Shop sit on the root, which stays
        // active, so they are not disabled along with it.
        window.SceneObject.SetActive(false);
        UIFactory.CreatePanel(window.Transform, "Dimmer", new Color(0.03f, 0.02f, 0.08f, 0.62f));

        var frame = Sliced(window.Transform, "Frame", style.Window, Vector2.Zero);
        var ribbon = Sliced(frame.Transform, "Ribbon", style.Ribbon, new Vector2(340f, 84f));
        ribbon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -26f), new Vector2(340f, 84f));
        Text(ribbon.Transform, "Title", "SHOP", 50f, Color.White);

        var gemsBar = Sliced(frame.Transform, "Gems", style.GemsBar, Vector2.Zero);
        var gemIcon = UIFactory.CreateImage(gemsBar.Transform, "Icon", Color.White, new Vector2(44f, 44f), style.Gem);
        gemIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(44f, 44f));
        var gemsCount = Text(gemsBar.Transform, "Count", "0", 32f, Color.White, TextAnchor.MiddleLeft);
        // The icon ends at 8 + 44 = 52, so a left padding of 58 starts the number 6 units after
        // it, however many digits it has.
        gemsCount.RectTransform.Stretch(new UIPadding(58f, 0f, 10f, 0f));

        var close = UIFactory.CreateImage(frame.Transform, "XButton", Color.White, new Vector2(86f, 86f), style.Close);
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(26f, -26f), new Vector2(86f, 86f));
        var xButton = close.SceneObject.AddComponent(new Button { PressedScale = 0.9f });

        var previewFrame = Sliced(frame.Transform, "Preview", style.PreviewFrame, Vector2.Zero);
        var preview = UIFactory.CreateImage(previewFrame.Transform, "View", Color.White, Vector2.Zero);
        preview.RectTransform.Stretch(UIPadding.All(12f));
        preview.RaycastTarget = false;
        // Starts empty; the label is handed to Shop below.
        var previewName = Text(frame.Transform, "BowName", string.Empty, 38f, ShopStyle.Ink);

        var rewardImage = Sliced(frame.Transform, "RewardButton", style.RewardButton, Vector2.Zero);
        var rewardButton = rewardImage.SceneObject.AddComponent(new Button { PressedScale = 0.94f });
        var play = UIFactory.CreateImage(rewardImage.Transform, "Ad", Color.White, new Vector2(52f, 52f), style.Play);
        play.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(52f, 52f));
        var rewardText = Text(rewardImage.Transform, "Amount", $"FREE +{RewardCount}", 32f, Color.White);
        rewardText.RectTransform.Stretch(new UIPadding(70f, 0f, 60f, 0f));
        var rewardGem = UIFactory.CreateImage(rewardImage.Transform, "Gem", Color.White, new Vector2(44f, 44f), style.Gem);
        rewardGem.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(44f, 44f));

        var tabs = UIFactory.CreateElement(frame.Transform, "Tabs");
        var panels = UIFactory.CreateElement(frame.Transform, "Panels");
        // The active flags here must agree with the selected flags of the tabs below, otherwise
        // the highlighted tab and the visible panel differ at the start.
        var first = Panel(panels.Transform, "Panel Bows", TypeBack.Blue, ShopCatalogue.FirstTab, active: true);
        var second = Panel(panels.Transform, "Panel Legends", TypeBack.Pink, ShopCatalogue.SecondTab, active: false);
        // Both tabs get this same array while it is still being filled: during the first
        // constructor call both slots are null, during the second only slot 0 is set. The group is
        // complete only after both assignments, so a tab must not rely on it in its constructor.
        var tabButtons = new ShopPanelButton[2];
        tabButtons[0] = Tab(tabs.Transform, "Tab Bows", "BOWS", 0f, first.SceneObject, selected: true, tabButtons);
        // The first tab is 300 wide, so starting at 332 leaves a gap of 32 and ends at 632, the
        // width ShopLayout gives the tab row.
        tabButtons[1] = Tab(tabs.Transform, "Tab Legends", "LEGENDS", 332f, second.SceneObject, selected: false, tabButtons);

        root.AddComponent(new ShopLayout(canvas, frame.RectTransform, gemsBar.RectTransform, previewFrame.RectTransform,
            previewName.RectTransform, rewardImage.RectTransform, tabs, panels));
        // The panel built from FirstTab has to stay first in this list, since level rewards are
        // looked up in the first tab only.
        root.AddComponent(new UI.Shop.Shop(window.SceneObject, xButton, rewardButton, ItemShop(), [first, second], RewardCount, preview,
            previewName, gemsCount));
        return root;
    }

    /// <summary>
    /// Makes one page of the shop as a three-column grid. Six bows fill it exactly: 3 x 200 + 2 x
    /// 16 = 632 wide and 2 x 214 + 16 = 444 high, the size ShopLayout gives the panels. A seventh
    /// bow would start a third row outside that area.
    /// </summary>
    private static ShopPanel Panel(Transform parent, string name, TypeBack typeBack, BowType[] bows, bool active)
    {
        var content = UIFactory.CreateElement(parent, name);
        content.Stretch();
        content.SceneObject.AddComponent(new GridLayoutGroup
        {
            CellSize = new Vector2(200f, 214f),
            Spacing = new Vector2(16f, 16f),
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 3,
            ChildAlignment = TextAnchor.UpperCenter,
        });
        // The catalogue's arrays are public and their elements can be changed, so the panel gets
        // its own copy.
        var panel = content.SceneObject.AddComponent(new ShopPanel(typeBack, content.Transform, (BowType[])bows.Clone()));
        content.SceneObject.SetActive(active);
        return panel;
    }

    private static ShopPanelButton Tab(Transform parent, string name, string text, float x, SceneObject panel, bool selected, ShopPanelButton[] group)
    {
        var image = Sliced(parent, name, ShopStyle.Get.Tab, Vector2.Zero);
        image.RectTransform.Place(TopLeft, new Vector2(x, 0f), new Vector2(300f, 60f));
        var button = image.SceneObject.AddComponent(new Button { PressedScale = 0.95f });
        var label = Text(image.Transform, "Label", text, 32f, Color.White);
        // Half the default offset: the tabs sit on the panel's top edge and a 20-unit drop would cover the first row.
        var tab = image.SceneObject.AddComponent(new ShopPanelButton(label.SceneObject, selected, 5f, button, panel, group));
        return tab;
    }

    /// <summary>
    /// Builds the button with placeholder texts and every variant of its decoration; the ItemShop
    /// component receives all the parts that differ between bows. The root's size equals the grid's
    /// cell size in Panel, so change both together.
    /// </summary>
    private static SceneObject BuildItem()
    {
        var style = ShopStyle.Get;
        var root = new SceneObject("ItemShop") { Layer = Layers.UI };
        RectTransform.GetOrAdd(root).SizeDelta = new Vector2(200f, 214f);
        var back = root.AddComponent(new Image { Sprite = style.BackBlue, Type = ImageType.Sliced });
        var button = root.AddComponent(new Button { PressedScale = 0.94f, TargetGraphic = back });

        var icon = UIFactory.CreateImage(root.Transform, "Icon", Color.White, new Vector2(150f, 150f));
        icon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(150f, 150f));
        // The pictures lying over the button take no raycasts, which leaves the background, also
        // the button's target graphic, to receive the press.
        icon.RaycastTarget = false;
        var frame = Sliced(root.Transform, "Frame", style.FrameBlue, Vector2.Zero);
        frame.RectTransform.Stretch();
        frame.RaycastTarget = false;

        var selectedFrame = Sliced(root.Transform, "Selected", style.FrameSelected, Vector2.Zero);
        // Negative padding lets the highlight reach 5 units past each edge, 210 x 224 around a 200
        // x 214 item, so it surrounds the normal frame.
        selectedFrame.RectTransform.Stretch(UIPadding.All(-5f));
        selectedFrame.RaycastTarget = false;
        var check = UIFactory.CreateImage(root.Transform, "Check", Color.White, new Vector2(56f, 56f), style.Check);
        check.RectTransform.Place(new Vector2(1f, 0f), new Vector2(14f, -14f), new Vector2(56f, 56f));
        check.RaycastTarget = false;
        // Badge puts this one in the same spot as the three price badges, so no more than one of
        // the four should be visible at a time.
        var inHand = Badge(root.Transform, "InHand", style.LevelPill, "IN HAND", null, out _);
        selectedFrame.SceneObject.SetActive(false);
        check.SceneObject.SetActive(false);
        inHand.SetActive(false);

        var gems = Badge(root.Transform, "GemPrice", style.Pill, "0", style.Gem, out var gemPrice);
        var ads = Badge(root.Transform, "AdPrice", style.AdPill, "0/0", style.Play, out var adPrice);
        var level = Badge(root.Transform, "LevelPrice", style.LevelPill, "LEVEL 0", null, out var levelPrice);

        // Frames and backgrounds are both listed blue first, then pink, so one index picks a
        // matching pair. Keep the two orders the same.
        root.AddComponent(new UI.Shop.ItemShop(button, icon, frame, back, [style.FrameBlue, style.FramePink], [style.BackBlue, style.BackPink],
            [selectedFrame.SceneObject, check.SceneObject, inHand], [ads], [gems], adPrice, gemPrice, [level], levelPrice));
        return root;
    }

    /// <summary>
    /// Makes a pill at the bottom centre of the item and returns its object for switching on and
    /// off, with the label passed out separately for changing the text. A null icon gives a pill
    /// with text alone.
    /// </summary>
    private static SceneObject Badge(Transform parent, string name, UISprite back, string text, UISprite? icon, out Label label)
    {
        var pill = Sliced(parent, name, back, Vector2.Zero);
        pill.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(172f, 46f));
        pill.RaycastTarget = false;
        label = Text(pill.Transform, "Text", text, 28f, Color.White);
        if (icon != null)
        {
            var image = UIFactory.CreateImage(pill.Transform, "Icon", Color.White, new Vector2(38f, 38f), icon);
            image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(38f, 38f));
            image.RaycastTarget = false;
            // Keeps the text clear of the icon: the label now spans 44 to 168 of the pill's 172
            // units, so its centre moves from 86 to 106.
            label.RectTransform.Stretch(new UIPadding(44f, 0f, 4f, 0f));
        }

        return pill.SceneObject;
    }

    /// <summary>
    /// Expects a sprite with a slice border, as ShopStyle.Rounded and ShopStyle.Outline make;
    /// without one the corners would stretch with the box. Callers pass a zero size when Place,
    /// Stretch or ShopLayout sets it afterwards.
    /// </summary>
    private static Image Sliced(Transform parent, string name, UISprite sprite, Vector2 size)
    {
        var image = UIFactory.CreateImage(parent, name, Color.White, size, sprite);
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// Wrapping is off, so text too long for its box stays on one line and can run past the edge.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UIFactory.CreateLabel(parent, name, text, size, alignment);
        label.Color = color;
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// Builds the rig around its own origin, then relies on the root's position to carry camera and
    /// bows away together. The texture is square, like the preview area in both orientations, so
    /// the picture is not distorted.
    /// </summary>
    private static SceneObject BuildViewCamera()
    {
        var layer = Layers.Register(PreviewLayerName);
        var root = new SceneObject("ShopViewCamera");
        root.Transform.LocalPosition = PreviewPosition;
        var texture = new RenderTexture(512, 512, "ShopPreview");
        var cameraObject = root.AddChild("Camera");
        // From 2.1 units away, a 32 degree view covers about 2 x 2.1 x tan(16°) = 1.2 units at the
        // turntable; a taller bow would be cut off.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.05f, 2.1f);
        var camera = cameraObject.AddComponent(new Camera
        {
            FieldOfView = 32f,
            NearClip = 0.05f,
            FarClip = 10f,
            ClearMode = CameraClearMode.SolidColor,
            ClearColor = ShopStyle.Hex(0x6FAEF0),
            CullingMask = LayerMask.FromLayer(layer),
            TargetTexture = texture,
            Depth = -10f,
        });

        var turntable = root.AddChild("Turntable");
        var bows = new Weapon.PlayerBow[12];
        for (var i = 0; i < bows.Length; i++)
        {
            // Slot i holds the skin with enum value i + 1, so slot 0 is value 1 and slot 11 is
            // value 12. A new skin needs the array length raised as well.
            var type = (BowType)(i + 1);
            var bow = BowModels.Bow(type);
            // With worldPositionStays false the bow keeps its local offset and moves to the
            // turntable; with true it would keep its world position and stay far outside the
            // camera's view.
            bow.Transform.SetParent(turntable.Transform, worldPositionStays: false);
            // A slight lean shows the curve of the limbs as the bow turns.
            bow.Transform.LocalRotation = Rotation.FromEuler(0f, 0f, -18f);
            // Must run after the model is complete, because a part added later would keep its own
            // layer and be missing from the picture.
            SetLayer(bow, layer);
            // All twelve stand in the same place, so each starts hidden and has to be switched on
            // to be seen.
            bow.SetActive(false);
            bows[i] = new Weapon.PlayerBow(type, bow);
        }

        root.AddComponent(new UI.Shop.ShopViewCamera(bows, camera, texture, turntable.Transform, 35f));
        return root;
    }

    /// <summary>
    /// Sets the node and then everything below it, calling itself for each child; a node without
    /// children ends the descent. Setting just the root would leave the bow's parts on layers the
    /// preview camera skips.
    /// </summary>
    private static void SetLayer(SceneObject node, int layer)
    {
        node.Layer = layer;
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetLayer(children[i].SceneObject, layer);
        }
    }
}
