using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Content;

/// <summary>Builds the chunky rounded pieces the screens are made of, so every screen shares one look.</summary>
public static class ScreenKit
{
    /// <summary>How far a button's face sits above its darker lip.</summary>
    public const float Lip = 10f;

    public static SceneObject CanvasRoot(string name, int sortOrder)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        RectTransform.GetOrAdd(root);
        root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080f, 1920f), MatchWidthOrHeight = 0.5f, SortOrder = sortOrder });
        return root;
    }

    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UIFactory.CreateElement(parent, name);
        rect.Place(anchor, position, size);
        return rect;
    }

    public static RectTransform Stretched(Transform parent, string name)
    {
        var rect = UIFactory.CreateElement(parent, name);
        rect.Stretch();
        return rect;
    }

    public static Image Rounded(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool raycast = false)
    {
        var image = UIFactory.CreateImage(parent, name, color, size, ScreenArt.Rounded);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = raycast;
        image.RectTransform.Place(anchor, position, size);
        return image;
    }

    public static Image Picture(Transform parent, string name, UISprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = UIFactory.CreateImage(parent, name, color ?? Color.White, size, sprite);
        image.RaycastTarget = false;
        image.RectTransform.Place(anchor, position, size);
        return image;
    }

    /// <summary>A card: a rim, a lighter face inside it, stretched over <paramref name="parent"/> with the given inset.</summary>
    public static RectTransform Card(Transform parent, string name, Color face, Color rim, Vector2 anchor, Vector2 position, Vector2 size,
        bool raycast = true)
    {
        var rimImage = Rounded(parent, name, rim, anchor, position, size, raycast);
        var faceImage = UIFactory.CreateImage(rimImage.Transform, "Face", face, Vector2.Zero, ScreenArt.Rounded);
        faceImage.Type = ImageType.Sliced;
        faceImage.RaycastTarget = false;
        faceImage.RectTransform.Stretch(new UIPadding(8f, 8f, 8f, 16f));
        return rimImage.RectTransform;
    }

    /// <summary>
    /// A bright button with a darker lip under its face, which pops in slightly when pressed. Its caption is returned
    /// through <paramref name="caption"/> so the code that drives the screen can rewrite it.
    /// </summary>
    public static Button Button(Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        out Label caption, float fontSize = 56f) => Button(parent, name, text, color, anchor, position, size, out caption, out _, fontSize);

    /// <summary>A button as above that also gives its face, for more parts over the caption.</summary>
    public static Button Button(Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        out Label caption, out Transform faceTransform, float fontSize = 56f)
    {
        var lip = Rounded(parent, name, Shade(color), anchor, position, size, raycast: true);
        var face = UIFactory.CreateImage(lip.Transform, "Face", color, Vector2.Zero, ScreenArt.Rounded);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        face.RectTransform.Stretch(new UIPadding(0f, 0f, 0f, Lip));
        faceTransform = face.Transform;
        caption = Text(face.Transform, "Label", text, fontSize, Color.White, shadow: false);
        caption.RectTransform.Stretch(new UIPadding(12f, 0f, 12f, 0f));
        var button = lip.SceneObject.AddComponent(new Button { TargetGraphic = lip, PressedScale = 0.94f });
        return button;
    }

    /// <summary>
    /// A label; with <paramref name="shadow"/> a dark copy sits under it a few units down, which reads as heavy lettering over
    /// busy backgrounds. Only static captions get the shadow, since the copy does not follow text changes.
    /// </summary>
    public static Label Text(Transform parent, string name, string text, float fontSize, Color color, bool shadow = true,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        if (shadow)
        {
            var under = UIFactory.CreateLabel(parent, name + " Shadow", text, fontSize, alignment);
            under.Color = new Color(0f, 0f, 0f, 0.45f);
            under.Wrap = false;
            under.RectTransform.AnchoredPosition = new Vector2(3f, 5f);
        }

        var label = UIFactory.CreateLabel(parent, name, text, fontSize, alignment);
        label.Color = color;
        label.Wrap = false;
        return label;
    }

    /// <summary>Places a label (and nothing else) at a point of its parent.</summary>
    public static Label TextAt(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        bool shadow = true)
    {
        var holder = Element(parent, name, anchor, position, size);
        return Text(holder.Transform, "Text", text, fontSize, color, shadow);
    }

    public static Color Shade(Color color) => ScreenArt.Shade(color);
}
