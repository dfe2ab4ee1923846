using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;
using Korvane.Meta.Save;
using Korvane.Scenes.Menu;

using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player's whole loop in the real window: the main menu, BATTLE clicked through the
/// X pointer, the find-opponent screen, the battle, the debug win key, the main menu again with
/// the battle's result panel, the coins flying to the counter after CONTINUE, the new-cards popup,
/// and the cards screen. Each screen is saved as a screenshot.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class MenuLoopWindowTests : IDisposable
{
    // The game saves screenshots only at given frames; each input waits for the shot before it,
    // and is checked to come before the shot after it. The search runs 2.5 s, about 150 frames,
    // so its shot 50 frames after the click lands on it; the battle is up well before its shot.
    private const int MenuFrame = 60;
    private const int SearchFrame = 110;
    private const int BattleFrame = 330;
    private const int BackFrame = 400;
    private const int FlightFrame = 440;
    private const int PopupFrame = 490;
    private const int ClosedFrame = 540;
    private const int CardsFrame = 600;
    private const int LastFrame = 640;

    // The coin's face colour, which nothing else on the menu shows.
    private static readonly byte[] CoinFace = { 250, 196, 64 };

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-loop-").FullName;

    [SkippableFact]
    public void Battle_from_the_menu_comes_back_to_the_menu_with_the_winnings_and_the_cards_screen_opens()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var shots = Shots("KORVANE_LOOP_SHOTS", folder);
        var menu = shots.Shot("1-menu.png");
        var search = shots.Shot("2-search.png");
        var battle = shots.Shot("3-battle.png");
        var back = shots.Shot("4-result-panel.png");
        var flight = shots.Shot("5-coins-flying.png");
        var popup = shots.Shot("6-new-cards-popup.png");
        var closed = shots.Shot("7-menu-popup-closed.png");
        var cards = shots.Shot("8-cards.png");
        var last = shots.Shot("9-last.png");

        WriteReturningPlayer(dataFolder);
        var (coinsBefore, trophiesBefore) = ReadAccount(dataFolder);

        var (process, output) = GameProcess.StartUnderXvfb(
            new[]
            {
                "--frames", $"{LastFrame}", "--screenshot", last,
                "--screenshot-at", $"{MenuFrame}", menu, "--screenshot-at", $"{SearchFrame}", search,
                "--screenshot-at", $"{BattleFrame}", battle, "--screenshot-at", $"{BackFrame}", back,
                "--screenshot-at", $"{FlightFrame}", flight, "--screenshot-at", $"{PopupFrame}", popup,
                "--screenshot-at", $"{ClosedFrame}", closed, "--screenshot-at", $"{CardsFrame}", cards,
            },
            dataFolder,
            displayFile);
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var lines = File.ReadAllLines(displayFile);
            var display = new Dictionary<string, string> { ["DISPLAY"] = lines[0], ["XAUTHORITY"] = lines[1] };

            // The pointer rests on each button for some frames before its click, as a player's would.
            MoveTo(display, FromBottomCentre(MainMenuBuilder.BattleButtonCenter));
            WaitForFile(menu, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(search), $"The click on BATTLE came after frame {SearchFrame}, whose screenshot should show the search; the machine is too slow for this run.");

            GameProcess.WaitForOutput(process, output, "Battle seed ");
            Assert.False(File.Exists(battle), $"The battle came up after frame {BattleFrame}, whose screenshot should show it; the machine is too slow for this run.");
            WaitForFile(battle, process);
            RunXdotool(display, "key", "--delay", "0", "v");
            MoveTo(display, FromCentre(BattleResultPanelBuilder.ContinueButtonCenter));

            // The menu comes back with the battle's result; CONTINUE sends the coins flying.
            WaitForFile(back, process);
            var sofar = GameProcess.WaitForOutput(process, output, "Loaded scene 'GameScene'");
            Assert.True(Count(sofar, "Loaded scene 'MainMenuScene'") == 2, $"The main menu was not back by frame {BackFrame}. Its output:\n{sofar}");
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(flight), $"The click on CONTINUE came after frame {FlightFrame}, whose screenshot should show the coins flying; the machine is too slow for this run.");

            // The first win unlocks a card, so the new-cards popup follows the panel.
            MoveTo(display, FromCentre(NewUnitsUnlockedPopupBuilder.CloseButtonCenter));
            WaitForFile(popup, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(closed), $"The click on OK came after frame {ClosedFrame}, whose screenshot should show the menu; the machine is too slow for this run.");
            MoveTo(display, FromBottomCentre(MainMenuBuilder.CardsButtonCenter));
            WaitForFile(closed, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(cards), $"The click on CARDS came after frame {CardsFrame}, whose screenshot should show the cards screen; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        var (coinsAfter, trophiesAfter) = ReadAccount(dataFolder);
        Assert.True(coinsAfter > coinsBefore, $"The win brought no coins ({coinsBefore} before, {coinsAfter} after).");
        Assert.True(trophiesAfter > trophiesBefore, $"The win brought no trophies ({trophiesBefore} before, {trophiesAfter} after).");

        var menuShot = PngReader.Read(menu);
        var searchShot = PngReader.Read(search);
        var panelShot = PngReader.Read(back);
        var flightShot = PngReader.Read(flight);
        var popupShot = PngReader.Read(popup);
        var backShot = PngReader.Read(closed);
        var cardsShot = PngReader.Read(cards);
        Assert.True(menuShot.DistinctColours() > 8, "The main menu's screenshot is nearly blank.");
        var whole = new Rect(0f, 0f, Window.X, Window.Y);
        Assert.True(ChangedPixels(menuShot, searchShot, whole) > 20000, "The find-opponent screen did not cover the menu.");
        Assert.True(ChangedPixels(menuShot, panelShot, whole) > 20000, "The result panel did not cover the menu.");
        Assert.True(ChangedPixels(panelShot, flightShot, whole) > 20000, "The result panel did not go away after CONTINUE.");
        Assert.True(ChangedPixels(menuShot, popupShot, whole) > 20000, "The new-cards popup did not cover the menu.");

        // Coins are in the air between the middle of the screen and the counter (the upper right
        // quarter, the counter left out), and gone once they have landed.
        var path = new Rect(Window.X / 2f, 0f, Window.X / 2f, Window.Y / 2f);
        var counter = new Rect(Window.X - (284f * Scale), 24f * Scale, 260f * Scale, 76f * Scale);
        Assert.True(CountColour(flightShot, CoinFace, path, counter) > 200, "No coins were flying to the counter after CONTINUE.");
        Assert.True(CountColour(backShot, CoinFace, path, counter) == 0, "Coins were still in the air when the popup had closed.");
        Assert.True(ChangedPixels(menuShot, cardsShot, whole) > 20000, "The cards screen did not open over the menu.");

        // The profile (top left) and the coin counter (top right) show the new values; the rest of the menu is as before.
        var scale = Canvas.ScaleFactorFor(Window.X, Window.Y);
        Assert.True(ChangedPixels(menuShot, backShot, new Rect(24f * scale, 24f * scale, MenuWidgets.ProfileSize.X * scale, MenuWidgets.ProfileSize.Y * scale)) > 20, "The profile did not show the new trophies.");
        Assert.True(ChangedPixels(menuShot, backShot, new Rect(Window.X - (284f * scale), 24f * scale, 260f * scale, 76f * scale)) > 20, "The coin counter did not show the new coins.");
        var battleButton = FromBottomCentre(MainMenuBuilder.BattleButtonCenter);
        Assert.True(ChangedPixels(menuShot, backShot, new Rect(battleButton.X - 100f, battleButton.Y - 30f, 200f, 60f)) < 50, "The BATTLE button looks different after the battle.");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Coins, int Trophies) ReadAccount(string dataFolder)
    {
        using var document = JsonDocument.Parse(new FilePreferencesStore(dataFolder).GetString(PlayerSaveData.PlayerDataKey));
        var root = document.RootElement;
        return (Read(root, "coins"), Read(root, "trophies"));

        static int Read(JsonElement root, string name) => root.TryGetProperty(name, out var value) ? value.GetInt32() : 0;
    }

    /// <summary>Pixels of <paramref name="box"/> but not of <paramref name="excluded"/> within a small distance of <paramref name="colour"/>.</summary>
    private static int CountColour(PngImage shot, byte[] colour, Rect box, Rect excluded)
    {
        var count = 0;
        for (var y = (int)box.Y; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                if (excluded.Contains(new Vector2(x, y)))
                {
                    continue;
                }

                var p = shot.Pixel(x, y);
                if (Math.Abs(p[0] - colour[0]) + Math.Abs(p[1] - colour[1]) + Math.Abs(p[2] - colour[2]) < 24)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int Count(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
