using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// Builds standard widget trees in code with a plain default look: what an editor would otherwise lay out. Every element gets a
/// <see cref="RectTransform"/> and its parent's layer; a canvas root goes on <see cref="Layers.UI"/>. The returned components
/// expose their parts (labels, fill, handle…) for restyling. Sizes are canvas units. Parents may be live or detached.
/// </summary>
public static class UIFactory
{
    /// <summary>Default panel colour.</summary>
    public static Color PanelColor { get; } = new(0.12f, 0.12f, 0.15f, 0.92f);

    /// <summary>Default button and field colour.</summary>
    public static Color ControlColor { get; } = new(0.28f, 0.3f, 0.36f);

    /// <summary>Default accent (fills, checkmarks, handles).</summary>
    public static Color AccentColor { get; } = new(0.35f, 0.6f, 0.95f);

    /// <summary>Default text colour.</summary>
    public static Color TextColor { get; } = Color.White;

    /// <summary>Creates a canvas root object on the UI layer in <paramref name="scene"/>.</summary>
    public static Canvas CreateCanvas(Scene.Scene scene, string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortOrder = 0)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        RectTransform.GetOrAdd(root);
        var canvas = root.AddComponent(new Canvas { ReferenceResolution = referenceResolution, MatchWidthOrHeight = matchWidthOrHeight, SortOrder = sortOrder });
        scene.Add(root);
        return canvas;
    }

    /// <summary>Creates an empty element (100 × 100, centred) under <paramref name="parent"/>.</summary>
    public static RectTransform CreateElement(Transform parent, string name) => RectTransform.GetOrAdd(parent.SceneObject.AddChild(name));

    /// <summary>Creates a coloured image of <paramref name="size"/>, centred in its parent.</summary>
    public static Image CreateImage(Transform parent, string name, Color color, Vector2 size, UISprite? sprite = null)
    {
        var rect = CreateElement(parent, name);
        rect.SizeDelta = size;
        return rect.SceneObject.AddComponent(new Image { Color = color, Sprite = sprite });
    }

    /// <summary>Creates an image stretched over its parent.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color)
    {
        var rect = CreateElement(parent, name);
        rect.Stretch();
        return rect.SceneObject.AddComponent(new Image { Color = color });
    }

    /// <summary>Creates a label stretched over its parent (place it with <see cref="RectTransform.Place"/>).</summary>
    public static Label CreateLabel(Transform parent, string name, string text, float fontSize = 32f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = CreateElement(parent, name);
        rect.Stretch();
        return rect.SceneObject.AddComponent(new Label { Text = text, FontSize = fontSize, Alignment = alignment, Color = TextColor });
    }

    /// <summary>Creates a button: a background image and a centred label child named "Label".</summary>
    public static Button CreateButton(Transform parent, string name, string text, Vector2 size)
    {
        var image = CreateImage(parent, name, ControlColor, size);
        var button = image.SceneObject.AddComponent(new Button());
        CreateLabel(image.Transform, "Label", text, MathF.Min(36f, size.Y * 0.5f)).Wrap = false;
        return button;
    }

    /// <summary>Creates a toggle: a box on the left with a checkmark, and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string text, Vector2 size, bool isOn = false)
    {
        var hitArea = CreateImage(parent, name, Color.Clear, size);
        var box = CreateImage(hitArea.Transform, "Box", ControlColor, new Vector2(size.Y));
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y));
        var check = CreatePanel(box.Transform, "Checkmark", AccentColor);
        check.RectTransform.Stretch(UIPadding.All(size.Y * 0.2f));
        check.RaycastTarget = false;
        var label = CreateLabel(hitArea.Transform, "Label", text, size.Y * 0.6f, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(new UIPadding(size.Y * 1.3f, 0f, 0f, 0f));
        var toggle = hitArea.SceneObject.AddComponent(new Toggle { TargetGraphic = box, Checkmark = check });
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>Creates a horizontal slider: background, a fill and a handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 size, float minValue = 0f, float maxValue = 1f, float value = 0f)
    {
        var background = CreateImage(parent, name, ControlColor, size);
        var fillArea = CreateElement(background.Transform, "Fill Area");
        fillArea.Stretch();
        var fill = CreatePanel(fillArea.Transform, "Fill", AccentColor);
        fill.RaycastTarget = false;
        var handleArea = CreateElement(background.Transform, "Handle Slide Area");
        handleArea.Stretch();
        var handle = CreateImage(handleArea.Transform, "Handle", Color.White, new Vector2(size.Y, 0f));
        handle.RectTransform.SizeDelta = new Vector2(size.Y * 0.6f, size.Y * 0.4f);
        handle.RaycastTarget = false;
        var slider = background.SceneObject.AddComponent(new Slider());
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = minValue;
        slider.MaxValue = maxValue;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>Creates a dropdown showing the chosen option in a left-aligned caption named "Label".</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, Vector2 size, IEnumerable<string>? options = null)
    {
        var image = CreateImage(parent, name, ControlColor, size);
        var caption = CreateLabel(image.Transform, "Label", string.Empty, size.Y * 0.5f, TextAnchor.MiddleLeft);
        caption.Wrap = false;
        caption.RectTransform.Stretch(new UIPadding(size.Y * 0.3f, 0f, size.Y * 0.3f, 0f));
        var dropdown = image.SceneObject.AddComponent(new Dropdown { CaptionText = caption, ItemHeight = size.Y });
        if (options != null)
        {
            dropdown.AddOptions(options);
        }

        return dropdown;
    }

    /// <summary>Creates a text field: a background, a text label, a grey placeholder and a caret.</summary>
    public static InputField CreateInputField(Transform parent, string name, Vector2 size, string placeholder = "", InputContentType contentType = InputContentType.Standard)
    {
        var image = CreateImage(parent, name, ControlColor, size);
        var inset = new UIPadding(size.Y * 0.25f, 0f, size.Y * 0.25f, 0f);
        var hint = CreateLabel(image.Transform, "Placeholder", placeholder, size.Y * 0.5f, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(inset);
        hint.Wrap = false;
        hint.Color = new Color(1f, 1f, 1f, 0.45f);
        var text = CreateLabel(image.Transform, "Text", string.Empty, size.Y * 0.5f, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(inset);
        text.Wrap = false;
        var caret = CreateImage(text.Transform, "Caret", TextColor, new Vector2(2f, size.Y * 0.5f));
        caret.RaycastTarget = false;
        caret.Enabled = false;
        var field = image.SceneObject.AddComponent(new InputField { Caret = caret, ContentType = contentType });
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// Creates a vertical scroll view: a background, a clipping viewport named "Viewport" and a content column named "Content"
    /// (a <see cref="VerticalLayoutGroup"/> fitted to its children's height, children as wide as the view). Add items under
    /// <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 size, Color? background = null)
    {
        var image = CreateImage(parent, name, background ?? PanelColor, size);
        var viewport = CreateElement(image.Transform, "Viewport");
        viewport.Stretch();
        viewport.SceneObject.AddComponent(new RectMask());
        var content = CreateElement(viewport.Transform, "Content");
        content.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        content.SceneObject.AddComponent(new VerticalLayoutGroup { ControlChildWidth = true, ChildForceExpandWidth = true, FitHeight = true });
        return image.SceneObject.AddComponent(new ScrollRect { Content = content, Viewport = viewport, Vertical = true });
    }

    /// <summary>Creates a colour picker: a saturation/value square with a marker, a hue slider under it and a preview swatch.</summary>
    public static ColorPicker CreateColorPicker(Transform parent, string name, Vector2 size)
    {
        var root = CreateImage(parent, name, Color.Clear, size);
        var sliderHeight = size.Y * 0.15f;
        var squareSize = new Vector2(size.X * 0.75f, size.Y - sliderHeight * 1.5f);
        var square = CreateImage(root.Transform, "Saturation Value", Color.White, squareSize);
        square.RectTransform.Place(Vector2.Zero, Vector2.Zero, squareSize);
        var marker = CreateImage(square.Transform, "Marker", Color.White, new Vector2(sliderHeight * 0.5f));
        marker.RaycastTarget = false;
        var hue = CreateSlider(root.Transform, "Hue", new Vector2(squareSize.X, sliderHeight));
        hue.RectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(squareSize.X, sliderHeight));
        var preview = CreateImage(root.Transform, "Preview", Color.White, new Vector2(size.X * 0.2f));
        preview.RectTransform.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(size.X * 0.2f));
        preview.RaycastTarget = false;
        var picker = root.SceneObject.AddComponent(new ColorPicker());
        picker.SaturationValueArea = square;
        picker.SaturationValueHandle = marker.RectTransform;
        picker.HueSlider = hue;
        picker.Preview = preview;
        picker.SetColorWithoutNotify(Color.Red);
        return picker;
    }

    /// <summary>Creates a frame-rate readout in the top-left corner on its own canvas drawn over everything.</summary>
    public static FpsOverlay CreateFpsOverlay(Scene.Scene scene, int sortOrder = 32000)
    {
        var canvas = CreateCanvas(scene, "FPS", new Vector2(1920f, 1080f), 0.5f, sortOrder);
        var label = CreateLabel(canvas.Transform, "FPS Text", string.Empty, 28f, TextAnchor.UpperLeft);
        label.RectTransform.Place(Vector2.Zero, new Vector2(12f, 8f), new Vector2(300f, 40f));
        label.Wrap = false;
        return label.SceneObject.AddComponent(new FpsOverlay { Target = label });
    }
}
