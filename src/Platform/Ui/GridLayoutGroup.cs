/*
 * Arranges children in a grid of equal cells, whatever sizes the children ask for. The two
 * Calculate methods report the space the grid wants, first in width and then in height, and the
 * two SetLayout methods place the children through SetCells, one axis at a time. In Flexible mode
 * the column count comes from the current width, so the width must be settled before the height is
 * calculated.
 */
using System.Numerics;

namespace Platform.Ui;

/// <summary>Places the children in cells of <see cref="cellSize"/>, filling rows (or columns) from a corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// SetCells decodes these numbers: the remainder by 2 picks right over left, and the quotient
    /// by 2 picks lower over upper. LowerLeft = 2 gives 0 and 1. Renumbering would move the
    /// starting corner.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    /// <summary>
    /// Read only in the two fixed modes; values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minCols, prefCols;
        int n = rectChildren.Count;
        // Flexible accepts a single column but prefers a roughly square grid: 10 children give
        // ceil(3.16) = 4 columns.
        if (constraint == Constraint.FixedColumnCount) minCols = prefCols = Math.Max(1, constraintCount);
        else if (constraint == Constraint.FixedRowCount) minCols = prefCols = LinesFor(n, constraintCount);
        else { minCols = 1; prefCols = (int)Math.Ceiling(Math.Sqrt(n)); }
        // Each column brings one gap, so the surplus last one is taken off: 3 columns of 100 with
        // spacing 10 need 110 × 3 - 10 = 320, plus padding.
        SetLayoutInputForAxis(padding.horizontal + (cellSize.X + spacing.X) * minCols - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * prefCols - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        // LinesFor rounds up, so 7 cells at 3 a line take 3 rows. Its small subtraction keeps
        // rounding error from adding a row when the division is exact.
        if (constraint == Constraint.FixedColumnCount) rows = LinesFor(n, constraintCount);
        else if (constraint == Constraint.FixedRowCount) rows = Math.Max(1, constraintCount);
        else rows = LinesFor(n, ColumnsThatFit());
        float h = padding.vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    /// <summary>Rows (or columns) that <paramref name="n"/> cells take at <paramref name="perLine"/> a line.</summary>
    private static int LinesFor(int n, int perLine) => (int)Math.Ceiling(n / (float)Math.Max(1, perLine) - 0.001f);

    private int ColumnsThatFit()
    {
        float width = rectTransform.rect.width;
        // One spacing is added because the last column needs no gap after it: (320 + 10) / 110
        // gives 3 columns. The 0.001 keeps an exact fit from rounding down, and a group too narrow
        // for one cell still gets one column.
        return Math.Max(1, (int)Math.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        int n = rectChildren.Count;
        // Beyond saving work, this keeps the Math.Clamp calls below valid, since they throw when
        // their upper bound n is less than 1.
        if (n == 0) return;
        var size = rectTransform.rect.size;
        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount) { cellsX = Math.Max(1, constraintCount); cellsY = LinesFor(n, cellsX); }
        else if (constraint == Constraint.FixedRowCount) { cellsY = Math.Max(1, constraintCount); cellsX = LinesFor(n, cellsY); }
        else
        {
            cellsX = ColumnsThatFit();
            cellsY = Math.Max(1, (int)Math.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perPrimary, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            // perPrimary is how many cells fill a line before the next starts. The actual counts
            // shrink to the lines in use, so 2 children in a 5-column grid are aligned as a block
            // 2 wide.
            perPrimary = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(n / (float)perPrimary));
        }
        else
        {
            perPrimary = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(n / (float)perPrimary));
        }
        // Size of the occupied block without padding, used to align it as a whole.
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells a line, child 4 lands at column 1, row 1 when filling rows.
            if (startAxis == Axis.Horizontal) { px = i % perPrimary; py = i / perPrimary; }
            else { px = i / perPrimary; py = i % perPrimary; }
            // Mirrors the index within the occupied block: with 3 columns, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            else SetChildAlongAxis(rectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
