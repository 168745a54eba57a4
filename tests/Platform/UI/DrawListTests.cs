/*
 * Checks the flat command list that the UI builds from its tree of canvases and elements: group
 * alpha, drawing order, clipping, and the splitting of images into quads. The tests build a small
 * tree in a UIRig, call BuildDrawList and read the commands, mostly matching them to elements
 * through Source. The last test also steps frames with pointer input and requires that neither
 * dispatching nor building allocates after a warm-up.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class DrawListTests
{
    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTreeUnlessIgnored()
    {
        using var rig = new UIRig();
        var screen = UIRig.Box(rig.Canvas().Transform, "Screen", 0f, 0f, 800f, 600f, new Color(1f, 1f, 1f, 0.8f));
        screen.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = UIRig.Box(screen.Transform, "Inner", 0f, 0f, 400f, 300f);
        inner.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var label = UIFactory.CreateLabel(inner.Transform, "Caption", "Hi");
        var badge = UIRig.Box(screen.Transform, "Badge", 500f, 0f, 50f, 50f);
        badge.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.9f, IgnoreParentGroups = true });
        var hidden = UIRig.Box(screen.Transform, "Hidden", 600f, 0f, 50f, 50f);
        hidden.SceneObject.AddComponent(new CanvasGroup { Alpha = 0f });
        UIRig.Box(hidden.Transform, "Hidden Child", 0f, 0f, 10f, 10f);

        var alphas = AlphaBySource(rig.UI.BuildDrawList());

        // An element's own alpha is multiplied by the groups on it and above it: Screen is 0.8 *
        // 0.5 = 0.4, while Inner is 1 * 0.5 * 0.5 = 0.25. Caption has no group and takes the same
        // 0.25. Badge ignores Screen's 0.5 and keeps 0.9.
        Assert.Equal(0.4f, alphas["Screen"], 4);
        Assert.Equal(0.25f, alphas["Inner"], 4);
        Assert.Equal(0.25f, alphas["Caption"], 4);
        Assert.Equal(0.9f, alphas["Badge"], 4);
        // A group alpha of 0 leaves out the element and its subtree altogether, rather than
        // emitting transparent quads.
        Assert.False(alphas.ContainsKey("Hidden"));
        Assert.False(alphas.ContainsKey("Hidden Child"));
    }

    [Fact]
    public void CommandsRunBackToFrontAndClipsWrapMaskedContent()
    {
        using var rig = new UIRig();
        // The higher sort order is created first on purpose: Popup must still come last, so
        // creation order cannot decide the result.
        var top = rig.Canvas(sortOrder: 2, name: "Top");
        var bottom = rig.Canvas(sortOrder: 1, name: "Bottom");
        UIRig.Box(top.Transform, "Popup", 0f, 0f, 100f, 100f);
        var panel = UIRig.Box(bottom.Transform, "Panel", 0f, 0f, 300f, 300f);
        var viewport = UIFactory.CreateElement(panel.Transform, "Viewport");
        viewport.Place(Vector2.Zero, new Vector2(50f, 50f), new Vector2(100f, 100f));
        viewport.SceneObject.AddComponent(new RectMask());
        UIRig.Box(viewport.Transform, "Visible", 0f, 0f, 100f, 80f);
        // Starts 150 below the top of a viewport that is 100 high, so it lies wholly outside the
        // mask and yields no command.
        UIRig.Box(viewport.Transform, "Scrolled Away", 0f, 150f, 100f, 80f);
        UIRig.Box(panel.Transform, "Footer", 0f, 250f, 300f, 50f);

        var list = rig.UI.BuildDrawList();
        var trace = new List<string>();
        // Quads are traced by name and the other kinds by their rectangle. PopClip carries the
        // clip that applies again afterwards, here the whole 1920 x 1080 screen, so Footer is
        // drawn unmasked.
        foreach (var command in list.Commands)
        {
            trace.Add(command.Kind == UIDrawKind.Quad ? command.Source!.Name : command.Kind + " " + command.Rect);
        }

        Assert.Equal(
            [
                "Panel",
                "PushClip " + new UIRect(50f, 50f, 100f, 100f),
                "Visible",
                "PopClip " + new UIRect(0f, 0f, 1920f, 1080f),
                "Footer",
                "Popup",
            ],
            trace);
    }

    [Fact]
    public void SlicedAndFilledImagesBecomePlainQuadsWithTextureCoordinates()
    {
        using var rig = new UIRig();
        var canvas = rig.Canvas();
        var texture = new TextureData(40, 40, "Rounded");
        var sprite = new UISprite(texture, border: UIPadding.All(10f));
        var frame = UIRig.Box(canvas.Transform, "Frame", 0f, 0f, 200f, 100f);
        frame.Sprite = sprite;
        frame.Type = ImageType.Sliced;
        var bar = UIRig.Box(canvas.Transform, "Bar", 0f, 200f, 400f, 20f);
        bar.Sprite = sprite;
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;

        var quads = rig.UI.BuildDrawList().Commands.ToArray();

        var slices = quads.Where(q => q.Source == frame).ToArray();
        // The nine slices run row by row from the top left, so 0 is a corner, 4 the centre and 8
        // the opposite corner. A border of 10 on a 40-texel texture covers 10 / 40 = 0.25 of the
        // coordinates, and the centre keeps 200 - 20 by 100 - 20 units.
        Assert.Equal(9, slices.Length);
        Assert.Equal(new UIRect(0f, 0f, 10f, 10f), slices[0].Rect);
        Assert.Equal(new Vector4(0f, 0f, 0.25f, 0.25f), slices[0].Uv);
        Assert.Equal(new UIRect(10f, 10f, 180f, 80f), slices[4].Rect);
        Assert.Equal(new Vector4(0.75f, 0.75f, 1f, 1f), slices[8].Uv);
        // Filling cuts the rectangle and the texture coordinates alike: 0.25 of 400 is 100 wide
        // with U ending at 0.25, so the picture is cropped, not squeezed.
        var fill = Assert.Single(quads, q => q.Source == bar);
        Assert.Equal(new UIRect(0f, 200f, 100f, 20f), fill.Rect);
        Assert.Equal(new Vector4(0f, 0f, 0.25f, 1f), fill.Uv);

        frame.FillCenter = false;
        Assert.Equal(8, rig.UI.BuildDrawList().Commands.ToArray().Count(q => q.Source == frame));
    }

    [Fact]
    public void BuildingAndDispatchingAllocateNothingOnceWarm()
    {
        using var rig = new UIRig();
        var canvas = rig.Canvas();
        var clicks = 0;
        for (var i = 0; i < 8; i++)
        {
            UIRig.Button(canvas.Transform, "Button " + i, i * 210f, 0f).OnClick.AddListener(() => clicks++);
        }

        var scroll = UIFactory.CreateScrollView(canvas.Transform, "List", new Vector2(400f, 300f));
        for (var i = 0; i < 30; i++)
        {
            UIFactory.CreateButton(scroll.Content!.Transform, "Row " + i, "Row " + i, new Vector2(10f, 40f));
        }

        var counter = UIFactory.CreateLabel(canvas.Transform, "Gems", string.Empty);
        UIFactory.CreateSlider(canvas.Transform, "Slider", new Vector2(300f, 30f));
        var sliced = UIRig.Box(canvas.Transform, "Sliced", 0f, 600f, 300f, 100f);
        sliced.Sprite = new UISprite(new TextureData(16, 16), border: UIPadding.All(4f));
        sliced.Type = ImageType.Sliced;
        var input = rig.Host.Input;

        // Four frames make one gesture: the pointer is down for the first two and up for the last
        // two. A drag moves 15 pixels up per frame from y = 560; other gestures stay on one of the
        // eight buttons, which are 210 apart.
        void Frame(int i)
        {
            // Press, hold, release and hover across the buttons; the counter is rewritten with the same value.
            // Every third gesture drags the list instead, which moves its content and re-lays it out.
            var gesture = i / 4;
            var point = gesture % 3 == 2
                ? new Vector2(960f, 560f - i % 4 * 15f)
                : new Vector2(gesture % 8 * 210f + 100f, 50f);
            input.SetPointer(point, down: i % 4 < 2);
            rig.Host.Step();
            counter.SetFormat("{0}", 1500);
            rig.UI.BuildDrawList();
        }

        // The pattern of 3 gesture kinds over 8 buttons repeats after 24 gestures, or 96 frames,
        // so 120 warm-up frames pass through every combination before counting starts. They end
        // with the pointer up.
        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        var allocated = AllocationProbe.Count(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                Frame(i);
            }
        });
        // These two checks show that clicks and scrolling really happened; without them a rig that
        // ignored input could pass with zero allocations.
        Assert.True(clicks > 0);
        Assert.True(scroll.Content!.AnchoredPosition.Y < 0f);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Maps each source name to the alpha of its last command. Names must therefore be unique
    /// within a test, and commands without a source are skipped.
    /// </summary>
    private static Dictionary<string, float> AlphaBySource(UIDrawList list)
    {
        var alphas = new Dictionary<string, float>();
        foreach (var command in list.Commands)
        {
            if (command.Source != null)
            {
                alphas[command.Source.Name] = command.Color.A;
            }
        }

        return alphas;
    }
}
