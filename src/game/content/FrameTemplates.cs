using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Content;

/// <summary>Templates the start-up needs besides the screens and the shop.</summary>
public static class FrameTemplates
{
    /// <summary>The frame-rate readout on its own canvas drawn over everything.</summary>
    public static Template FpsOverlay() => new("FPS", () =>
    {
        var root = new SceneObject("FPS") { Layer = Layers.UI };
        RectTransform.GetOrAdd(root);
        root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1920f, 1080f), MatchWidthOrHeight = 0.5f, SortOrder = 32000 });
        var label = UIFactory.CreateLabel(root.Transform, "FPS Text", string.Empty, 28f, TextAnchor.UpperLeft);
        label.RectTransform.Place(Vector2.Zero, new Vector2(12f, 8f), new Vector2(300f, 40f));
        label.Wrap = false;
        root.AddComponent(new FpsOverlay { Target = label });
        return root;
    });
}
