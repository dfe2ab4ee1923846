using System.Numerics;
using System.Text.Json;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Meta.UI.Chests;
using Korvane.Scenes.Menu;

using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player whose last three battles were won: the win-battle chest on the menu opens
/// with the pointer, the chest is tapped open, its cards and pieces show, and BACK returns to the
/// menu with the chest emptied. Each step is saved as a screenshot.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class WinBattleChestWindowTests : IDisposable
{
    private const int MenuFrame = 60;
    private const int ClosedFrame = 110;
    private const int OpenedFrame = 180;
    private const int BackFrame = 240;
    private const int LastFrame = 270;

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-chest-").FullName;

    [SkippableFact]
    public void Full_win_battle_chest_opens_from_the_menu_shows_its_cards_and_back_returns_to_the_menu()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var shots = Shots("KORVANE_CHEST_SHOTS", folder);
        var menu = shots.Shot("1-menu-chest-ready.png");
        var closed = shots.Shot("2-chest-closed.png");
        var opened = shots.Shot("3-chest-opened.png");
        var back = shots.Shot("4-menu-after-chest.png");
        var last = shots.Shot("5-last.png");

        // Three won battles are saved as the chest's progress; the first start's day has no daily chest.
        WriteReturningPlayer(dataFolder, "\"wins\":3,\"winBattleChestProgress\":3");
        var piecesBefore = ReadPieces(dataFolder);

        var (process, output) = GameProcess.StartUnderXvfb(
            new[]
            {
                "--frames", $"{LastFrame}", "--screenshot", last,
                "--screenshot-at", $"{MenuFrame}", menu, "--screenshot-at", $"{ClosedFrame}", closed,
                "--screenshot-at", $"{OpenedFrame}", opened, "--screenshot-at", $"{BackFrame}", back,
            },
            dataFolder,
            displayFile);
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var display = ReadDisplay(displayFile);

            MoveTo(display, FromRightMiddle(MainMenuBuilder.WinBattleChestCenter));
            WaitForFile(menu, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(closed), $"The click on the chest came after frame {ClosedFrame}, whose screenshot should show the chest screen; the machine is too slow for this run.");

            MoveTo(display, FromCentre(LuckyChestMenuBuilder.ChestCenter));
            WaitForFile(closed, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(opened), $"The tap on the chest came after frame {OpenedFrame}, whose screenshot should show its cards; the machine is too slow for this run.");

            MoveTo(display, FromTopRight(LuckyChestMenuBuilder.BackButtonCenter));
            WaitForFile(opened, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(back), $"The click on BACK came after frame {BackFrame}, whose screenshot should show the menu; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        // Three cards got between 3 and 8 pieces each, and the chest starts filling again.
        var piecesAfter = ReadPieces(dataFolder);
        var gained = piecesAfter.Where(card => card.Value > piecesBefore.GetValueOrDefault(card.Key)).ToArray();
        Assert.Equal(LuckyChestMenuBuilder.RewardSlots, gained.Length);
        Assert.All(gained, card => Assert.InRange(card.Value - piecesBefore.GetValueOrDefault(card.Key), 3, 8));
        Assert.Equal(0, ReadInt(dataFolder, "winBattleChestProgress"));

        var menuShot = PngReader.Read(menu);
        var closedShot = PngReader.Read(closed);
        var openedShot = PngReader.Read(opened);
        var backShot = PngReader.Read(back);
        var whole = new Rect(0f, 0f, Window.X, Window.Y);
        Assert.True(menuShot.DistinctColours() > 8, "The main menu's screenshot is nearly blank.");
        Assert.True(ChangedPixels(menuShot, closedShot, whole) > 20000, "The chest screen did not cover the menu.");

        // The reward row, empty while the chest is closed, shows the tiles and their pieces once it opens.
        var row = Box(LuckyChestMenuBuilder.FirstTileCenter - new Vector2(150f, 220f), new Vector2((2f * LuckyChestMenuBuilder.TileSpacing) + 300f, 360f));
        Assert.True(ChangedPixels(closedShot, openedShot, row) > 5000, "The opened chest showed no cards.");
        Assert.True(ChangedPixels(closedShot, backShot, whole) > 20000, "BACK did not return to the menu.");

        // The widget no longer says the chest waits to be claimed.
        var widget = FromRightMiddle(MainMenuBuilder.WinBattleChestCenter);
        var size = WinBattleChestBuilder.Size * Scale;
        var widgetBox = new Rect(widget.X - (size.X / 2f), widget.Y - (size.Y / 2f), size.X, size.Y);
        Assert.True(ChangedPixels(menuShot, backShot, widgetBox) > 50, "The win-battle chest looks the same after it was claimed.");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A point in reference units from the canvas's right middle (y up), in window pixels.</summary>
    private static Vector2 FromRightMiddle(Vector2 reference) => new(Window.X + (reference.X * Scale), (Window.Y / 2f) - (reference.Y * Scale));

    /// <summary>A point in reference units from the canvas's top right corner (y up), in window pixels.</summary>
    private static Vector2 FromTopRight(Vector2 reference) => new(Window.X + (reference.X * Scale), -reference.Y * Scale);

    /// <summary>A box given by its bottom left corner and size in reference units from the canvas's centre, in window pixels.</summary>
    private static Rect Box(Vector2 bottomLeft, Vector2 size)
    {
        var corner = FromCentre(bottomLeft + new Vector2(0f, size.Y));
        return new Rect(corner.X, corner.Y, size.X * Scale, size.Y * Scale);
    }

    private static Dictionary<string, int> ReadPieces(string dataFolder)
    {
        using var document = JsonDocument.Parse(new FilePreferencesStore(dataFolder).GetString(PlayerSaveData.PlayerDataKey));
        var pieces = new Dictionary<string, int>(StringComparer.Ordinal);
        if (document.RootElement.TryGetProperty("cards", out var cards))
        {
            foreach (var card in cards.EnumerateArray())
            {
                pieces[card.GetProperty("cardId").GetString()!] = card.GetProperty("pieces").GetInt32();
            }
        }

        return pieces;
    }

    private static int ReadInt(string dataFolder, string name)
    {
        using var document = JsonDocument.Parse(new FilePreferencesStore(dataFolder).GetString(PlayerSaveData.PlayerDataKey));
        return document.RootElement.TryGetProperty(name, out var value) ? value.GetInt32() : 0;
    }
}
