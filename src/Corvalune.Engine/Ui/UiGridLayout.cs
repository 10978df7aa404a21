using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Ui;

/// <summary>
/// Places the active children in a grid of equal cells, row by row from
/// <see cref="startCorner"/>. Each child is sized to <see cref="cellSize"/>. A flexible grid
/// takes as many columns as fit the width (padding and spacing included); the block of
/// cells is placed by <see cref="UiLayoutGroup.childAlignment"/>.
/// </summary>
public sealed class UiGridLayout : UiLayoutGroup
{
    private int constraintCountValue = 2;

    /// <summary>Size of every cell.</summary>
    public Vector2 cellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between columns (x) and rows (y).</summary>
    public Vector2 spacing { get; set; }

    /// <summary>Corner of the first cell.</summary>
    public UiGridCorner startCorner { get; set; } = UiGridCorner.UpperLeft;

    /// <summary>How the number of columns is chosen.</summary>
    public UiGridConstraint constraint { get; set; } = UiGridConstraint.Flexible;

    /// <summary>Columns (or rows) for the fixed constraints, at least 1.</summary>
    public int constraintCount
    {
        get => constraintCountValue;
        set => constraintCountValue = Math.Max(1, value);
    }

    /// <summary>Columns the grid uses for its current width and children.</summary>
    public int columnCount
    {
        get
        {
            int n = layoutChildCount;
            return ColumnsFor(n, rectTransform.rect);
        }
    }

    /// <inheritdoc/>
    public override float GetPreferredSize(int axis)
    {
        int n = layoutChildCount;
        if (axis == 0)
        {
            int cols = constraint switch
            {
                UiGridConstraint.FixedColumnCount => constraintCount,
                UiGridConstraint.FixedRowCount => CeilDiv(n, constraintCount),
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            return padding.horizontal + Span(cols, cellSize.X, spacing.X);
        }
        int rows = constraint switch
        {
            UiGridConstraint.FixedColumnCount => CeilDiv(n, constraintCount),
            UiGridConstraint.FixedRowCount => constraintCount,
            _ => CeilDiv(n, FlexibleCount(rectTransform.rect.width, padding.horizontal, cellSize.X, spacing.X)),
        };
        return padding.vertical + Span(rows, cellSize.Y, spacing.Y);
    }

    /// <inheritdoc/>
    internal override void SizeChildren()
    {
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LayoutChild(children[i]);
            if (child is not null)
            {
                child.anchorMin = new Vector2(0f, 1f);
                child.anchorMax = new Vector2(0f, 1f);
                child.sizeDelta = cellSize;
            }
        }
    }

    /// <inheritdoc/>
    internal override void Arrange()
    {
        int n = layoutChildCount;
        if (n == 0)
        {
            return;
        }
        var own = rectTransform.rect;
        int perRow = ColumnsFor(n, own, out int rowsAvailable);
        int actualX = Math.Clamp(perRow, 1, n);
        int actualY = Math.Clamp(rowsAvailable, 1, CeilDiv(n, perRow));
        var cell = cellSize;
        var gap = spacing;
        var start = new Vector2(
            StartOffset(0, Span(actualX, cell.X, gap.X), own),
            StartOffset(1, Span(actualY, cell.Y, gap.Y), own));
        bool fromRight = startCorner is UiGridCorner.UpperRight or UiGridCorner.LowerRight;
        bool fromBottom = startCorner is UiGridCorner.LowerLeft or UiGridCorner.LowerRight;

        var children = transform.ChildList;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LayoutChild(children[i]);
            if (child is null)
            {
                continue;
            }
            int px = index % perRow;
            int py = index / perRow;
            index++;
            if (fromRight)
            {
                px = actualX - 1 - px;
            }
            if (fromBottom)
            {
                py = actualY - 1 - py;
            }
            Place(child, start + new Vector2((cell.X + gap.X) * px, (cell.Y + gap.Y) * py), cell);
        }
    }

    private int ColumnsFor(int n, Rect own) => ColumnsFor(n, own, out _);

    private int ColumnsFor(int n, Rect own, out int rows)
    {
        switch (constraint)
        {
            case UiGridConstraint.FixedColumnCount:
                rows = Math.Max(1, CeilDiv(n, constraintCount));
                return constraintCount;
            case UiGridConstraint.FixedRowCount:
                rows = constraintCount;
                return Math.Max(1, CeilDiv(n, constraintCount));
            default:
                rows = FlexibleCount(own.height, padding.vertical, cellSize.Y, spacing.Y);
                return FlexibleCount(own.width, padding.horizontal, cellSize.X, spacing.X);
        }
    }

    // How many cells fit a length; the small slack keeps exact fits from rounding down.
    private static int FlexibleCount(float length, float pad, float cell, float gap)
    {
        if (cell + gap <= 0)
        {
            return int.MaxValue;
        }
        return Math.Max(1, (int)MathF.Floor((length - pad + gap + 0.001f) / (cell + gap)));
    }

    private static float Span(int count, float cell, float gap) => count <= 0 ? 0f : (count * cell) + ((count - 1) * gap);

    private static int CeilDiv(int a, int b) => b <= 0 ? a : a <= 0 ? 0 : 1 + ((a - 1) / b);
}
