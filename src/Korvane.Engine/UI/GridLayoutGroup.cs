/*
 * Lays out active children in a grid whose column count decides everything else: rows follow from
 * it, and a child's index gives its cell. PreferredSize reports the room the grid wants,
 * PrepareChildren sizes the children, and Arrange places them inside the padding. All three read
 * the current children and settings afresh, so no layout result is kept between calls.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Puts the active children into equal cells, row by row from the top left, and sizes each child
/// to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns or rows for the fixed constraints (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A grid needs at least one column or row.");
    }

    internal override Vector2 PreferredSize(RectTransform self)
    {
        var count = ActiveChildren(self).Count;
        // A flexible grid asks for a near-square width whatever its current width: 5 children want
        // 3 columns. Fixed constraints ignore the width argument, hence the 0.
        var columns = Constraint == GridConstraint.Flexible ? (int)MathF.Ceiling(MathF.Sqrt(count)) : Columns(count, 0f);
        // Height uses the columns that fit the current width, so a flexible grid too narrow for
        // its preferred columns asks for more rows.
        var rows = Rows(count, Columns(count, InnerWidth(self)));
        return new Vector2(
            Padding.Left + Padding.Right + Extent(Math.Min(columns, count), CellSize.X, Spacing.X),
            Padding.Top + Padding.Bottom + Extent(rows, CellSize.Y, Spacing.Y));
    }

    internal override void PrepareChildren(RectTransform self)
    {
        foreach (var child in ActiveChildren(self))
        {
            child.SetSizeWithCurrentAnchors(CellSize);
        }
    }

    internal override void Arrange(RectTransform self)
    {
        var rect = self.Rect;
        var children = ActiveChildren(self);
        var count = children.Count;
        if (count == 0)
        {
            return;
        }

        var columns = Columns(count, InnerWidth(self));
        var rows = Rows(count, columns);
        var align = AlignmentFactors.Of(ChildAlignment);
        var innerHeight = rect.Height - Padding.Top - Padding.Bottom;
        // The occupied cells are aligned as one block; capping columns at the child count keeps
        // empty columns from shifting a short single row.
        var startX = Padding.Left + ((InnerWidth(self) - Extent(Math.Min(columns, count), CellSize.X, Spacing.X)) * align.X);
        var startY = Padding.Top + ((innerHeight - Extent(rows, CellSize.Y, Spacing.Y)) * align.Y);
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            Place(children[i], startX + (column * (CellSize.X + Spacing.X)), startY + (row * (CellSize.Y + Spacing.Y)), CellSize, rect);
        }
    }

    private static float Extent(int cells, float cell, float spacing) => cells <= 0 ? 0f : (cells * cell) + ((cells - 1) * spacing);

    /// <summary>
    /// Rounds up so a partly filled last row counts: 7 children in 3 columns give 3 rows.
    /// </summary>
    private static int Rows(int count, int columns) => count == 0 ? 0 : (count + columns - 1) / columns;

    private float InnerWidth(RectTransform self) => self.Size.X - Padding.Left - Padding.Right;

    /// <summary>
    /// At least one column is returned, which keeps the divisions by it valid. In the flexible case
    /// n cells have only n - 1 gaps, so one spacing is added before dividing: width 320, cell 100
    /// and spacing 10 give 330 / 110 = 3. The 0.001 stops float rounding from dropping a column
    /// that fits exactly.
    /// </summary>
    private int Columns(int count, float innerWidth) => Constraint switch
    {
        GridConstraint.FixedColumnCount => constraintCount,
        GridConstraint.FixedRowCount => Math.Max(1, (count + constraintCount - 1) / constraintCount),
        _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
    };
}
