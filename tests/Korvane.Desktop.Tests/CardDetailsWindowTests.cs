/*
 * Drives the real game window from the main menu to the cards screen and checks the card details
 * panel from screenshots. One shot is saved on the menu and one after the click on the cards
 * button, while the game runs a fixed number of frames and exits on its own. The pixel checks
 * start only after that exit. Each row must differ from the menu shot and hold text-coloured
 * pixels in both its label box and its value box.
 */
using Korvane.Engine.Rendering;
using Korvane.Scenes.Menu;
using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>The cards screen opens on the details of the first deck card, a unit, with its six stat rows written.</summary>
[Collection(VirtualDisplay.Name)]
public sealed class CardDetailsWindowTests : IDisposable
{
    /// <summary>
    /// The click has to land between MenuFrame and CardsFrame, which leaves 240 frames for the
    /// input and the scene change. LastFrame lies past CardsFrame, so the second shot is taken
    /// before the run ends.
    /// </summary>
    private const int MenuFrame = 60;
    private const int CardsFrame = 300;
    private const int LastFrame = 330;

    /// <summary>Where the collection menu puts the details panel's top right corner, in reference pixels.</summary>
    private static readonly System.Numerics.Vector2 PanelTopRight = new(1920f - 40f, 140f);

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-details-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_details_of_a_unit_card_show_a_label_and_a_value_on_each_of_its_six_rows()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var shots = Shots("KORVANE_DETAILS_SHOTS", folder);
        var menu = shots.Shot("1-menu.png");
        var cards = shots.Shot("2-card-details.png");

        WriteReturningPlayer(dataFolder);
        var (process, output) = GameProcess.StartUnderXvfb(
            new[] { "--frames", $"{LastFrame}", "--screenshot-at", $"{MenuFrame}", menu, "--screenshot-at", $"{CardsFrame}", cards },
            dataFolder,
            displayFile);
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var display = ReadDisplay(displayFile);
            MoveTo(display, FromBottomCentre(MainMenuBuilder.CardsButtonCenter));
            // The click waits for the menu shot to be on disk. Clicking earlier could put the
            // cards screen in that shot, and the row comparison below would lose its baseline.
            WaitForFile(menu, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(cards), $"The click on CARDS came after frame {CardsFrame}, whose screenshot should show the cards screen; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        var menuShot = PngReader.Read(menu);
        var shot = PngReader.Read(cards);
        // The panel is anchored by its right edge, so its left edge is the anchor's X, 1880, less
        // the panel's width.
        var panelLeft = PanelTopRight.X - CardDetailsPanelBuilder.PanelSize.X;
        for (var row = 0; row < CardDetailsPanelBuilder.HolderCount; row++)
        {
            // A label on the left of each row, a value on the right.
            var top = PanelTopRight.Y + CardDetailsPanelBuilder.FirstRowTop + (row * CardDetailsPanelBuilder.RowStep);
            var label = Screen(new Rect(panelLeft + 30f + 60f, top, 250f, CardDetailsPanelBuilder.RowHeight));
            var value = Screen(new Rect(panelLeft + 30f + 300f, top, 170f, CardDetailsPanelBuilder.RowHeight));
            // The row is compared with the menu at the same place, so a screen that never changed
            // fails here, even if the menu has light text there.
            Assert.True(ChangedPixels(menuShot, shot, label) > 100, $"Row {row} of the card details has no row under its label.");
            Assert.True(WrittenPixels(shot, label) > 40, $"Row {row} of the card details has no label.");
            Assert.True(WrittenPixels(shot, value) > 15, $"Row {row} of the card details has no value.");
        }
    }

    /// <summary>
    /// Layout positions are in reference pixels and screenshots in window pixels, so position and
    /// size are both multiplied by Scale.
    /// </summary>
    private static Rect Screen(Rect reference) => new(reference.X * Scale, reference.Y * Scale, reference.Width * Scale, reference.Height * Scale);

    /// <summary>Pixels of the box in the menu's light text colour.</summary>
    private static int WrittenPixels(PngImage image, Rect box)
    {
        var text = MenuStyle.TextColor;
        var written = 0;
        for (var y = (int)box.Y; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                var p = image.Pixel(x, y);
                // The three channel differences are summed, which lets slightly blended glyph
                // edges count: 20, 20 and 19 off gives 59 and counts, 20 on each gives 60 and does
                // not.
                if (Math.Abs(p[0] - text.R) + Math.Abs(p[1] - text.G) + Math.Abs(p[2] - text.B) < 60)
                {
                    written++;
                }
            }
        }

        return written;
    }
}
