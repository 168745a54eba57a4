/*
 * Checks how anchors, pivots, scales and screen size become rectangles in screen pixels. Elements
 * are laid out in canvas units, and the canvas scale factor turns those into pixels, with y
 * growing downwards. The tests set a layout, read ScreenRect, then change the window, the
 * transform or the bottom inset and read it again. AssertRect does the comparison for them, with a
 * small tolerance.
 */
using System.Numerics;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// The blend is a geometric mean, not an average. For 540 × 960 the ratios are 540/1920 =
    /// 0.28125 and 960/1080 = 0.8889; the root of their product is 0.5, where an average would give
    /// 0.585. A match of 0 takes the width ratio alone (1920/1080 = 1.7778) and 1 the height ratio
    /// alone (1080/1920 = 0.5625).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920f, 1080f, 0.5f, 0.6667f)]
    [InlineData(540, 960, 1920f, 1080f, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 1080f, 1920f, 1f, 1f)]
    [InlineData(1920, 1080, 1080f, 1920f, 0f, 1.7778f)]
    [InlineData(1920, 1080, 1080f, 1920f, 1f, 0.5625f)]
    public void ScaleFactorFitsTheReferenceByWidthHeightOrBlend(int width, int height, float referenceWidth, float referenceHeight, float match, float expected)
    {
        using var rig = new UIRig(width, height);
        var canvas = UIFactory.CreateCanvas(rig.Scene, "Canvas", new Vector2(referenceWidth, referenceHeight), match);

        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // Whatever the scale, the canvas must cover the whole screen: at 540 × 960 and 0.5 it is
        // 1080 × 1920 units.
        Assert.Equal(width, canvas.Size.X * canvas.ScaleFactor, 2);
        Assert.Equal(height, canvas.Size.Y * canvas.ScaleFactor, 2);
    }

    /// <summary>
    /// The scale is 0.5 in both orientations, so the rectangles differ only through the anchors.
    /// For the bottom bar in landscape, the width is 960 - 40 × 0.5 = 940, the height 150 × 0.5 =
    /// 75, and the lower edge 540 - 5 = 535, which puts the top at 460. A size along a stretched
    /// axis is thus added to the anchored span, and a negative one leaves margins.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float[], float[]> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, landscape 960×540 rect, portrait 540×960 rect
        { "pinned top-right", new(1f, 0f), new(1f, 0f), new(1f, 0f), new(200f, 100f), new(-20f, 20f), [850f, 10f, 100f, 50f], [430f, 10f, 100f, 50f] },
        { "bar along the bottom", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(-40f, 150f), new(0f, -10f), [10f, 460f, 940f, 75f], [10f, 880f, 520f, 75f] },
        { "centred", new(0.5f), new(0.5f), new(0.5f), new(300f, 300f), Vector2.Zero, [405f, 195f, 150f, 150f], [195f, 405f, 150f, 150f] },
        { "full screen", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, [0f, 0f, 960f, 540f], [0f, 0f, 540f, 960f] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsAndPivotGiveScreenRectsInLandscapeAndPortrait(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, float[] landscape, float[] portrait)
    {
        using var rig = new UIRig(960, 540);
        var canvas = rig.Canvas();
        var element = UIFactory.CreateElement(canvas.Transform, name);
        element.SetAnchors(anchorMin, anchorMax);
        element.Pivot = pivot;
        element.SizeDelta = sizeDelta;
        element.AnchoredPosition = position;

        // No frame has run since the element was set up, so ScreenRect has to reflect the new
        // values at once. The same goes for the resize below.
        AssertRect(landscape, element.ScreenRect);

        // The same layout follows a window turned to portrait, with no change to the element.
        rig.UI.SetScreenSize(540, 960);
        AssertRect(portrait, element.ScreenRect);
    }

    [Fact]
    public void TransformScaleShrinksTheElementAndItsChildrenAboutThePivot()
    {
        using var rig = new UIRig();
        var panel = UIFactory.CreateImage(rig.Canvas().Transform, "Panel", Fletch.Platform.Math.Color.White, new Vector2(400f, 400f));
        var corner = UIRig.Box(panel.Transform, "Corner", 0f, 0f, 100f, 100f);
        AssertRect([760f, 340f, 400f, 400f], panel.RectTransform.ScreenRect);

        // The panel was created without Place and sits centred with a middle pivot, so it shrinks
        // towards (960, 540): 960 - 100 = 860 and 540 - 100 = 440. The corner box keeps its place
        // at the panel's top left and halves with it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        AssertRect([860f, 440f, 200f, 200f], panel.RectTransform.ScreenRect);
        AssertRect([860f, 440f, 50f, 50f], corner.RectTransform.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformMovesTheElementAndWorldPositionsAreScreenPixels()
    {
        using var rig = new UIRig(960, 540);
        var hud = rig.Canvas(name: "Hud");
        var icon = UIRig.Box(hud.Transform, "Icon", 100f, 100f, 40f, 40f);
        var victory = rig.Canvas(sortOrder: 1, name: "Victory");
        var gem = UIRig.Box(victory.Transform, "Gem", 500f, 300f, 20f, 20f);
        rig.Host.Step();
        // Place with a zero anchor also puts the pivot at the top left, so the position is that
        // corner: 100 units × 0.5 = 50 pixels.
        Assert.Equal(new Vector3(50f, 50f, 0f), icon.Transform.Position);

        // A tween writes the transform; the rectangle and the anchored position follow.
        icon.Transform.LocalPosition += new Vector3(60f, 0f, 0f);
        // Local positions are in canvas units, so 60 moves the icon 30 pixels, from 50 to 80.
        Assert.Equal(new Vector2(160f, 100f), icon.RectTransform.AnchoredPosition);
        AssertRect([80f, 50f, 20f, 20f], icon.RectTransform.ScreenRect);

        // Flying an icon from one canvas to a point of another is a move to that object's world position.
        gem.Transform.Position = icon.Transform.Position;
        AssertRect([80f, 50f, 10f, 10f], gem.RectTransform.ScreenRect);

        // A later layout change keeps the move.
        rig.UI.SetScreenSize(1920, 1080);
        AssertRect([160f, 100f, 40f, 40f], icon.RectTransform.ScreenRect);
    }

    [Fact]
    public void ABottomInsetLaysTheCanvasOutOverTheScreenAboveIt()
    {
        using var rig = new UIRig(1920, 1080);
        var canvas = rig.Canvas();
        var bottom = UIFactory.CreateImage(canvas.Transform, "Bottom", Fletch.Platform.Math.Color.White, new Vector2(100f, 100f));
        bottom.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(100f, 100f));
        rig.Host.Step();
        AssertRect([910f, 980f, 100f, 100f], bottom.RectTransform.ScreenRect);

        // 120 pixels are left free: the canvas is scaled to 1920 x 960 and ends above them.
        canvas.BottomInset = 120f;
        rig.Host.Step();
        Assert.Equal(new Vector2(1920f, 960f) / canvas.ScaleFactor, canvas.Size);
        // The scale drops to the root of 960/1080, about 0.943, so the image is smaller than 100
        // pixels and its exact rectangle is not compared. The extra 0.01 allows for rounding.
        Assert.True(bottom.RectTransform.ScreenRect.Y + bottom.RectTransform.ScreenRect.Height <= 960.01f);
        // This point was inside the image before the inset and now falls in the strip left free.
        Assert.False(rig.Events.IsPointerOverUI(new Vector2(960f, 1000f)));

        canvas.BottomInset = 0f;
        rig.Host.Step();
        AssertRect([910f, 980f, 100f, 100f], bottom.RectTransform.ScreenRect);
    }

    /// <summary>
    /// Expects x, y, width and height in that order, each within 0.01 pixels. A NaN in the actual
    /// rectangle fails too, because comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(float[] expected, UIRect actual)
    {
        Assert.True(
            MathF.Abs(expected[0] - actual.X) < 0.01f && MathF.Abs(expected[1] - actual.Y) < 0.01f
            && MathF.Abs(expected[2] - actual.Width) < 0.01f && MathF.Abs(expected[3] - actual.Height) < 0.01f,
            $"expected ({string.Join(", ", expected)}) but was ({actual.X}, {actual.Y}, {actual.Width}, {actual.Height})");
    }
}
