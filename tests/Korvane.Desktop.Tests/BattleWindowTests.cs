using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Scenes;

using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player's battle, in the real window under its own X server: the mouse taps the
/// first card of the hand through the X pointer, the keyboard presses the fill-energy cheat key,
/// and screenshots before and after show both. The tap and the key press are as short as xdotool
/// makes them, press and release a few milliseconds apart, often inside one frame.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class BattleWindowTests : IDisposable
{
    // Frames of the run: the pointer moves once the game has logged that the battle is up, and
    // clicks once the first shot is saved; the game takes screenshots only at given frames, so the
    // other shots stay at frames, far enough apart for the input to land between them.
    // Between the two energy shots the bar regrows by under one energy at full frame rate (and by
    // less than the card's three down to about twenty frames a second), so any drop is the play.
    // The fill-energy cheat key follows the second shot; in the fifty frames to the third the bar
    // regrows as little, far from full, so a full bar there is the key.
    // The battle starts from the menu's button, some frames into the run.
    private const int BeforeFrame = 240;
    private const int EnergyFrame = 290;
    private const int FilledFrame = 340;
    private const int LastFrame = 570;

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-battle-").FullName;

    [SkippableFact]
    public void Tapping_a_card_deploys_its_squad_and_spends_the_energy_and_the_cheat_key_fills_it()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var before = Path.Combine(folder, "before.png");
        var spent = Path.Combine(folder, "spent.png");
        var filled = Path.Combine(folder, "filled.png");
        var after = Path.Combine(folder, "after.png");

        WriteReturningPlayer(dataFolder);
        var (process, output) = GameProcess.StartUnderXvfb(
            new[] { "--frames", $"{LastFrame}", "--screenshot", after, "--screenshot-at", $"{BeforeFrame}", before, "--screenshot-at", $"{EnergyFrame}", spent, "--screenshot-at", $"{FilledFrame}", filled },
            dataFolder,
            displayFile);
        using (process)
        {
            // A new player's first battle is the lesson, which keeps the hand shut until it asks for a card; this player starts a battle from the menu.
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var lines = File.ReadAllLines(displayFile);
            var display = new Dictionary<string, string> { ["DISPLAY"] = lines[0], ["XAUTHORITY"] = lines[1] };
            MoveTo(display, FromBottomCentre(Korvane.Scenes.Menu.MainMenuBuilder.BattleButtonCenter));
            RunXdotool(display, "click", "1");
            GameProcess.WaitForOutput(process, output, "Loaded scene 'GameScene'");
            GameProcess.WaitForOutput(process, output, "Battle seed ");
            Assert.False(File.Exists(before), $"The battle began after frame {BeforeFrame}, whose screenshot should show it; the machine is too slow for this run.");
            var tap = SlotScreenPoint(0);
            RunXdotool(display, "search", "--sync", "--name", "^Korvane$", "mousemove", "--window", "%1", $"{(int)tap.X}", $"{(int)tap.Y}");
            WaitForFile(before, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(spent), $"The click came after frame {EnergyFrame}, whose screenshot should show it; the machine is too slow for this run.");
            WaitForFile(spent, process);
            RunXdotool(display, "key", "--delay", "0", "x");
            Assert.False(File.Exists(filled), $"The key press came after frame {FilledFrame}, whose screenshot should show it; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.Contains("Loaded scene 'GameScene'", log, StringComparison.Ordinal);
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        var first = PngReader.Read(before);
        var second = PngReader.Read(spent);
        var third = PngReader.Read(filled);
        var last = PngReader.Read(after);

        var energyBefore = EnergyFill(first);
        var energyAfter = EnergyFill(second);
        Assert.True(energyAfter < energyBefore - 0.05f, $"The energy bar went from {energyBefore:P0} to {energyAfter:P0}; the tap did not play the card.");
        var energyFilled = EnergyFill(third);
        Assert.True(energyFilled > 0.9f, $"The energy bar went from {energyAfter:P0} to {energyFilled:P0}; the key press did not fill it.");

        Assert.True(ChangedPixels(first, last, TimerBox()) > 50, "The match timer did not run.");

        // The squad marches out of the left spawn towards the trench. Frames are as long as the
        // machine makes them, so on a slow run it may already be in the trench: the whole field
        // below the windmill's sails is looked at, not just its left half.
        var field = new Rect(0f, 170f, Window.X, 300f);
        Assert.True(ChangedPixels(first, last, field) > 400, "Nothing new appeared on the battlefield.");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Vector2 SlotScreenPoint(int index) => FromBottomCentre(BattleHudBuilder.SlotCenter(index));

    private static Rect TimerBox() => new((Window.X / 2f) - 60f, 10f, 120f, 45f);

    /// <summary>The share of the energy bar's track lit in the energy colour, along its middle row.</summary>
    private static float EnergyFill(PngImage image)
    {
        var left = FromBottomCentre(new Vector2(BattleHudBuilder.EnergyBarCenterX - (BattleHudBuilder.EnergyBarWidth / 2f) + 60f, BattleHudBuilder.EnergyBarBottom + (BattleHudBuilder.EnergyBarHeight / 2f)));
        var right = FromBottomCentre(new Vector2(BattleHudBuilder.EnergyBarCenterX + (BattleHudBuilder.EnergyBarWidth / 2f) - 8f, BattleHudBuilder.EnergyBarBottom + (BattleHudBuilder.EnergyBarHeight / 2f)));
        var y = (int)left.Y;
        int lit = 0, total = 0;
        for (var x = (int)left.X; x <= (int)right.X; x++, total++)
        {
            var pixel = image.Pixel(x, y);
            if (pixel[0] > 150 && pixel[1] < 140 && pixel[2] > 180)
            {
                lit++;
            }
        }

        return (float)lit / total;
    }
}
