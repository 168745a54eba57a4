using System.Numerics;

namespace Fletch.Platform.UI;

/// <summary>
/// Lays children out in cells of <see cref="CellSize"/>, row by row from the top-left, with <see cref="Spacing"/> between cells.
/// Every child gets the cell's size. The block of cells is placed inside the padding by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    /// <summary>Size of every cell in canvas units.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    /// <summary>Gap between columns (x) and rows (y).</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>How the number of columns is chosen.</summary>
    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    /// <summary>Columns or rows for the fixed constraints (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => Set(ref _constraintCount, System.Math.Max(1, value));
    }

    private protected override void Arrange(UIRect inner)
    {
        var count = LaidOutCount();
        if (count == 0)
        {
            return;
        }

        var columns = Columns(count, inner.Width);
        var rows = (count + columns - 1) / columns;
        var usedColumns = System.Math.Min(columns, count);
        var block = new Vector2(
            usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X,
            rows * _cellSize.Y + (rows - 1) * _spacing.Y);
        var origin = inner.Min + (inner.Size - block) * AlignmentFractions();
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = LaidOutChild(i);
            if (child == null)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            child.SetDriven(origin + new Vector2(column * (_cellSize.X + _spacing.X), row * (_cellSize.Y + _spacing.Y)), _cellSize);
            index++;
        }
    }

    private protected override Vector2 ComputePreferredSize()
    {
        var count = LaidOutCount();
        var padding = Padding;
        if (count == 0)
        {
            return new Vector2(padding.Horizontal, padding.Vertical);
        }

        var columns = System.Math.Min(Columns(count, RectTransform.CurrentRect.Width - padding.Horizontal), count);
        var rows = (count + columns - 1) / columns;
        return new Vector2(
            columns * _cellSize.X + (columns - 1) * _spacing.X + padding.Horizontal,
            rows * _cellSize.Y + (rows - 1) * _spacing.Y + padding.Vertical);
    }

    private int Columns(int count, float innerWidth) => _constraint switch
    {
        GridConstraint.FixedColumnCount => _constraintCount,
        GridConstraint.FixedRowCount => System.Math.Max(1, (count + _constraintCount - 1) / _constraintCount),
        _ => System.Math.Max(1, (int)MathF.Floor((innerWidth + _spacing.X + 0.001f) / MathF.Max(1e-3f, _cellSize.X + _spacing.X))),
    };
}
