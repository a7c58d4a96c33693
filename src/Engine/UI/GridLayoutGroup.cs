/*
 * Arranges child rectangles in a grid of equal cells and reports the size that grid would like to
 * have. Columns settles the column count from the constraint; the preferred sizes and ApplyLayout
 * build on it and derive the rows by rounding up. Each of them calls CollectChildren before
 * reading Children. The setters mark the layout dirty instead of moving anything themselves.
 */
using System.Numerics;

namespace Engine;

/// <summary>What fixes the column count of a <see cref="GridLayoutGroup"/>.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetLayoutDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetLayoutDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetLayoutDirty(); } }
    /// <summary>
    /// Clamped to at least 1 because Columns divides by it and callers divide by the column count
    /// it returns.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetLayoutDirty(); } }

    private protected override void CopyTo(LayoutController copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var g = (GridLayoutGroup)copy;
        g._cellSize = _cellSize;
        g._spacing = _spacing;
        g._constraint = _constraint;
        g._constraintCount = _constraintCount;
    }

    private int Columns(int count, float width)
    {
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: return _constraintCount;
            // Rounds up, so 7 children in 3 rows give 3 columns. Cells still fill row by row, so
            // the count is an upper limit: 4 children with 3 rows give 2 columns and only 2 rows.
            case GridConstraint.FixedRowCount: return Math.Max(1, (count + _constraintCount - 1) / _constraintCount);
            default:
                // The last column has no spacing after it, so one spacing is added before dividing
                // by cell plus spacing: width 320, cells of 100 and spacing 10 give 330 / 110 = 3.
                // The 0.001 keeps an exact fit from being floored to one less.
                float inner = width - Padding.Horizontal + _spacing.X;
                return Math.Max(1, (int)MathF.Floor((inner + 0.001f) / (_cellSize.X + _spacing.X)));
        }
    }

    public override float PreferredWidth
    {
        get
        {
            CollectChildren();
            // A flexible grid asks for all children in one row, since its columns depend on the
            // width being asked for. Fixed modes ignore the width, hence the 0.
            int cols = _constraint == GridConstraint.Flexible ? Math.Max(1, Children.Count) : Math.Min(Columns(Children.Count, 0f), Math.Max(1, Children.Count));
            return Padding.Horizontal + cols * _cellSize.X + Math.Max(0, cols - 1) * _spacing.X;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            CollectChildren();
            // Flexible columns come from the current width, so the width must be settled before
            // this height is meaningful.
            int cols = Columns(Children.Count, RectTransform.Rect.Width);
            int rows = (Children.Count + cols - 1) / cols;
            return Padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
        }
    }

    internal override void ApplyLayout()
    {
        CollectChildren();
        if (Children.Count == 0) return;
        var rect = RectTransform.Rect;
        int cols = Columns(Children.Count, rect.Width);
        // A single short row is aligned by the columns it really fills.
        int usedCols = Math.Min(cols, Children.Count);
        int rows = (Children.Count + cols - 1) / cols;
        var used = new Vector2(usedCols * _cellSize.X + (usedCols - 1) * _spacing.X, rows * _cellSize.Y + (rows - 1) * _spacing.Y);
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        float startX = Padding.Left + (inner.X - used.X) * TextAnchors.X(ChildAlignment);
        float startY = Padding.Top + (inner.Y - used.Y) * TextAnchors.FromTop(ChildAlignment);
        for (int i = 0; i < Children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(Children[i], startX + col * (_cellSize.X + _spacing.X), startY + row * (_cellSize.Y + _spacing.Y), _cellSize, true, true);
        }
    }
}
