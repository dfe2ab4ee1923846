using Korvane.Gallery;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The gallery program draws the rigs and the UI widgets through the real Raylib backend; its
/// pictures are kept for people to look at, and checked here for what a machine can tell.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class GalleryTests : IDisposable
{
    // A cell needs more than a stray edge pixel to count as drawn.
    private const int MinimumInkPixels = 40;

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-gallery-").FullName;

    [SkippableFact]
    public void The_gallery_draws_every_rig_in_every_pose_and_side_and_the_widget_panel()
    {
        Skip.If(!GameProcess.HasDisplay && GameProcess.XvfbRun is null, "Neither a display (DISPLAY) nor xvfb-run is available to open the gallery's windows.");
        var pictures = Path.Combine(folder, "pictures");

        // The rig sheet is taller than many screens, so a virtual one is preferred even beside a display.
        var (exitCode, output) = GameProcess.Run(new[] { pictures }, Path.Combine(folder, "data"), underXvfb: GameProcess.XvfbRun is not null, GameProcess.GalleryDll);

        Assert.True(exitCode == 0, $"The gallery exited with {exitCode}. Its output:\n{output}");
        var rigs = RigSheetLayout.Order(
            Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "skeletons"), "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>());
        var rigSheet = Read(Path.Combine(pictures, RigSheetLayout.FileName), RigSheetLayout.Width, RigSheetLayout.Height(rigs.Count), output);
        var widgets = Read(Path.Combine(pictures, WidgetPanel.FileName), WidgetPanel.Width, WidgetPanel.Height, output);
        Assert.True(widgets.DistinctColours() > 1, "The widget panel is a single colour; nothing was drawn.");
        Assert.True(rigSheet.DistinctColours() > 1, "The rig sheet is a single colour; nothing was drawn.");

        var blank = new List<string>();
        for (var row = 0; row < rigs.Count; row++)
        {
            for (var column = 0; column < RigSheetLayout.Columns; column++)
            {
                var ink = InkPixels(rigSheet, RigSheetLayout.Cell(row, column));
                if (ink < MinimumInkPixels)
                {
                    var (pose, side) = RigSheetLayout.Column(column);
                    blank.Add($"{rigs[row]} {pose} {side} ({ink} pixels)");
                }
            }
        }

        Assert.True(blank.Count == 0, $"These cells of the rig sheet show (almost) nothing: {string.Join(", ", blank)}.");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static PngImage Read(string path, int width, int height, string output)
    {
        Assert.True(File.Exists(path), $"No picture at '{path}'. The gallery's output:\n{output}");
        Assert.Equal((width, height), PngReader.ReadSize(path));
        return PngReader.Read(path);
    }

    // Pixels of the cell that are not its flat background colour.
    private static int InkPixels(PngImage image, (int X, int Y, int Width, int Height) cell)
    {
        var (r, g, b) = RigSheetLayout.CellBackground;
        var count = 0;
        for (var y = cell.Y; y < cell.Y + cell.Height; y++)
        {
            for (var x = cell.X; x < cell.X + cell.Width; x++)
            {
                var pixel = image.Pixel(x, y);
                if (pixel[0] != r || pixel[1] != g || pixel[2] != b)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
