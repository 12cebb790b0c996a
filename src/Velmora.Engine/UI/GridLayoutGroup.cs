/*
 * Works out columns and rows from the child count, aligns the whole block inside the padded area,
 * then hands each cell's offset to Place. The settings are read afresh on every Arrange call.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Lays children out in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>Columns (or rows) for the fixed constraints.</summary>
    public int ConstraintCount { get; set; } = 2;

    protected override void Arrange(IReadOnlyList<RectTransform> children, Vector2 inner)
    {
        int n = children.Count;
        int fixedCount = Math.Max(1, ConstraintCount);
        // A flexible row of k cells has k - 1 gaps, so one spacing is added to the width before
        // dividing: 320 wide with cells of 100 and gaps of 10 gives 330 / 110 = 3.
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => fixedCount,
            GridConstraint.FixedRowCount => (n + fixedCount - 1) / fixedCount,
            _ => Math.Max(1, (int)MathF.Floor((inner.X + Spacing.X) / (CellSize.X + Spacing.X) + 1e-4f)),
        };
        // ApplyLayout skips empty groups, so n is at least 1, which Clamp needs.
        columns = Math.Clamp(columns, 1, n);
        int rows = (n + columns - 1) / columns;
        var block = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        float left = (inner.X - block.X) * AlignmentX, top = (inner.Y - block.Y) * AlignmentY;
        for (int i = 0; i < n; i++)
        {
            int column = i % columns, row = i / columns;
            Place(children[i], left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
