/*
 * Builds the rig picture in two stages, from skeleton data to posed skeletons and then to pixels.
 * Render loads the rigs, and Pose dresses one skeleton per column, measures it and settles the
 * rig's scale and ground flag, all before the first frame. DrawHeader and DrawRow then only read
 * the PosedRig records and take the cell positions from RigSheetLayout. Rig space has y up while
 * the sheet has y down, which is why vertical offsets change sign in DrawRow.
 */
using System.Numerics;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;
using Korvane.Engine.Rendering;
using Korvane.Platform.Raylib;

namespace Korvane.Gallery;

/// <summary>
/// Draws every shipped rig in every pose and side colour into one picture (see
/// <see cref="RigSheetLayout"/>). Each rig gets one scale for all its cells, the largest at which
/// its widest and tallest poses fit, so its poses compare at a glance.
/// </summary>
internal static class RigSheet
{
    /// <summary>
    /// Pixels kept free along each edge of a cell, which leaves 158 - 16 = 142 by 118 - 16 = 102
    /// for the rig.
    /// </summary>
    private const float Margin = 8f;
    /// <summary>
    /// Keeps small rigs from being blown up to fill their cells: a rig one unit square would
    /// otherwise get 102 pixels per unit.
    /// </summary>
    private const float MaximumPixelsPerUnit = 46f;

    private static readonly Color SheetBackground = new(120, 112, 94);
    private static readonly Color Ink = new(34, 30, 24);
    private static readonly Color BlueHeader = new(52, 86, 150);
    private static readonly Color RedHeader = new(150, 52, 46);

