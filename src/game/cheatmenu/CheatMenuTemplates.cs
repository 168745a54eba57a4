/*
 * Builds the object trees behind the cheat menu: one canvas and six kinds of row, entirely in
 * code. Canvas and Widgets only wrap the private Build methods in templates, so no object is
 * created until a template is instantiated. CheatsManager registers Canvas under its path and
 * instantiates it in the persistent scene; BuildCanvas then passes the row templates to the
 * CheatMenuCanvas component. Each row builder starts with Row, lays its controls over it, and ends
 * by adding the widget component that receives references to them. Vertical offsets count
 * downwards from the top, and paddings read left, top, right, bottom.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// The menu's own canvas and widget templates, laid out on a 1080 × 1920 reference canvas matched half way between width and
/// height, as the game's screens are: the open button sits at the left edge half way down, the panel runs down the left side
/// (the whole width of a phone held upright) with its widgets in a scrolling column.
/// </summary>
public static class CheatMenuTemplates
{
    /// <summary>Below the lists of open dropdowns, which must show over the panel, and above every game screen.</summary>
    public const int SortOrder = Dropdown.ListSortOrder - 1000;

    /// <summary>
    /// With the left margin the panel reaches 24 + 920 = 944 of the 1080 reference units. The rows
    /// take their width from the column inside it, so a narrower panel squeezes the fixed-size
    /// controls together.
    /// </summary>
    public const float PanelWidth = 920f;

    /// <summary>
    /// Used for the panel's gap at the left, top and bottom, and for the open button's distance
    /// from the left edge.
    /// </summary>
    public const float Margin = 24f;

    /// <summary>
    /// The height of the whole row, since a button row has no card or header around it.
    /// </summary>
    public const float ButtonHeight = 112f;

    /// <summary>
    /// The line under the text is placed from this value, but the text band above it has fixed
    /// offsets.
    /// </summary>
    public const float SeparatorHeight = 84f;

    /// <summary>
    /// Holds the header and the slider band, which ends at 96 + 80 = 176 and so leaves 20 below.
    /// The offsets inside are literals: changing the height alone does not move them.
    /// </summary>
    public const float SliderHeight = 196f;

    /// <summary>
    /// The dropdown band ends at 88 + 80 = 168, which leaves 16 below it.
    /// </summary>
    public const float DropdownHeight = 184f;

    /// <summary>
    /// Same sum as the dropdown row: a band from 88 to 168 and 16 left over.
    /// </summary>
    public const float InputFieldHeight = 184f;

    /// <summary>
    /// The picker is the tallest part: it starts at 88 and is 296 high, so it ends at 384 and
    /// leaves 20.
    /// </summary>
    public const float ColorPickerHeight = 404f;

    /// <summary>
    /// Size of the row titles made by Header; separators and plain buttons set their own.
    /// </summary>
    private const float HeaderFont = 40f;
    /// <summary>
    /// Shared by values, captions, typed text and the Apply and Reset buttons, so that they match
    /// across rows.
    /// </summary>
    private const float ControlFont = 40f;

    /// <summary>The canvas with its open button and its hidden panel, ready for <see cref="CheatMenuCanvas.Initialize"/>.</summary>
    public static Template Canvas() => new(CheatsManager.CanvasPath, BuildCanvas);

    /// <summary>The widget templates the canvas builds its rows from.</summary>
    public static WidgetsContainer Widgets() => new(
        new Template("CheatMenuButton", BuildButton),
        new Template("CheatMenuInputField", BuildInputField),
        new Template("CheatMenuSeparator", BuildSeparator),
        new Template("CheatMenuSlider", BuildSlider),
        new Template("CheatMenuDropdown", BuildDropdown),
        new Template("CheatMenuColorPicker", BuildColorPicker));

    /// <summary>
    /// Builds the open button first and the panel second, then adds the component that needs both.
    /// The locals exist to carry those references down to the last step.
    /// </summary>
    private static SceneObject BuildCanvas()
    {
        // The same UI layer is set on the row roots, which are created apart from this tree.
        var root = new SceneObject("CheatMenuCanvas") { Layer = Layers.UI };
        RectTransform.GetOrAdd(root);
        // The canvas is kept in a local because the drag handler below divides pointer movement by
        // its scale factor.
        var canvas = root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080f, 1920f), MatchWidthOrHeight = 0.5f, SortOrder = SortOrder });
        // The open button.
        var openHolder = UIFactory.CreateElement(root.Transform, "Open Button");
        openHolder.Place(new Vector2(0f, 0.5f), new Vector2(Margin, 0f), new Vector2(150f, 150f));
        // The group sits on the holder, so it covers the button with its icon and caption;
        // CheatMenuCanvas receives it next to the panel's group.
        var openGroup = openHolder.SceneObject.AddComponent(new CanvasGroup());
        var open = CheatMenuStyle.Button(openHolder.Transform, string.Empty, CheatMenuStyle.Violet, 30f, out var openCaption);
        // The button's own caption is empty and is used only to find the element it sits in; the
        // icon and the new text go there. This relies on CheatMenuStyle.Button giving the caption
        // a parent.
        var openFace = openCaption.Transform.Parent!;
        // Switched off because the smaller "CHEATS" text at the bottom edge takes its place.
        openCaption.SceneObject.SetActive(false);
        CheatMenuStyle.Picture(openFace, "Icon", CheatMenuStyle.SlidersIcon, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(84f, 84f));
        var openText = CheatMenuStyle.Text(openFace, "Caption", "CHEATS", 28f, Color.White, TextAnchor.MiddleCenter);
        openText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(146f, 36f));
        // Added to the button itself and not to its holder, so a drag moves the button while the
        // holder stays at the screen edge.
        open.SceneObject.AddComponent(new OpenCheatMenuButton(canvas, open));

        // The panel: a rimmed card down the left side with a title bar and the scrolling column of widgets.
        var panelRoot = UIFactory.CreateElement(root.Transform, "Cheat Panel");
        panelRoot.Stretch();
        // Placed on the full-screen root so that one group covers everything in the panel.
        var panelGroup = panelRoot.SceneObject.AddComponent(new CanvasGroup());
        var card = UIFactory.CreateElement(panelRoot.Transform, "Panel");
        // Anchored to the left edge over the full height, so the height in SizeDelta is relative
        // to the canvas: on a 1920-high canvas the card is 1920 - 48 = 1872 high, with 24 free at
        // the top and at the bottom.
        card.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        card.Pivot = Vector2.Zero;
        card.SizeDelta = new Vector2(PanelWidth, -2f * Margin);
        card.AnchoredPosition = new Vector2(Margin, Margin);
        // The rim takes pointer hits for the whole card, gaps between widgets included. It is
        // created before the face so that the face covers all but its border.
        CheatMenuStyle.Rounded(card.Transform, "Rim", CheatMenuStyle.PanelRim, raycast: true);
        var face = CheatMenuStyle.Rounded(card.Transform, "Face", CheatMenuStyle.Panel);
        // The wider bottom inset, 12 against 6, leaves a thicker rim showing below the face.
        face.RectTransform.Stretch(new UIPadding(6f, 6f, 6f, 12f));

        // The right inset of 140 keeps the title clear of the close button, which takes up 20 +
        // 100 = 120 from that side.
        var title = CheatMenuStyle.Band(face.Transform, "Title", 18f, 96f, 32f, 140f);
        CheatMenuStyle.Picture(title.Transform, "Icon", CheatMenuStyle.SlidersIcon, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), CheatMenuStyle.Gold);
        var titleText = CheatMenuStyle.Text(title.Transform, "Text", "CHEAT MENU", 56f, Color.White);
        // The text starts 20 after the 72-wide icon.
        titleText.RectTransform.Stretch(new UIPadding(92f, 0f, 0f, 0f));
        var closeHolder = UIFactory.CreateElement(face.Transform, "Close Button");
        closeHolder.Place(new Vector2(1f, 0f), new Vector2(-20f, 18f), new Vector2(100f, 100f));
        var close = CheatMenuStyle.Button(closeHolder.Transform, string.Empty, CheatMenuStyle.Pink, 40f, out var closeCaption);
        CheatMenuStyle.Picture(closeCaption.Transform.Parent!, "Cross", CheatMenuStyle.Cross, new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f));

        var scroll = UIFactory.CreateScrollView(face.Transform, "Widgets", Vector2.Zero, Color.Clear);
        // The top inset clears the title bar, which ends at 18 + 96 = 114, and the close button,
        // which ends at 118.
        scroll.SceneObject.GetComponent<RectTransform>()!.Stretch(new UIPadding(16f, 136f, 16f, 16f));
        scroll.ScrollSensitivity = 90f;
        var column = scroll.Content!;
        // Needs the scroll view's content to come with a vertical layout group; that group stacks
        // the rows and gives them their width.
        var layout = column.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Spacing = 14f;
        layout.Padding = new UIPadding(4f, 4f, 4f, 24f);

        // Comes last because the constructor takes the finished parts. The column's transform is
        // the parent for the rows, and the event system is passed as a template, so none is
        // created here.
        root.AddComponent(new CheatMenuCanvas(new Template("CheatMenuEventSystem", BuildEventSystem), open, openGroup, close, panelGroup,
            panelRoot.SceneObject, column.Transform, Widgets()));
        return root;
    }

    /// <summary>
    /// A bare object whose only component starts the UI's event dispatch when it wakes.
    /// </summary>
    private static SceneObject BuildEventSystem()
    {
        var root = new SceneObject("EventSystem");
        root.AddComponent(new EventSystemHost());
        return root;
    }

    /// <summary>A row of the column: the layout gives it the column's width, the row keeps its height.</summary>
    private static RectTransform Row(string name, float height, bool card = true)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        var rect = RectTransform.GetOrAdd(root);
        // The width is 0 because the layout sets it; only the height counts here.
        rect.SizeDelta = new Vector2(0f, height);
        if (card)
        {
            // Created before the row's own controls, so it lies behind them.
            CheatMenuStyle.Rounded(rect.Transform, "Card", CheatMenuStyle.Row);
        }

        return rect;
    }

    /// <summary>
    /// Adds the title line at the top of a row, from 14 to 74, and returns its empty label for the
    /// widget to fill. The right inset is the room kept for controls on the same line.
    /// </summary>
    private static Label Header(Transform row, float rightInset)
    {
        var band = CheatMenuStyle.Band(row, "Header", 14f, 60f, 28f, rightInset);
        return CheatMenuStyle.Text(band.Transform, "Text", string.Empty, HeaderFont, Color.White);
    }

    /// <summary>
    /// The button fills the whole row, so it is built without a card; its caption stays empty until
    /// the widget component sets it.
    /// </summary>
    private static SceneObject BuildButton()
    {
        var row = Row("CheatMenuButton", ButtonHeight, card: false);
        var button = CheatMenuStyle.Button(row.Transform, string.Empty, CheatMenuStyle.Blue, 44f, out var caption);
        row.SceneObject.AddComponent(new CheatMenuButton(button, caption));
        return row.SceneObject;
    }

    private static SceneObject BuildSeparator()
    {
        // No card, so a separator stands out from the rows it divides.
        var row = Row("CheatMenuSeparator", SeparatorHeight, card: false);
        var band = CheatMenuStyle.Band(row.Transform, "Header", 14f, 58f, 12f, 12f);
        var text = CheatMenuStyle.Text(band.Transform, "Text", string.Empty, 46f, CheatMenuStyle.Gold);
        // The line begins at 84 - 10 = 74, just under the text band's end at 14 + 58 = 72, and is
        // 5 thick, so it ends 5 above the row's bottom.
        var line = CheatMenuStyle.Band(row.Transform, "Line", SeparatorHeight - 10f, 5f, 12f, 12f);
        line.SceneObject.AddComponent(new Image { Color = CheatMenuStyle.Gold.WithAlpha(0.45f), RaycastTarget = false });
        row.SceneObject.AddComponent(new CheatMenuSeparator(text));
        return row.SceneObject;
    }

    private static SceneObject BuildSlider()
    {
        var row = Row("CheatMenuSlider", SliderHeight);
        // Counted from the right, the value pill takes 20 to 170 and the toggle 190 to 390. An
        // inset of 420 therefore ends the title 30 before the toggle.
        var header = Header(row.Transform, 420f);

        var valuePill = UIFactory.CreateElement(row.Transform, "Value");
        valuePill.Place(new Vector2(1f, 0f), new Vector2(-20f, 12f), new Vector2(150f, 64f));
        CheatMenuStyle.Rounded(valuePill.Transform, "Pill", CheatMenuStyle.Track);
        var value = CheatMenuStyle.Text(valuePill.Transform, "Text", "0.00", ControlFont, CheatMenuStyle.Gold, TextAnchor.MiddleCenter);

        var toggle = BuildToggle(row.Transform, "Whole Numbers", "Whole", new Vector2(-190f, 14f));

        var band = CheatMenuStyle.Band(row.Transform, "Slider Band", 96f, 80f, 20f, 20f);
        var minHolder = UIFactory.CreateElement(band.Transform, "Min");
        minHolder.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(110f, 60f));
        var min = CheatMenuStyle.Text(minHolder.Transform, "Text", "0.0", 34f, CheatMenuStyle.Muted, TextAnchor.MiddleCenter);
        var maxHolder = UIFactory.CreateElement(band.Transform, "Max");
        maxHolder.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(110f, 60f));
        var max = CheatMenuStyle.Text(maxHolder.Transform, "Text", "1.0", 34f, CheatMenuStyle.Muted, TextAnchor.MiddleCenter);
        // Each side inset is the 110-wide limit label plus a gap of 10, so the handle's travel
        // stays between the two labels.
        var slider = BuildSliderBar(band.Transform, new UIPadding(120f, 0f, 120f, 0f), CheatMenuStyle.Blue);

        row.SceneObject.AddComponent(new CheatMenuSlider(header, slider, toggle, min, max, value));
        return row.SceneObject;
    }

    /// <summary>A slider filling <paramref name="parent"/> but for the inset: a thick rounded track, its fill and a ring handle.</summary>
    private static Slider BuildSliderBar(Transform parent, UIPadding inset, Color fillColor, UISprite? trackSprite = null)
    {
        // A clear image over the full area takes the pointer, so the touch target is as high as
        // the band, 80 in the slider row, while the visible track is only 28.
        var hit = UIFactory.CreateImage(parent, "Slider", Color.Clear, Vector2.Zero);
        hit.RectTransform.Stretch(inset);
        var track = UIFactory.CreateImage(hit.Transform, "Track", trackSprite == null ? CheatMenuStyle.Track : Color.White, Vector2.Zero, trackSprite ?? CheatMenuStyle.SmallRoundSprite);
        // The plain round sprite is sliced so that its corners keep their shape at any width. A
        // track picture is drawn whole and in white, which leaves its colours unchanged.
        track.Type = trackSprite == null ? ImageType.Sliced : ImageType.Simple;
        track.RaycastTarget = false;
        track.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        track.RectTransform.SizeDelta = new Vector2(0f, 28f);
        track.RectTransform.AnchoredPosition = Vector2.Zero;

        // Stays null when a track picture is given: a fill would cover the hues the user has to
        // see.
        RectTransform? fillRect = null;
        if (trackSprite == null)
        {
            var fillArea = UIFactory.CreateElement(track.Transform, "Fill Area");
            fillArea.Stretch();
            var fill = UIFactory.CreateImage(fillArea.Transform, "Fill", fillColor, Vector2.Zero, CheatMenuStyle.SmallRoundSprite);
            fill.Type = ImageType.Sliced;
            fill.RaycastTarget = false;
            fillRect = fill.RectTransform;
        }

        var handleArea = UIFactory.CreateElement(track.Transform, "Handle Slide Area");
        handleArea.Stretch();
        var handle = UIFactory.CreateImage(handleArea.Transform, "Handle", Color.White, Vector2.Zero, CheatMenuStyle.Knob);
        handle.RaycastTarget = false;
        // The height suits a handle stretched over the 28-high track: 28 + 32 = 60, the same as
        // the width.
        handle.RectTransform.SizeDelta = new Vector2(60f, 32f);

        var slider = hit.SceneObject.AddComponent(new Slider { TargetGraphic = handle });
        slider.FillRect = fillRect;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    /// <summary>
    /// Builds a 200 × 60 toggle placed from the row's top right corner. The clear image behind box
    /// and label makes the text part of the touch target.
    /// </summary>
    private static Toggle BuildToggle(Transform row, string name, string text, Vector2 topRight)
    {
        var hit = UIFactory.CreateImage(row, name, Color.Clear, Vector2.Zero);
        hit.RectTransform.Place(new Vector2(1f, 0f), topRight, new Vector2(200f, 60f));
        var box = UIFactory.CreateImage(hit.Transform, "Box", CheatMenuStyle.Field, Vector2.Zero, CheatMenuStyle.SmallRoundSprite);
        box.Type = ImageType.Sliced;
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
        var check = UIFactory.CreateImage(box.Transform, "Checkmark", Color.White, Vector2.Zero, CheatMenuStyle.Tick);
        check.RaycastTarget = false;
        check.RectTransform.Stretch(UIPadding.All(4f));
        var label = CheatMenuStyle.Text(hit.Transform, "Label", text, 34f, CheatMenuStyle.Muted);
        // Starts the label 14 after the 52-wide box, leaving 200 - 66 = 134 for its text.
        label.RectTransform.Stretch(new UIPadding(66f, 0f, 0f, 0f));
        var toggle = hit.SceneObject.AddComponent(new Toggle { TargetGraphic = box, Checkmark = check });
        // Starts unticked without raising a change event.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    private static SceneObject BuildDropdown()
    {
        var row = Row("CheatMenuDropdown", DropdownHeight);
        var header = Header(row.Transform, 28f);
        var band = CheatMenuStyle.Band(row.Transform, "Dropdown Band", 88f, 80f, 20f, 20f);
        var box = UIFactory.CreateImage(band.Transform, "Dropdown", CheatMenuStyle.Field, Vector2.Zero, CheatMenuStyle.RoundSprite);
        box.Type = ImageType.Sliced;
        box.RectTransform.Stretch();
        var caption = CheatMenuStyle.Text(box.Transform, "Label", string.Empty, ControlFont, CheatMenuStyle.Ink);
        // The right inset of 96 covers the arrow plate, 8 + 80 = 88 from the right edge, and a gap
        // of 8.
        caption.RectTransform.Stretch(new UIPadding(28f, 0f, 96f, 0f));
        var arrowPlate = UIFactory.CreateImage(box.Transform, "Arrow Plate", CheatMenuStyle.Blue, Vector2.Zero, CheatMenuStyle.RoundSprite);
        arrowPlate.Type = ImageType.Sliced;
        arrowPlate.RaycastTarget = false;
        arrowPlate.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(80f, 64f));
        CheatMenuStyle.Picture(arrowPlate.Transform, "Arrow", CheatMenuStyle.Arrow, new Vector2(0.5f), new Vector2(0f, 2f), new Vector2(36f, 24f));
        // The component sits on the box, so the whole field opens the list, arrow plate included.
        // At 7 items of 76 the visible part is 532 high.
        var dropdown = box.SceneObject.AddComponent(new Dropdown
        {
            TargetGraphic = box,
            CaptionText = caption,
            ItemHeight = 76f,
            ItemFontSize = 38f,
            MaxVisibleItems = 7,
            ListColor = CheatMenuStyle.PanelRim,
            ItemColor = new Color(0.2f, 0.24f, 0.42f),
            ChosenItemColor = CheatMenuStyle.Blue,
        });
        row.SceneObject.AddComponent(new CheatMenuDropdown(header, dropdown));
        return row.SceneObject;
    }

    private static SceneObject BuildInputField()
    {
        var row = Row("CheatMenuInputField", InputFieldHeight);
        var header = Header(row.Transform, 28f);
        var band = CheatMenuStyle.Band(row.Transform, "Field Band", 88f, 80f, 20f, 20f);
        var box = UIFactory.CreateImage(band.Transform, "Input Field", CheatMenuStyle.Field, Vector2.Zero, CheatMenuStyle.RoundSprite);
        box.Type = ImageType.Sliced;
        // Leaves 220 on the right for the 200-wide Apply button and a gap of 20.
        box.RectTransform.Stretch(new UIPadding(0f, 0f, 220f, 0f));
        // Shared by placeholder and text, so typed text begins exactly where the hint stood.
        var inset = new UIPadding(28f, 0f, 28f, 0f);
        var placeholder = CheatMenuStyle.Text(box.Transform, "Placeholder", "Type here", ControlFont, CheatMenuStyle.Ink.WithAlpha(0.4f));
        placeholder.RectTransform.Stretch(inset);
        var text = CheatMenuStyle.Text(box.Transform, "Text", string.Empty, ControlFont, CheatMenuStyle.Ink);
        text.RectTransform.Stretch(inset);
        // A child of the text, so its position is relative to the text's area. It starts disabled,
        // leaving it to the input field to show it.
        var caret = UIFactory.CreateImage(text.Transform, "Caret", CheatMenuStyle.Blue, new Vector2(4f, 44f));
        caret.RaycastTarget = false;
        caret.Enabled = false;
        var field = box.SceneObject.AddComponent(new InputField { TargetGraphic = box, Caret = caret });
        field.TextComponent = text;
        field.Placeholder = placeholder;

        var applyHolder = UIFactory.CreateElement(band.Transform, "Apply");
        applyHolder.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        var apply = CheatMenuStyle.Button(applyHolder.Transform, "Apply", CheatMenuStyle.Green, ControlFont, out _);
        row.SceneObject.AddComponent(new CheatMenuInputField(field, apply, header));
        return row.SceneObject;
    }

    private static SceneObject BuildColorPicker()
    {
        var row = Row("CheatMenuColorPicker", ColorPickerHeight);
        var header = Header(row.Transform, 28f);

        // The clear root holds the square, 0 to 220, and the hue band in its last 60, 236 to 296,
        // which leaves 16 between them.
        var pickerRoot = UIFactory.CreateImage(row.Transform, "Color Picker", Color.Clear, Vector2.Zero);
        pickerRoot.RectTransform.Place(Vector2.Zero, new Vector2(28f, 88f), new Vector2(380f, 296f));
        var square = UIFactory.CreateImage(pickerRoot.Transform, "Saturation Value", Color.White, Vector2.Zero);
        square.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(380f, 220f));
        // Ignores the pointer so that a press on the marker still reaches the square underneath.
        var marker = UIFactory.CreateImage(square.Transform, "Marker", Color.White, new Vector2(44f, 44f), CheatMenuStyle.Knob);
        marker.RaycastTarget = false;
        var hueBand = UIFactory.CreateElement(pickerRoot.Transform, "Hue Band");
        hueBand.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(380f, 60f));
        // No inset, and a track picture in place of a fill: the bar shows the hues over the full
        // 380.
        var hue = BuildSliderBar(hueBand.Transform, default, Color.White, CheatMenuStyle.Hue);

        var swatchHolder = UIFactory.CreateElement(row.Transform, "Preview");
        // Starts 24 after the picker, whose right edge is at 28 + 380 = 408, and has the square's
        // top and height, so both end at 308.
        swatchHolder.Place(Vector2.Zero, new Vector2(432f, 88f), new Vector2(168f, 220f));
        CheatMenuStyle.Rounded(swatchHolder.Transform, "Frame", CheatMenuStyle.PanelRim);
        var swatch = UIFactory.CreateImage(swatchHolder.Transform, "Swatch", Color.White, Vector2.Zero, CheatMenuStyle.RoundSprite);
        swatch.Type = ImageType.Sliced;
        swatch.RaycastTarget = false;
        swatch.RectTransform.Stretch(UIPadding.All(8f));

        // The picker works on parts built above, so they are assigned once all of them exist.
        var picker = pickerRoot.SceneObject.AddComponent(new ColorPicker());
        picker.SaturationValueArea = square;
        picker.SaturationValueHandle = marker.RectTransform;
        picker.HueSlider = hue;
        picker.Preview = swatch;

        var applyHolder = UIFactory.CreateElement(row.Transform, "Apply");
        // Apply takes 88 to 188 and Reset 208 to 308, in line with the preview. In a column 868
        // wide the buttons begin at 868 - 24 - 220 = 624, which is 24 past the preview's end at
        // 600.
        applyHolder.Place(new Vector2(1f, 0f), new Vector2(-24f, 88f), new Vector2(220f, 100f));
        var apply = CheatMenuStyle.Button(applyHolder.Transform, "Apply", CheatMenuStyle.Green, ControlFont, out _);
        var resetHolder = UIFactory.CreateElement(row.Transform, "Reset");
        resetHolder.Place(new Vector2(1f, 0f), new Vector2(-24f, 208f), new Vector2(220f, 100f));
        var reset = CheatMenuStyle.Button(resetHolder.Transform, "Reset", CheatMenuStyle.Orange, ControlFont, out _);

        // Reset goes before Apply in this constructor, the reverse of the order in which they are
        // built; both are buttons, so a swap would still compile.
        row.SceneObject.AddComponent(new CheatMenuColorPicker(picker, header, reset, apply));
        return row.SceneObject;
    }
}
