/*
 * Arranges a layout group's children in a grid of equal cells, ignoring the sizes they had before.
 * Each setter goes through the base class's Set, which marks the group dirty only when the value
 * differs, so the next layout pass arranges it again. That pass calls Arrange, which settles the
 * column and row counts, aligns the occupied block inside the padding, then turns each child's
 * index into a cell.
 */
using System.Numerics;

namespace Brisvane.Engine.UI;

public enum GridCorner
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}

public enum GridAxis
{
    /// <summary>Fill a row, then the next one.</summary>
    Horizontal,

    /// <summary>Fill a column, then the next one.</summary>
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns (rows for a vertical start axis) as fit the width (height).</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of <see cref="CellSize"/>, in rows or columns, starting from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The setter keeps this at 1 or more, because Arrange divides by it.
    /// </summary>
    private int _constraintCount = 2;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => Set(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => Set(ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    /// <summary>
    /// The base class calls this only with at least one child, so the counts used as divisors below
    /// stay at 1 or more.
    /// </summary>
    private protected override void Arrange(UIRect rect, List<RectTransform> children)
    {
        Padding p = Padding;
        float innerW = rect.Width - p.Left - p.Right;
        float innerH = rect.Height - p.Top - p.Bottom;
        int n = children.Count;
        Vector2 cell = CellSize;
        Vector2 gap = Spacing;

        int columns;
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (n + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = (n + rows - 1) / rows;
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    columns = FitCount(innerW, cell.X, gap.X);
                    rows = (n + columns - 1) / columns;
                }
                else
                {
                    rows = FitCount(innerH, cell.Y, gap.Y);
                    columns = (n + rows - 1) / rows;
                }

                break;
        }

        // A part-filled first line is as long as its children, so the block aligns by what is there.
        int usedColumns = StartAxis == GridAxis.Horizontal ? Math.Min(columns, n) : (n + rows - 1) / rows;
        // With a vertical start axis a fixed column count is only an upper bound: 4 children and 3
        // columns give 2 rows, which fill just 2 columns.
        int usedRows = StartAxis == GridAxis.Vertical ? Math.Min(rows, n) : (n + columns - 1) / columns;
        float blockW = (usedColumns * cell.X) + ((usedColumns - 1) * gap.X);
        float blockH = (usedRows * cell.Y) + ((usedRows - 1) * gap.Y);
        // The free space is negative when the block is wider than the padded area, so an alignment
        // factor above 0 then shifts it left past the padding.
        float left = p.Left + ((innerW - blockW) * ChildAlignment.Horizontal());
        float top = p.Top + ((innerH - blockH) * ChildAlignment.Vertical());
        bool fromRight = StartCorner is GridCorner.TopRight or GridCorner.BottomRight;
        bool fromBottom = StartCorner is GridCorner.BottomLeft or GridCorner.BottomRight;

        for (int i = 0; i < n; i++)
        {
            int column = StartAxis == GridAxis.Horizontal ? i % columns : i / rows;
            int row = StartAxis == GridAxis.Horizontal ? i / columns : i % rows;
            if (fromRight)
            {
                // Mirrors within the used columns, so a short line still starts at the block's
                // right edge.
                column = usedColumns - 1 - column;
            }

            if (fromBottom)
            {
                row = usedRows - 1 - row;
            }

            Place(children[i], left + (column * (cell.X + gap.X)), top + (row * (cell.Y + gap.Y)), cell);
        }
    }

    /// <summary>
    /// N cells need N * cell + (N - 1) * gap, hence the added gap: length 320, cell 100 and gap 10
    /// give 330 / 110 = 3. The 0.001 keeps float rounding from losing a cell that fits exactly.
    /// </summary>
    private static int FitCount(float length, float cell, float gap) =>
        cell + gap <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((length + gap + 0.001f) / (cell + gap)));
}