    public static void Render(string contentRoot, string path)
    {
        // Loaded before the window opens, so a content root without rigs throws without showing
        // one.
        var rigs = LoadRigs(contentRoot);
        var (r, g, b) = RigSheetLayout.CellBackground;
        var cellBackground = new Color(r, g, b);
        using var window = new RaylibWindow(RigSheetLayout.Width, RigSheetLayout.Height(rigs.Count), "Korvane rig gallery");
        using var renderer = new RaylibRenderer(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"));
        var posed = rigs.Select(Pose).ToList();

        // The second frame is saved: some drivers show nothing until a frame has been presented.
        for (var frame = 0; frame < 2; frame++)
        {
            renderer.BeginFrame();
            renderer.Clear(SheetBackground);
            DrawHeader(renderer);
            for (var row = 0; row < posed.Count; row++)
            {
                DrawRow(renderer, row, posed[row], cellBackground);
            }

            if (frame == 1)
            {
                window.SaveScreenshot(path);
            }

            renderer.EndFrame();
        }
    }

    private static List<SkeletonData> LoadRigs(string contentRoot)
    {
        var database = AssetDatabase.Load(Path.Combine(contentRoot, "skeletons"), new AssetTypeRegistry().Register<SkeletonData>());
        // Order works on names alone, so each sorted name is looked up again to get its rig.
        var rigs = RigSheetLayout.Order(database.All<SkeletonData>().Select(rig => rig.Name)).Select(database.Get<SkeletonData>).ToList();
        if (rigs.Count == 0)
        {
            throw new InvalidOperationException($"No rigs under '{Path.Combine(contentRoot, "skeletons")}'.");
        }

        return rigs;
    }

    // Every cell of one rig, posed, with the rig's scale and whether it stands on the ground.
    private static PosedRig Pose(SkeletonData data)
    {
        var cells = new PosedCell[RigSheetLayout.Columns];
        for (var column = 0; column < cells.Length; column++)
        {
            var (pose, side) = RigSheetLayout.Column(column);
            // Each column needs a skeleton of its own, because the pose stays in it until DrawRow
            // and the bounds hold for that pose only.
            var skeleton = Dress(data, side);
            RigPoser.Pose(skeleton, pose);
            cells[column] = new PosedCell(skeleton, SkeletonBounds.Of(skeleton));
        }

        // A rig whose idle stands on its origin (soldiers, the tank) keeps one ground line in all poses.
        var idle = cells[Array.IndexOf(RigSheetLayout.Poses, "idle")].Bounds;
        // Idle is the first pose, so this is the blue idle and it decides for both sides. Its
        // lowest point may lie just under 0.1 units above or below the origin.
        var grounded = MathF.Abs(idle.Min.Y) < 0.1f;
        var innerWidth = RigSheetLayout.CellWidth - (2f * Margin);
        var innerHeight = RigSheetLayout.CellHeight - (2f * Margin);
        var pixelsPerUnit = MaximumPixelsPerUnit;
        foreach (var cell in cells)
        {
            var size = cell.Bounds.Max - cell.Bounds.Min;
            // A grounded pose is measured from the ground line, so the space under a raised one
            // counts: bounds from 0.5 to 2 need 2 units, not 1.5, and bounds from -0.5 to 2 need
            // 2.5.
            var height = grounded ? cell.Bounds.Max.Y - MathF.Min(0f, cell.Bounds.Min.Y) : size.Y;
            // The tightest cell sets the scale: a rig 2 units wide and 3 tall gets min(46, 142 /
            // 2, 102 / 3) = 34.
            pixelsPerUnit = MathF.Min(pixelsPerUnit, MathF.Min(innerWidth / size.X, innerHeight / height));
        }

        // Turns an asset name such as "bomb_drone_skeleton" into the row label "bomb drone".
        return new PosedRig(data.Name.Replace("_skeleton", string.Empty, StringComparison.Ordinal).Replace('_', ' '), cells, pixelsPerUnit, grounded);
    }

    // The side's colours and every gear and weapon skin the rig ships, as a unit of it is dressed.
    private static Skeleton Dress(SkeletonData data, string side)
    {
        var combined = new Skin($"{data.Name}-{side}");
        combined.AddSkin(data.FindSkin(SkeletonData.DefaultSkinName) ?? throw new InvalidOperationException($"Rig '{data.Name}' has no default skin."));
        combined.AddSkin(data.FindSkin(side) ?? throw new InvalidOperationException($"Rig '{data.Name}' has no '{side}' skin."));
        foreach (var skin in data.Skins)
        {
            // Skips both side skins: the wanted one is already in, and the other must not mix its
            // colours into this side.
            if (skin.Name != SkeletonData.DefaultSkinName && !RigSheetLayout.Sides.Contains(skin.Name))
            {
                combined.AddSkin(skin);
            }
        }

        var skeleton = new Skeleton(data) { ScaleX = side == "blue" ? 1f : -1f };
        skeleton.SetSkin(combined);
        skeleton.SetSlotsToSetupPose();
        return skeleton;
    }

    private static void DrawHeader(IRenderer renderer)
    {
        // Five cells with their gaps, 5 * 160 = 800 pixels, so the bands start at 172 and 972.
        // Taking one gap off the width ends each band level with its fifth cell.
        var blockWidth = RigSheetLayout.Poses.Length * (RigSheetLayout.CellWidth + RigSheetLayout.Gap);
        for (var s = 0; s < RigSheetLayout.Sides.Length; s++)
        {
            var left = RigSheetLayout.LabelWidth + (s * blockWidth);
            var band = new Rect(left, 4f, blockWidth - RigSheetLayout.Gap, 22f);
            renderer.DrawRectangle(band, s == 0 ? BlueHeader : RedHeader);
            var title = $"{RigSheetLayout.Sides[s]} side (faces {(s == 0 ? "right" : "left")})";
            CentreText(renderer, title, band, 15f, Color.White);
        }

        for (var column = 0; column < RigSheetLayout.Columns; column++)
        {
            var (x, _, width, _) = RigSheetLayout.Cell(0, column);
            CentreText(renderer, RigSheetLayout.Column(column).Pose, new Rect(x, 28f, width, 22f), 15f, Ink);
        }
    }

    private static void DrawRow(IRenderer renderer, int row, PosedRig rig, Color cellBackground)
    {
        var (_, top, _, height) = RigSheetLayout.Cell(row, 0);
        var size = renderer.MeasureText(rig.Label, 16f);
        renderer.DrawText(rig.Label, new Vector2(10f, top + ((height - size.Y) / 2f)), 16f, Ink);
        for (var column = 0; column < rig.Cells.Length; column++)
        {
            var (x, y, w, h) = RigSheetLayout.Cell(row, column);
            var box = new Rect(x, y, w, h);
            renderer.DrawRectangle(box, cellBackground);
            var cell = rig.Cells[column];
            var ppu = rig.PixelsPerUnit;
            var centreX = (cell.Bounds.Min.X + cell.Bounds.Max.X) / 2f;
            // Grounded rigs have their origin one margin above the cell's bottom, raised by as
            // much as the pose dips below it: at 34 pixels per unit a dip to -0.5 lifts it 17
            // pixels, so the lowest point still meets the margin. Other rigs have the middle of
            // their bounds put at the middle of the cell.
            var originY = rig.Grounded
                ? y + h - Margin + (MathF.Min(0f, cell.Bounds.Min.Y) * ppu)
                : y + (h / 2f) + ((cell.Bounds.Min.Y + cell.Bounds.Max.Y) / 2f * ppu);
            var origin = new Vector2(x + (w / 2f) - (centreX * ppu), originY);
            renderer.BeginScissor(box);
            SkeletonDrawer.DrawSkeleton(renderer, cell.Skeleton, origin, ppu);
            renderer.EndScissor();
        }
    }

    private static void CentreText(IRenderer renderer, string text, Rect box, float size, Color color)
    {
        // Text larger than its box gets a negative offset and so overhangs evenly on both sides.
        var measured = renderer.MeasureText(text, size);
        renderer.DrawText(text, new Vector2(box.X + ((box.Width - measured.X) / 2f), box.Y + ((box.Height - measured.Y) / 2f)), size, color);
    }

    /// <summary>
    /// Bounds are in rig units, measured after posing; posing the skeleton again would make them
    /// stale.
    /// </summary>
    private sealed record PosedCell(Skeleton Skeleton, (Vector2 Min, Vector2 Max) Bounds);

    private sealed record PosedRig(string Label, PosedCell[] Cells, float PixelsPerUnit, bool Grounded);
}
