using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>Children in cells of one size, row by row from the top left, in sibling order.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 _cellSize = new(100f, 100f);
    [SerializeField] private Vector2 _spacing;
    [SerializeField] private GridConstraint _constraint = GridConstraint.Flexible;
    [SerializeField] private int _constraintCount = 1;

    /// <summary>Size of every cell (and child), canvas units.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    /// <summary>Gaps between columns (x) and rows (y), canvas units.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => _constraint = value;
    }

    /// <summary>The number of columns or rows for a fixed constraint, at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    /// <summary>The number of columns the children are laid out in.</summary>
    public int ColumnCount(int childCount)
    {
        float innerW = RectTransform.Size.X - Padding.Horizontal;
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, _constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (childCount + Math.Max(1, _constraintCount) - 1) / Math.Max(1, _constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        int n = children.Count;
        if (n == 0)
            return;
        int cols = Math.Min(ColumnCount(n), n);
        int rows = (n + cols - 1) / cols;
        var size = RectTransform.Size;
        var pad = Padding;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var align = AlignmentFractions;
        float x0 = pad.Left + MathF.Max(0f, size.X - pad.Horizontal - blockW) * align.X;
        float y0 = pad.Top + MathF.Max(0f, size.Y - pad.Vertical - blockH) * align.Y;
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
