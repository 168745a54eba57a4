/*
 * Checks how column, row and grid groups place their children and how a scroll view's content
 * grows to fit. Each test builds a panel at the canvas's top left, so screen positions equal
 * offsets within the panel, then reads ScreenRect or Size. No frame is stepped in between, so
 * layout must be brought up to date by the read itself, also after a child is hidden or a group
 * setting changes.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void ColumnPlacesChildrenWithPaddingSpacingAndAlignmentAndFollowsActivation()
    {
        using var rig = new UIRig();
        var panel = UIRig.Box(rig.Canvas().Transform, "Panel", 0f, 0f, 300f, 400f);
        var group = panel.SceneObject.AddComponent(new VerticalLayoutGroup
        {
            Padding = new UIPadding(10f, 20f, 10f, 20f),
            Spacing = 5f,
            ChildAlignment = TextAnchor.UpperCenter,
        });
        var a = UIFactory.CreateImage(panel.Transform, "A", Color.White, new Vector2(100f, 50f));
        var b = UIFactory.CreateImage(panel.Transform, "B", Color.White, new Vector2(100f, 60f));
        var c = UIFactory.CreateImage(panel.Transform, "C", Color.White, new Vector2(100f, 70f));

        // Padding runs left, top, right, bottom. Centred in the 280 units between the paddings, a
        // 100-wide child starts at 10 + 90 = 100. Tops follow from height plus spacing: 20, then
        // 20 + 50 + 5 = 75, then 75 + 60 + 5 = 140.
        RectLayoutTests.AssertRect([100f, 20f, 100f, 50f], a.RectTransform.ScreenRect);
        RectLayoutTests.AssertRect([100f, 75f, 100f, 60f], b.RectTransform.ScreenRect);
        RectLayoutTests.AssertRect([100f, 140f, 100f, 70f], c.RectTransform.ScreenRect);
        // Widest child plus side paddings gives 120; the heights 180, two gaps of 5 and paddings
        // of 40 give 230.
        Assert.Equal(new Vector2(120f, 230f), group.PreferredSize);

        // An inactive child gives up its place and its spacing, so C moves to where B was.
        b.SceneObject.SetActive(false);
        RectLayoutTests.AssertRect([100f, 75f, 100f, 70f], c.RectTransform.ScreenRect);

        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        RectLayoutTests.AssertRect([10f, 75f, 280f, 70f], c.RectTransform.ScreenRect);

        // Without the group, children keep their own placement again.
        group.Enabled = false;
        Assert.False(c.RectTransform.IsDrivenByLayout);
        // C returns to the middle of the panel: (300 - 100) / 2 = 100 and (400 - 70) / 2 = 165.
        RectLayoutTests.AssertRect([100f, 165f, 100f, 70f], c.RectTransform.ScreenRect);
    }

    [Fact]
    public void RowSharesSpareWidthByFlexibleWeightsOrEqually()
    {
        using var rig = new UIRig();
        var bar = UIRig.Box(rig.Canvas().Transform, "Bar", 0f, 0f, 300f, 60f);
        var group = bar.SceneObject.AddComponent(new HorizontalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandHeight = true });
        var items = new Image[3];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = UIFactory.CreateImage(bar.Transform, "Item " + i, Color.White, new Vector2(50f, 10f));
        }

        items[0].SceneObject.AddComponent(new LayoutElement { FlexibleWidth = 2f });
        // Three preferred widths of 50 leave 150 spare. Children without a LayoutElement have no
        // flexible weight, so the first one takes it all and reaches 200.
        RectLayoutTests.AssertRect([0f, 0f, 200f, 60f], items[0].RectTransform.ScreenRect);
        RectLayoutTests.AssertRect([200f, 0f, 50f, 60f], items[1].RectTransform.ScreenRect);
        RectLayoutTests.AssertRect([250f, 0f, 50f, 60f], items[2].RectTransform.ScreenRect);

        group.ChildForceExpandWidth = true;
        // Force-expand gives every child a share of 1 at least: 150 spare over weights 2, 1, 1.
        RectLayoutTests.AssertRect([0f, 0f, 125f, 60f], items[0].RectTransform.ScreenRect);
        RectLayoutTests.AssertRect([125f, 0f, 87.5f, 60f], items[1].RectTransform.ScreenRect);
    }

    /// <summary>
    /// Corners holds an x, y pair per cell. Cells repeat every 110 across and 60 down. Two fixed
    /// rows for five cells need three columns, the same picture as fixing three columns; a flexible
    /// grid 250 wide fits two, since 2 * 100 + 10 = 210 but three need 320.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 500f, new[] { 0f, 0f, 110f, 0f, 220f, 0f, 0f, 60f, 110f, 60f })]
    [InlineData(GridConstraint.FixedRowCount, 2, 500f, new[] { 0f, 0f, 110f, 0f, 220f, 0f, 0f, 60f, 110f, 60f })]
    [InlineData(GridConstraint.Flexible, 0, 250f, new[] { 0f, 0f, 110f, 0f, 0f, 60f, 110f, 60f, 0f, 120f })]
    public void GridFillsRowsFromTheTopLeft(GridConstraint constraint, int count, float width, float[] corners)
    {
        using var rig = new UIRig();
        var panel = UIRig.Box(rig.Canvas().Transform, "Grid", 0f, 0f, width, 400f);
        // The flexible case passes 0, which is raised to 1 here.
        panel.SceneObject.AddComponent(new GridLayoutGroup { CellSize = new Vector2(100f, 50f), Spacing = new Vector2(10f), Constraint = constraint, ConstraintCount = System.Math.Max(1, count) });
        var cells = new Image[5];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = UIFactory.CreateImage(panel.Transform, "Cell " + i, Color.White, new Vector2(20f, 20f));
        }

        for (var i = 0; i < cells.Length; i++)
        {
            RectLayoutTests.AssertRect([corners[i * 2], corners[i * 2 + 1], 100f, 50f], cells[i].RectTransform.ScreenRect);
        }
    }

    [Fact]
    public void FittedColumnGrowsWithItsChildren()
    {
        using var rig = new UIRig();
        var list = UIFactory.CreateScrollView(rig.Canvas().Transform, "List", new Vector2(300f, 200f));
        var content = list.Content!;

        for (var i = 0; i < 3; i++)
        {
            UIFactory.CreateButton(content.Transform, "Row " + i, "Row", new Vector2(10f, 40f));
        }

        // The height is the sum of three 40-unit rows, even though the view itself is 200 high.
        // Rows are created 10 wide and stretched to the full 300.
        Assert.Equal(new Vector2(300f, 120f), content.Size);
        var last = content.Transform.GetChild(2).SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(300f, last.ScreenRect.Width, 3);

        // Hiding a row must shrink the content too: two rows leave 80.
        content.Transform.GetChild(0).SceneObject.SetActive(false);
        Assert.Equal(80f, content.Size.Y, 3);
    }
}
