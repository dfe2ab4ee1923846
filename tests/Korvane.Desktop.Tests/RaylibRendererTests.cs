/*
 * Checks the renderer's font handling without opening a window: the error for a missing file, the
 * files shipped with the game, and the choice of atlas for a text size.
 */
using Korvane.Platform.Raylib;

namespace Korvane.Desktop.Tests;

public sealed class RaylibRendererTests
{
    [Fact]
    public void A_missing_font_fails_naming_the_path_it_looked_at()
    {
        var path = Path.Combine(Path.GetTempPath(), "korvane-no-such-dir", "Missing.ttf");

        var error = Assert.Throws<FileNotFoundException>(() => new RaylibRenderer(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_font_is_copied_beside_the_game()
    {
        Assert.True(File.Exists(Program.FontPath), Program.FontPath);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(Program.FontPath)!, "LICENSE-DejaVu.txt")));
    }

    [Theory]
    [InlineData(1f, 16)]
    [InlineData(19f, 16)]
    [InlineData(21f, 24)]
    [InlineData(32f, 32)]
    [InlineData(115f, 128)]
    [InlineData(400f, 128)]
    public void Text_is_drawn_from_the_atlas_closest_in_size(float fontSize, int atlasSize)
    {
        // ClosestAtlas returns an index into AtlasSizes, not a size. 19 is 3 away from 16 but 5
        // from 24, so it takes 16; 21 takes 24 the same way. Sizes beyond either end, such as 400,
        // take the end atlas.
        Assert.Equal(atlasSize, RaylibFonts.AtlasSizes[RaylibFonts.ClosestAtlas(fontSize)]);
    }
}
