using Korvane.Engine.Rendering;
using Korvane.Scenes.Menu;

using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player's battle from the menu, in the real window, with the player doing nothing:
/// the enemy bot deploys on its own, and some seconds in its red squads stand on the field. In a
/// bot-versus-bot run a bot deploys the player's blue squads too.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class EnemyBotWindowTests : IDisposable
{
    // The click on BATTLE follows the menu shot; the search takes about 150 frames, so the battle
    // is up by the first battle shot; the enemy's first squads need some 15 s to walk into view.
    private const int MenuFrame = 60;
    private const int StartFrame = 330;
    private const int LastFrame = 1400;

    private delegate bool PixelTest(ReadOnlySpan<byte> pixel);

    // The field between the far fence and the near one, where units walk.
    private static readonly Rect Field = new(0f, 240f, 1280f, 220f);

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-enemy-").FullName;

    [SkippableFact]
    public void The_enemy_deploys_squads_by_itself_in_a_battle_launched_from_the_menu()
    {
        var (start, last) = PlayBattleFromMenu();

        var before = RedPixels(start);
        var after = RedPixels(last);
        Assert.True(after > before + 300, $"The field showed {before} red uniform pixels as the battle began and {after} later: the enemy deployed nothing.");
    }

    [SkippableFact]
    public void In_a_bot_versus_bot_run_the_player_side_deploys_squads_by_itself_as_well()
    {
        var (start, last) = PlayBattleFromMenu("--bot-vs-bot");

        var red = (Before: RedPixels(start), After: RedPixels(last));
        var blue = (Before: BluePixels(start), After: BluePixels(last));
        Assert.True(blue.After > blue.Before + 300, $"The field showed {blue.Before} blue uniform pixels as the battle began and {blue.After} later: the player's bot deployed nothing.");
        Assert.True(red.After > red.Before + 300, $"The field showed {red.Before} red uniform pixels as the battle began and {red.After} later: the enemy deployed nothing.");
    }

    /// <summary>A returning player's battle from the menu's BATTLE button; the field as the battle began and at the end of the run.</summary>
    private (PngImage Start, PngImage Last) PlayBattleFromMenu(params string[] options)
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var menu = Path.Combine(folder, "menu.png");
        var start = Path.Combine(folder, "start.png");
        var last = Path.Combine(folder, "last.png");

        WriteReturningPlayer(dataFolder);

        var (process, output) = GameProcess.StartUnderXvfb(
            options.Concat(new[] { "--frames", $"{LastFrame}", "--screenshot", last, "--screenshot-at", $"{MenuFrame}", menu, "--screenshot-at", $"{StartFrame}", start }).ToArray(),
            dataFolder,
            displayFile);
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var lines = File.ReadAllLines(displayFile);
            var display = new Dictionary<string, string> { ["DISPLAY"] = lines[0], ["XAUTHORITY"] = lines[1] };
            var battle = FromBottomCentre(MainMenuBuilder.BattleButtonCenter);
            RunXdotool(display, "search", "--sync", "--name", "^Korvane$", "mousemove", "--window", "%1", $"{(int)battle.X}", $"{(int)battle.Y}");
            WaitForFile(menu, process);
            RunXdotool(display, "click", "1");
            GameProcess.WaitForOutput(process, output, "Battle seed ");
            Assert.False(File.Exists(start), $"The battle came up after frame {StartFrame}, whose screenshot should show it; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        return (PngReader.Read(start), PngReader.Read(last));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Pixels of the field in the enemy's red, which nothing else on the field is drawn in.</summary>
    private static int RedPixels(PngImage image) =>
        CountFieldPixels(image, pixel => pixel[0] > 140 && pixel[0] - pixel[1] > 70 && pixel[0] - pixel[2] > 70);

    /// <summary>Pixels of the field in the player's blue: the squads, and the bunker's stripe, which stays where it is.</summary>
    private static int BluePixels(PngImage image) =>
        CountFieldPixels(image, pixel => pixel[2] > 120 && pixel[2] - pixel[0] > 60 && pixel[2] - pixel[1] > 30);

    private static int CountFieldPixels(PngImage image, PixelTest test)
    {
        var count = 0;
        for (var y = (int)Field.Y; y < (int)Field.Bottom; y++)
        {
            for (var x = (int)Field.X; x < (int)Field.Right; x++)
            {
                if (test(image.Pixel(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
