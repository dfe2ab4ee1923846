/*
 * Checks the positions and sizes that grid and horizontal layout groups and the content size
 * fitter give to rects. Each test builds a parent with a layout component, adds children, and runs
 * the layout either directly through LayoutRebuilder or as part of a frame. OffsetInParent then
 * turns the children's world corners into distances from the parent's top-left corner, so expected
 * values can be added up from padding, cell size and spacing.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Fact]
    public void A_grid_fills_rows_from_the_top_left_and_skips_inactive_children()
    {
        using var scene = new UiScene();
        var grid = scene.Rect("Grid", Vector2.Zero, new Vector2(400f, 400f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100f, 50f);
        layout.Spacing = new Vector2(10f, 20f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        // The first value insets the cells from the left and the third from the top, as the offset
        // (5, 7) of the first cell shows.
        layout.Padding = new UiPadding(5f, 0f, 7f, 0f);
        var cells = Enumerable.Range(0, 5).Select(i => scene.Rect($"Cell{i}", Vector2.Zero, new Vector2(30f, 30f), grid)).ToArray();
        cells[1].GameObject.SetActive(false);

        LayoutRebuilder.ForceRebuild(grid);

        // Columns are 100 + 10 = 110 apart and rows 50 + 20 = 70. With cell 1 inactive, cell 2
        // moves up into its slot at 5 + 110 = 115, and cells 3 and 4 form the second row at 7 + 70
        // = 77.
        Assert.Equal(new Vector2(5f, 7f), OffsetInParent(cells[0]));
        Assert.Equal(new Vector2(115f, 7f), OffsetInParent(cells[2]));
        Assert.Equal(new Vector2(5f, 77f), OffsetInParent(cells[3]));
        Assert.Equal(new Vector2(115f, 77f), OffsetInParent(cells[4]));
        // CellSize replaces the 30 x 30 the cells were created with.
        Assert.Equal(new Vector2(100f, 50f), cells[4].Size);

        cells[1].GameObject.SetActive(true);
        // No forced rebuild this time: activating a child has to make the next frame lay the grid
        // out again.
        scene.Fixture.Step();
        Assert.Equal(new Vector2(115f, 7f), OffsetInParent(cells[1]));
        Assert.Equal(new Vector2(115f, 77f), OffsetInParent(cells[3]));
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        using var scene = new UiScene();
        var grid = scene.Rect("Grid", Vector2.Zero, new Vector2(330f, 400f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100f, 100f);
        layout.Spacing = new Vector2(10f, 10f);
        var cells = Enumerable.Range(0, 4).Select(i => scene.Rect($"Cell{i}", Vector2.Zero, Vector2.One, grid)).ToArray();

        // Three columns need 3 * 100 + 2 * 10 = 320 of the 330 available and a fourth would need
        // 430, so the fourth cell wraps to the second row.
        LayoutRebuilder.ForceRebuild(grid);

        Assert.Equal(new Vector2(220f, 0f), OffsetInParent(cells[2]));
        Assert.Equal(new Vector2(0f, 110f), OffsetInParent(cells[3]));
    }

    [Fact]
    public void A_horizontal_layout_ignores_the_local_scale_of_its_children()
    {
        using var scene = new UiScene();
        var row = scene.Rect("Row", Vector2.Zero, new Vector2(600f, 100f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.Padding = new UiPadding(20f, 0f, 0f, 0f);
        var a = scene.Rect("A", Vector2.Zero, new Vector2(100f, 40f), row);
        var b = scene.Rect("B", Vector2.Zero, new Vector2(60f, 40f), row);
        var c = scene.Rect("C", Vector2.Zero, new Vector2(80f, 40f), row);
        b.Transform.LocalScale = Vector3.Zero;

        LayoutRebuilder.ForceRebuild(row);
        // Scale is restored before measuring, since at zero scale b's world corners collapse into
        // one point. Had the layout counted b as zero wide, c would sit at 140 instead of 130 + 60
        // + 10 = 200.
        b.Transform.LocalScale = Vector3.One;

        Assert.Equal(new Vector2(20f, 0f), OffsetInParent(a));
        Assert.Equal(new Vector2(130f, 0f), OffsetInParent(b));
        Assert.Equal(new Vector2(200f, 0f), OffsetInParent(c));
    }

    [Fact]
    public void A_horizontal_layout_aligns_its_children_as_a_block()
    {
        using var scene = new UiScene();
        var row = scene.Rect("Row", Vector2.Zero, new Vector2(600f, 100f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildAlignment = UiAlignment.Center;
        var a = scene.Rect("A", Vector2.Zero, new Vector2(100f, 40f), row);
        var b = scene.Rect("B", Vector2.Zero, new Vector2(100f, 60f), row);

        scene.Fixture.Step();

        // The block is 100 + 20 + 100 = 220 wide, so it starts at (600 - 220) / 2 = 190.
        // Vertically each child is centred alone: (100 - 40) / 2 = 30 and (100 - 60) / 2 = 20.
        Assert.Equal(new Vector2(190f, 30f), OffsetInParent(a));
        Assert.Equal(new Vector2(310f, 20f), OffsetInParent(b));
    }

    [Fact]
    public void A_content_size_fitter_grows_a_grid_downwards_from_its_top_pivot()
    {
        using var scene = new UiScene();
        var content = scene.Rect("Content", Vector2.Zero, new Vector2(220f, 10f));
        content.Pivot = new Vector2(0.5f, 1f);
        var layout = content.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100f, 100f);
        layout.Spacing = new Vector2(20f, 20f);
        layout.Padding = new UiPadding(0f, 0f, 10f, 10f);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++)
        {
            scene.Rect($"Cell{i}", Vector2.Zero, Vector2.One, content);
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        // Index 1 is the top-left corner. Its height is copied out because the same buffer is
        // filled again after the rebuild.
        var topBefore = corners[1].Y;
        LayoutRebuilder.ForceRebuildAll();

        // Two columns fit exactly in 220, so five cells take three rows: 3 * 100 + 2 * 20 + 10 +
        // 10 = 360. The width stays as set because just the vertical fit is enabled.
        Assert.Equal(new Vector2(220f, 360f), content.Size);
        content.GetWorldCorners(corners);
        Assert.Equal(topBefore, corners[1].Y, 3);
    }

    // The child's top-left corner measured from its parent's top-left corner (x right, y down).
    private static Vector2 OffsetInParent(RectTransform child)
    {
        var parent = child.ParentRectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Measuring in the parent's local space cancels the canvas scale. That space has y up, so
        // the vertical offset is taken down from YMax, and both values are rounded to allow exact
        // comparison.
        var topLeft = parent.WorldToLocalPoint(corners[1]);
        var rect = parent.Rect;
        return new Vector2(MathF.Round(topLeft.X - rect.XMin, 3), MathF.Round(rect.YMax - topLeft.Y, 3));
    }
}
