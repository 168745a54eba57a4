/*
 * Checks which element a screen point hits and in what order overlapping elements are reported.
 * The tests lay out named boxes with UIRig and query rig.Events directly, without queueing input
 * or running a frame. On the 1920 × 1080 rig a canvas unit is a pixel, so box coordinates and
 * query points can be compared as written. Hits are identified by scene object name, which makes
 * the names part of the expected results.
 */
using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class RaycastTests
{
    public enum Setup
    {
        LaterSiblingOnTop,
        ChildOverParent,
        HigherCanvasWinsOverLaterSibling,
        GroupNotBlockingLetsPressesThrough,
        InactiveIsSkipped,
        DisabledGraphicIsSkipped,
        NotARaycastTarget,
        MaskClipsChildOutsideIt,
    }

    [Theory]
    [InlineData(Setup.LaterSiblingOnTop, "Top")]
    [InlineData(Setup.ChildOverParent, "Top")]
    [InlineData(Setup.HigherCanvasWinsOverLaterSibling, "Overlay")]
    [InlineData(Setup.GroupNotBlockingLetsPressesThrough, "Bottom")]
    [InlineData(Setup.InactiveIsSkipped, "Bottom")]
    [InlineData(Setup.DisabledGraphicIsSkipped, "Bottom")]
    [InlineData(Setup.NotARaycastTarget, "Bottom")]
    [InlineData(Setup.MaskClipsChildOutsideIt, "Bottom")]
    public void TopmostHitFollowsDrawingOrderAndItsExceptions(Setup setup, string expected)
    {
        using var rig = new UIRig();
        var canvas = rig.Canvas();
        var bottom = UIRig.Box(canvas.Transform, "Bottom", 100f, 100f, 300f, 300f);
        // Both branches put Top at 150 to 250 on each axis, since the child's offset of 50 is
        // added to Bottom's 100. The point (200, 200) therefore lies inside Top and Bottom alike,
        // and only the setup decides between them.
        var top = setup == Setup.ChildOverParent
            ? UIRig.Box(bottom.Transform, "Top", 50f, 50f, 100f, 100f)
            : UIRig.Box(canvas.Transform, "Top", 150f, 150f, 100f, 100f);
        var point = new Vector2(200f, 200f);
        switch (setup)
        {
            case Setup.HigherCanvasWinsOverLaterSibling:
                // Created first, but sorted above.
                var overlay = rig.Canvas(sortOrder: 5, name: "Overlay Canvas");
                UIRig.Box(overlay.Transform, "Overlay", 0f, 0f, 250f, 250f);
                // Below also covers the point and its canvas is the last one created, so it would
                // win if creation order counted for more than sort order.
                var below = rig.Canvas(sortOrder: -1, name: "Below Canvas");
                UIRig.Box(below.Transform, "Below", 0f, 0f, 500f, 500f);
                break;
            case Setup.GroupNotBlockingLetsPressesThrough:
                // The group is on Top itself, which stays visible and active; the hit passes on to
                // Bottom.
                top.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
                break;
            case Setup.InactiveIsSkipped:
                top.SceneObject.SetActive(false);
                break;
            case Setup.DisabledGraphicIsSkipped:
                top.Enabled = false;
                break;
            case Setup.NotARaycastTarget:
                top.RaycastTarget = false;
                break;
            case Setup.MaskClipsChildOutsideIt:
                // The clipped child covers the point but lies outside its mask there.
                top.SceneObject.SetActive(false);
                // The viewport spans 300 to 400 on each axis. Its child starts at 300 - 200 = 100
                // and is 300 wide, so it spans 100 to 400 and contains the point, which the mask
                // does not. Top is switched off so that it cannot take the hit instead of Bottom.
                var viewport = UIFactory.CreateElement(canvas.Transform, "Viewport");
                viewport.Place(Vector2.Zero, new Vector2(300f, 300f), new Vector2(100f, 100f));
                viewport.SceneObject.AddComponent(new RectMask());
                UIRig.Box(viewport.Transform, "Clipped", -200f, -200f, 300f, 300f);
                break;
        }

        Assert.True(rig.Events.TryRaycast(point, out var hit));
        Assert.Equal(expected, hit.SceneObject.Name);
    }

    [Fact]
    public void RaycastAllListsEveryHitTopmostFirst()
    {
        using var rig = new UIRig();
        var low = rig.Canvas(name: "Low");
        var high = rig.Canvas(sortOrder: 1, name: "High");
        var panel = UIRig.Box(low.Transform, "Panel", 0f, 0f, 500f, 500f);
        UIRig.Box(panel.Transform, "Icon", 10f, 10f, 100f, 100f);
        UIRig.Box(high.Transform, "Popup", 0f, 0f, 200f, 200f);
        UIRig.Box(low.Transform, "Elsewhere", 600f, 600f, 100f, 100f);
        var hits = new List<UIHit>();

        rig.Events.RaycastAll(new Vector2(50f, 50f), hits);

        // Popup leads because its canvas sorts higher, then the child Icon comes before its parent
        // Panel. Elsewhere is drawn after both but does not contain (50, 50), so it is missing
        // from the list.
        Assert.Equal(["Popup", "Icon", "Panel"], hits.Select(h => h.SceneObject.Name));
        Assert.Equal(high, hits[0].Canvas);
    }

    [Fact]
    public void IsOverLayerLooksAtTheTopmostElementOnly()
    {
        using var rig = new UIRig();
        var canvas = rig.Canvas();
        var button = UIRig.Box(canvas.Transform, "Button", 0f, 0f, 200f, 200f);
        var marker = UIRig.Box(canvas.Transform, "World Marker", 300f, 0f, 200f, 200f);
        // The marker covers x 300 to 500 on the Default layer, and its badge covers the top-left
        // 50 × 50 on the UI layer. This gives one spot where the two layers overlap and one where
        // the marker is alone.
        marker.SceneObject.Layer = Layers.Default;
        UIRig.Box(marker.Transform, "Marker Badge", 0f, 0f, 50f, 50f).SceneObject.Layer = Layers.UI;

        Assert.True(rig.Events.IsOverLayer(new Vector2(100f, 100f), Layers.UI));
        // The marker is hit here, but on another layer. The next point lies on the badge above
        // that same marker and so counts as UI, while (900, 900) hits nothing and belongs to no
        // layer.
        Assert.False(rig.Events.IsOverLayer(new Vector2(400f, 150f), Layers.UI));
        Assert.True(rig.Events.IsOverLayer(new Vector2(310f, 10f), Layers.UI));
        Assert.False(rig.Events.IsOverLayer(new Vector2(900f, 900f), Layers.UI));
        Assert.False(rig.Events.IsPointerOverUI(new Vector2(900f, 900f)));
        // The test does not assign this layer, so it shows that the factory puts new elements on
        // the UI layer.
        Assert.Equal(Layers.UI, button.SceneObject.Layer);
    }

    [Fact]
    public void ElementsScaledToNothingAreNotHit()
    {
        using var rig = new UIRig();
        var button = UIRig.Box(rig.Canvas().Transform, "Shrunk", 0f, 0f, 200f, 200f);
        button.RectTransform.Pivot = new Vector2(0.5f);

        // The element stays active, enabled and a raycast target. It merely has no area left, so
        // an element shrunk away by its scale does not block the pointer.
        button.Transform.LocalScale = Vector3.Zero;

        Assert.False(rig.Events.IsPointerOverUI(new Vector2(100f, 100f)));
    }
}
