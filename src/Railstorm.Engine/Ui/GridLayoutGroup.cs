/*
 * Places children on a grid of equal cells, so a child's own preferred size plays no part.
 * GridShape turns a child count into columns and rows; PreferredSize and Arrange both build on it,
 * which keeps the reported size and the placement in step. In Flexible mode the shape depends on
 * the rect's current width, so that width must be settled before the preferred height means
 * anything.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>Children in cells of one size, row by row (or column by column) from a start corner.</summary>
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
        // At least 1, because GridShape divides by this number.
        set => _constraintCount = Math.Max(1, value);
    }

    /// <summary>Columns and rows for <paramref name="count"/> children at the current width (or height).</summary>
    public (int Columns, int Rows) GridShape(int count)
    {
        if (count <= 0) return (0, 0);
        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (count + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = (count + rows - 1) / rows;
                break;
            default:
                float width = RectTransform.Rect.Width - Padding.Horizontal;
                // n columns need n cells but only n - 1 gaps, hence the extra spacing on the
                // width: 320 wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001
                // keeps an exact fit from rounding down to 2, and one column remains however
                // narrow the rect is.
                columns = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = (count + columns - 1) / columns;
                break;
        }
        return (columns, rows);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var (columns, rows) = GridShape(LayoutChildren().Count);
            return new Vector2(
                Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public override void Arrange()
    {
        var children = LayoutChildren();
        int n = children.Count;
        if (n == 0) return;
        var (columns, rows) = GridShape(n);
        // With one axis fixed by a constraint, the other is only as long as the children need.
        int usedColumns = StartAxis == GridAxis.Horizontal ? Math.Min(columns, n) : columns;
        int usedRows = StartAxis == GridAxis.Vertical ? Math.Min(rows, n) : rows;
        var rect = RectTransform.Rect;
        float blockW = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        float blockH = usedRows * CellSize.Y + (usedRows - 1) * Spacing.Y;
        // The alignment factor shares out the space left over after padding and block; it is
        // negative when the block is larger than the rect.
        float x0 = Padding.Left + (rect.Width - Padding.Horizontal - blockW) * ChildAlignment.Horizontal();
        float y0 = Padding.Top + (rect.Height - Padding.Vertical - blockH) * ChildAlignment.Vertical();
        bool fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (StartAxis == GridAxis.Horizontal)
            {
                col = i % columns;
                row = i / columns;
            }
            else
            {
                row = i % rows;
                col = i / rows;
            }
            // Mirrors within the used columns, so index 0 lands at the far side: with 3 columns, 0
            // becomes 2.
            if (fromRight) col = usedColumns - 1 - col;
            if (fromBottom) row = usedRows - 1 - row;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
