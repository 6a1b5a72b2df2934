/*
 * Lays out children in equal cells and reports the size that the block of cells needs.
 * CalculateSizes and Arrange both take their columns and rows from GridShape, so measuring and
 * placing follow the same rule. In flexible mode that shape depends on the rect's current size, so
 * a resize can change the preferred size as well as the positions.
 */
using Microsoft.Xna.Framework;

namespace Ragbones.Engine;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children in cells of <see cref="CellSize"/>, filled row by row (or column by column)
/// from <see cref="StartCorner"/>. The number of columns is as many as fit the width
/// (flexible), or fixed by <see cref="ConstraintCount"/>. The block of cells is aligned in
/// the padded rect by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount
    {
        get => _constraintCount;
        // GridShape divides by this count, so it is kept at 1 or more.
        set => _constraintCount = Math.Max(1, value);
    }

    /// <summary>Columns and rows for <paramref name="count"/> children at the current size.</summary>
    public (int Columns, int Rows) GridShape(int count)
    {
        if (count <= 0) return (0, 0);
        int cols, rows;
        var size = RectTransform.Size;
        var pad = Padding;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Min(_constraintCount, count);
                // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows. With 2
                // children the columns shrink to 2, so alignment sees no empty column.
                rows = (count + _constraintCount - 1) / _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(_constraintCount, count);
                cols = (count + _constraintCount - 1) / _constraintCount;
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    cols = Fit(size.X - pad.Horizontal, CellSize.X, Spacing.X, count);
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    rows = Fit(size.Y - pad.Vertical, CellSize.Y, Spacing.Y, count);
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    private static int Fit(float room, float cell, float spacing, int count)
    {
        float step = cell + spacing;
        // n cells need n * cell + (n - 1) * spacing, hence the extra spacing: room 320, cell 100
        // and spacing 10 give 330 / 110 = 3. The small tolerance keeps rounding from losing a cell
        // that fits exactly.
        int n = step <= 0f ? count : (int)MathF.Floor((room + spacing + 0.001f) / step);
        // At least 1, because the caller divides by the result; count is already positive here, as
        // Math.Clamp requires.
        return Math.Clamp(n, 1, count);
    }

    internal override void CalculateSizes()
    {
        var kids = CollectChildren();
        var (cols, rows) = GridShape(kids.Count);
        var pad = Padding;
        // Without children the shape is 0 by 0, and Max stops a negative gap, leaving only the
        // padding.
        PreferredSize = new(
            pad.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            pad.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        MinSize = PreferredSize;
    }

    internal override void Arrange()
    {
        var kids = CollectChildren();
        if (kids.Count == 0) return;
        var (cols, rows) = GridShape(kids.Count);
        var size = RectTransform.Size;
        var pad = Padding;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // Alignment takes a share of the leftover room: 80 spare pixels, centred, shift the block
        // by 40. A block larger than the room gives a negative share and overflows.
        float x0 = pad.Left + (size.X - pad.Horizontal - blockW) * ChildAlignment.Horizontal();
        float y0 = pad.Top + (size.Y - pad.Vertical - blockH) * ChildAlignment.Vertical();
        bool fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < kids.Count; i++)
        {
            int cx, cy;
            // With 3 columns, child 4 lands in column 1, row 1.
            if (StartAxis == GridAxis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cy = i % rows; cx = i / rows; }
            // Mirrors the index inside the block, so a partly filled last row gathers at the
            // right.
            if (fromRight) cx = cols - 1 - cx;
            if (fromBottom) cy = rows - 1 - cy;
            Place(kids[i], 0, x0 + cx * (CellSize.X + Spacing.X), CellSize.X, true);
            Place(kids[i], 1, y0 + cy * (CellSize.Y + Spacing.Y), CellSize.Y, true);
        }
    }
}
