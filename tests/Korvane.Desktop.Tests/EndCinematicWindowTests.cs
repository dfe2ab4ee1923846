using Korvane.Engine.Rendering;
using Korvane.Scenes.Menu;
using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player's short battle in the real window, left to run out: the creative keys grey
/// the background (B) and hide the HUD (H) on the way, and at the timeout the camera goes to the
/// wagon, which swells and explodes, before the main menu comes back. Matches last 8 s here.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class EndCinematicWindowTests : IDisposable
{
    // The battle is up between frames 150 and 330 (see the menu loop's test). It then lasts 8 s and
    // its cinematic 2.83 s, so it ends between frames 480 and 1000 at 30 to 60 frames a second:
    // shots every 10 frames over that stretch catch the wagon's explosion, which shows for a second
    // before the menu comes back.
    private const int BattleFrame = 330;
    private const int GreyFrame = 360;
    private const int HiddenFrame = 390;
    private const int FirstCinematicFrame = 450;
    private const int LastCinematicFrame = 1000;
    private const int CinematicStep = 10;
    private const int LastFrame = 1100;
    private const int MatchSeconds = 8;

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-cine-").FullName;

    [SkippableFact]
    public void A_battle_that_runs_out_ends_with_the_wagon_exploding_and_then_the_menu()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to press the creative keys.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var shots = Shots("KORVANE_CINE_SHOTS", folder);
        var battle = shots.Shot("1-battle.png");
        var grey = shots.Shot("2-grey-background.png");
        var hidden = shots.Shot("3-hud-hidden.png");
        var last = shots.Shot("9-menu.png");
        var cinematic = Enumerable.Range(0, ((LastCinematicFrame - FirstCinematicFrame) / CinematicStep) + 1)
            .Select(i => FirstCinematicFrame + (i * CinematicStep))
            .Select(frame => (Frame: frame, Path: shots.Shot($"5-end-{frame:0000}.png")))
            .ToArray();

        WriteReturningPlayer(dataFolder);
        var args = new List<string>
        {
            "--match-seconds", $"{MatchSeconds}", "--frames", $"{LastFrame}", "--screenshot", last,
            "--screenshot-at", $"{BattleFrame}", battle, "--screenshot-at", $"{GreyFrame}", grey, "--screenshot-at", $"{HiddenFrame}", hidden,
        };
        foreach (var (frame, path) in cinematic)
        {
            args.AddRange(new[] { "--screenshot-at", $"{frame}", path });
        }

        var (process, output) = GameProcess.StartUnderXvfb(args, dataFolder, displayFile);
        string log;
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var display = ReadDisplay(displayFile);
            MoveTo(display, FromBottomCentre(MainMenuBuilder.BattleButtonCenter));
            Thread.Sleep(300);
            RunXdotool(display, "click", "1");
            GameProcess.WaitForOutput(process, output, "Battle seed ");

            // The pointer leaves the HUD, so nothing is hovered in the shots.
            MoveTo(display, new(640f, 300f));
            Assert.False(File.Exists(battle), $"The battle came up after frame {BattleFrame}, whose screenshot should show it; the machine is too slow for this run.");
            WaitForFile(battle, process);
            RunXdotool(display, "key", "--delay", "0", "b");
            Assert.False(File.Exists(grey), $"B came after frame {GreyFrame}, whose screenshot should show the grey background; the machine is too slow for this run.");
            WaitForFile(grey, process);
            RunXdotool(display, "key", "--delay", "0", "h");
            Assert.False(File.Exists(hidden), $"H came after frame {HiddenFrame}, whose screenshot should show the HUD hidden; the machine is too slow for this run.");
            WaitForFile(hidden, process);

            // The colours and the HUD come back for the end.
            RunXdotool(display, "key", "--delay", "0", "h", "b");
            (var exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        Assert.True(log.Split("Loaded scene 'MainMenuScene'").Length == 3, $"The battle did not end on the main menu. Its output:\n{log}");

        var battleShot = PngReader.Read(battle);
        var greyShot = PngReader.Read(grey);
        var hiddenShot = PngReader.Read(hidden);
        var menuShot = PngReader.Read(last);
        var whole = new Rect(0f, 0f, Window.X, Window.Y);

        // The sky and the ground lose their colour (boxes clear of the HUD and of the bunker); the HUD's hand of cards goes.
        var sky = new Rect(0f, 75f, 400f, 70f);
        var ground = new Rect(0f, 560f, 280f, 160f);
        Assert.True(ColourfulPixels(battleShot, sky) + ColourfulPixels(battleShot, ground) > 40000, "The battle's sky and ground have no colour to lose.");
        Assert.True(ColourfulPixels(greyShot, sky) + ColourfulPixels(greyShot, ground) < 300, "B did not grey the background.");
        var hand = new Rect(Window.X * 0.3f, Window.Y - (250f * Scale), Window.X * 0.4f, 200f * Scale);
        Assert.True(ChangedPixels(greyShot, hiddenShot, hand) > 5000, "H did not hide the hand of cards.");

        // Fire fills the middle of the view in at least one shot of the battle's end, where its first shot has none.
        // The menu's result panel has fiery colours of its own, so only shots of the battle count.
        var middle = new Rect(Window.X * 0.25f, Window.Y * 0.15f, Window.X * 0.5f, Window.Y * 0.55f);
        var taken = cinematic.Where(shot => File.Exists(shot.Path) && ChangedPixels(PngReader.Read(shot.Path), menuShot, whole) > 20000).ToArray();
        Assert.NotEmpty(taken);
        var fiery = taken.Select(shot => (shot.Frame, Fire: FirePixels(PngReader.Read(shot.Path), middle))).MaxBy(shot => shot.Fire);
        var before = FirePixels(battleShot, middle);
        Assert.True(fiery.Fire > before + 3000, $"No shot of the end shows the wagon's explosion (most fire: {fiery.Fire} pixels at frame {fiery.Frame}, {before} in the battle before).");
        Assert.True(ChangedPixels(battleShot, menuShot, whole) > 20000, "The last shot still shows the battle, not the menu.");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Yellow to orange, hot and bright: the explosion's fire.</summary>
    private static int FirePixels(PngImage image, Rect box) => Count(image, box, p => p[0] > 220 && p[1] > 100 && p[1] < 245 && p[2] < 140 && p[0] - p[2] > 120);

    private static int ColourfulPixels(PngImage image, Rect box) => Count(image, box, p => Math.Max(p[0], Math.Max(p[1], p[2])) - Math.Min(p[0], Math.Min(p[1], p[2])) > 24);

    private static int Count(PngImage image, Rect box, Func<byte[], bool> test)
    {
        var count = 0;
        var pixel = new byte[3];
        for (var y = (int)box.Y; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                var p = image.Pixel(x, y);
                pixel[0] = p[0];
                pixel[1] = p[1];
                pixel[2] = p[2];
                if (test(pixel))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
