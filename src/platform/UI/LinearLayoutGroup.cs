using System.Numerics;

namespace Fletch.Platform.UI;

/// <summary>
/// Lays children out in one row or column (see <see cref="HorizontalLayoutGroup"/>, <see cref="VerticalLayoutGroup"/>).
/// Along the main axis children follow each other with <see cref="Spacing"/> between them; a child's size on an axis is its
/// preferred size when the group controls that axis, else its own <see cref="RectTransform.SizeDelta"/>. When the group controls
/// the main axis and there is room to spare, it goes to children with a flexible share (all children equally with force-expand);
/// otherwise the block is placed by <see cref="LayoutGroup.ChildAlignment"/>. Across, force-expand fills the inner width or height.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlChildWidth;
    private bool _controlChildHeight;
    private bool _childForceExpandWidth;
    private bool _childForceExpandHeight;

    private protected LinearLayoutGroup(int mainAxis)
    {
        MainAxis = mainAxis;
    }

    /// <summary>Gap between neighbouring children in canvas units.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Whether the group sets its children's widths.</summary>
    public bool ControlChildWidth
    {
        get => _controlChildWidth;
        set => Set(ref _controlChildWidth, value);
    }

    /// <summary>Whether the group sets its children's heights.</summary>
    public bool ControlChildHeight
    {
        get => _controlChildHeight;
        set => Set(ref _controlChildHeight, value);
    }

    /// <summary>With controlled widths: children share the spare width (row) or fill the inner width (column).</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    /// <summary>With controlled heights: children share the spare height (column) or fill the inner height (row).</summary>
    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    private int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? _controlChildWidth : _controlChildHeight;

    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    private protected override void Arrange(UIRect inner)
    {
        var main = MainAxis;
        var cross = 1 - main;
        var innerSize = inner.Size;
        var count = 0;
        var total = 0f;
        var totalFlexible = 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = LaidOutChild(i);
            if (child == null)
            {
                continue;
            }

            count++;
            total += SizeOn(child, main);
            totalFlexible += FlexibleShare(child, main);
        }

        if (count == 0)
        {
            return;
        }

        total += _spacing * (count - 1);
        var spare = Get(innerSize, main) - total;
        var grow = Controls(main) && spare > 0f && totalFlexible > 0f;
        var offset = grow ? 0f : spare * Get(AlignmentFractions(), main);
        var position = Get(inner.Min, main) + offset;
        var alignCross = Get(AlignmentFractions(), cross);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = LaidOutChild(i);
            if (child == null)
            {
                continue;
            }

            var mainSize = SizeOn(child, main);
            if (grow)
            {
                mainSize += spare * FlexibleShare(child, main) / totalFlexible;
            }

            var crossSize = Controls(cross) && Expands(cross) ? Get(innerSize, cross) : SizeOn(child, cross);
            var crossPosition = Get(inner.Min, cross) + (Get(innerSize, cross) - crossSize) * alignCross;
            var topLeft = main == 0 ? new Vector2(position, crossPosition) : new Vector2(crossPosition, position);
            var size = main == 0 ? new Vector2(mainSize, crossSize) : new Vector2(crossSize, mainSize);
            child.SetDriven(topLeft, size);
            position += mainSize + _spacing;
        }
    }

    private protected override Vector2 ComputePreferredSize()
    {
        var main = MainAxis;
        var cross = 1 - main;
        var count = 0;
        var total = 0f;
        var widest = 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = LaidOutChild(i);
            if (child == null)
            {
                continue;
            }

            count++;
            total += SizeOn(child, main);
            widest = MathF.Max(widest, SizeOn(child, cross));
        }

        if (count > 0)
        {
            total += _spacing * (count - 1);
        }

        var padding = Padding;
        return main == 0
            ? new Vector2(total + padding.Horizontal, widest + padding.Vertical)
            : new Vector2(widest + padding.Horizontal, total + padding.Vertical);
    }

    private float SizeOn(RectTransform child, int axis) => Get(Controls(axis) ? PreferredOf(child) : child.UserSize, axis);

    private float FlexibleShare(RectTransform child, int axis) => MathF.Max(FlexibleOf(child, axis), Expands(axis) ? 1f : 0f);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
