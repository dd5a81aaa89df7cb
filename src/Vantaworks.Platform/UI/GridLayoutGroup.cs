/*
 * Places children in uniform cells, ignoring the sizes they ask for. Count turns the constraint,
 * the room and the number of children into columns and rows; PreferredSize adds cells, gaps and
 * padding up from that, while Arrange gives each child a cell by its index. With a flexible
 * constraint the grid depends on the rectangle passed in, so the two agree only when given the
 * same room along the start axis.
 */
namespace Vantaworks.Platform;

/// <summary>Puts the children in a grid of equal cells, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 _cellSize = new(100f, 100f);
    [SerializeField] private Vector2 _spacing;
    [SerializeField] private GridCorner _startCorner = GridCorner.UpperLeft;
    [SerializeField] private GridAxis _startAxis = GridAxis.Horizontal;
    [SerializeField] private GridConstraint _constraint = GridConstraint.Flexible;
    [SerializeField] private int _constraintCount = 2;

    public Vector2 cellSize
    {
        get => _cellSize;
        set => _cellSize = Vector2.Max(value, Vector2.Zero);
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    public GridCorner startCorner
    {
        get => _startCorner;
        set => _startCorner = value;
    }

    public GridAxis startAxis
    {
        get => _startAxis;
        set => _startAxis = value;
    }

    public GridConstraint constraint
    {
        get => _constraint;
        set => _constraint = value;
    }

    /// <summary>Columns (or rows) for a fixed constraint; at least 1.</summary>
    public int constraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    private void Count(Rect rect, int n, out int columns, out int rows)
    {
        var p = padding;
        // Clamped here as well as in the setter, because it becomes a divisor below.
        var count = Math.Max(1, _constraintCount);
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = count;
                // Rounds up so that a partly filled last row still counts: 7 children in 3 columns
                // give (7 + 2) / 3 = 3 rows.
                rows = (n + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = count;
                columns = (n + rows - 1) / rows;
                break;
            default:
                if (_startAxis == GridAxis.Horizontal)
                {
                    columns = Fit(rect.width - p.horizontal, _cellSize.X, _spacing.X);
                    rows = (n + columns - 1) / columns;
                }
                else
                {
                    rows = Fit(rect.height - p.vertical, _cellSize.Y, _spacing.Y);
                    columns = (n + rows - 1) / rows;
                }
                break;
        }
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
    }

    /// <summary>
    /// A run of k cells needs k * cell + (k - 1) * gap, so one gap is added to the room before
    /// dividing: room 320, cells of 100 and gaps of 10 give 330 / 110 = 3. The 0.001 keeps rounding
    /// error from costing an exact fit its last cell, and a step of zero or less yields 1 instead
    /// of being divided by.
    /// </summary>
    private static int Fit(float room, float cell, float gap) =>
        cell + gap <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((room + gap + 0.001f) / (cell + gap)));

    internal override Vector2 PreferredSize(Rect rect)
    {
        var n = LayoutChildren().Count;
        Count(rect, Math.Max(n, 1), out var columns, out var rows);
        // Count returns at least 1 for both, so an empty grid is reset here to ask for its padding
        // alone.
        if (n == 0) columns = rows = 0;
        var p = padding;
        return new Vector2(
            p.horizontal + columns * _cellSize.X + Math.Max(0, columns - 1) * _spacing.X,
            p.vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y);
    }

    internal override void Arrange(Rect rect)
    {
        var children = LayoutChildren();
        var n = children.Count;
        if (n == 0) return;
        Count(rect, n, out var columns, out var rows);
        var p = padding;
        // The block of the cells actually used, aligned in the free room.
        var usedColumns = _startAxis == GridAxis.Horizontal ? Math.Min(columns, n) : columns;
        // Places past the last child are left out along the start axis: 2 children where 5 rows
        // fit are aligned as a block of 2.
        var usedRows = _startAxis == GridAxis.Vertical ? Math.Min(rows, n) : rows;
        var blockW = usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X;
        var blockH = usedRows * _cellSize.Y + (usedRows - 1) * _spacing.Y;
        // When the block is wider than the room the difference is negative, and the fraction
        // decides how much of the overflow goes past the left side.
        var x0 = p.left + (rect.width - p.horizontal - blockW) * AlignmentFraction(RectAxis.Horizontal);
        var y0 = p.top + (rect.height - p.vertical - blockH) * AlignmentFraction(RectAxis.Vertical);
        var fromRight = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            int col, row;
            if (_startAxis == GridAxis.Horizontal)
            {
                col = i % columns;
                row = i / columns;
            }
            else
            {
                row = i % rows;
                col = i / rows;
            }
            // Mirrors within the used columns, so the block stays where alignment put it: with 3
            // used, column 0 becomes 2.
            if (fromRight) col = usedColumns - 1 - col;
            if (fromBottom) row = usedRows - 1 - row;
            children[i].SetInsetAndSize(RectAxis.Horizontal, x0 + col * (_cellSize.X + _spacing.X), _cellSize.X);
            children[i].SetInsetAndSize(RectAxis.Vertical, y0 + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
        }
    }
}
