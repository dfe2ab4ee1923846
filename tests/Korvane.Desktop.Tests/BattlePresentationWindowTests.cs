using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Scenes;
using Korvane.Scenes.Menu;
using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player's battle in the real window, staged with the creative keys: riflemen and
/// grenadiers for both sides (the right button held for the opponent's), who meet and fire, and
/// then the artillery barrage (K) at the pointer. The shots show the bullet streaks while the
/// squads fight and the shells' blasts where the barrage came down.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class BattlePresentationWindowTests : IDisposable
{
    // The battle is up between frames 150 and 330 (see the menu loop's test). At the ready frame the
    // barrage is called onto the empty road and the squads go down at their spawns; the shells land
    // 0.75 s to 1.75 s later, well before the squads get there. The squads meet some 15 s later and
    // fight for a while: shots every few frames over that stretch, at 30 to 60 frames a second,
    // catch streaks in flight.
    private const int ReadyFrame = 400;
    private const int FirstBarrageFrame = 440;
    private const int LastBarrageFrame = 640;
    private const int BarrageStep = 10;
    private const int FirstFightFrame = 700;
    private const int LastFightFrame = 2200;
    private const int FightStep = 20;
    private const int LastFrame = 2250;
    private const string RiflemanCard = "card_rifleman";
    private const string GrenadierCard = "card_grenadier";

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-fx-").FullName;

    [SkippableFact]
    public void Squads_fighting_show_their_streaks_and_the_barrage_shows_its_blasts()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to press the creative keys.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var shots = Shots("KORVANE_FX_SHOTS", folder);
        var ready = shots.Shot("1-ready.png");
        var last = shots.Shot("9-last.png");
        var barrage = Series(shots, "2-barrage", FirstBarrageFrame, LastBarrageFrame, BarrageStep);
        var fight = Series(shots, "3-fight", FirstFightFrame, LastFightFrame, FightStep);

        WriteReturningPlayer(dataFolder);
        var args = new List<string> { "--frames", $"{LastFrame}", "--screenshot", last, "--screenshot-at", $"{ReadyFrame}", ready };
        foreach (var (frame, path) in barrage.Concat(fight))
        {
            args.AddRange(new[] { "--screenshot-at", $"{frame}", path });
        }

        var (process, output) = GameProcess.StartUnderXvfb(args, dataFolder, displayFile);
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var display = ReadDisplay(displayFile);
            MoveTo(display, FromBottomCentre(MainMenuBuilder.BattleButtonCenter));
            Thread.Sleep(300);
            RunXdotool(display, "click", "1");
            GameProcess.WaitForOutput(process, output, "Battle seed ");
            MoveTo(display, Target);
            Assert.False(File.Exists(ready), $"The battle came up after frame {ReadyFrame}; the machine is too slow for this run.");
            WaitForFile(ready, process);

            // The barrage at the pointer, then riflemen and grenadiers for the player and, with the right button held, for the opponent.
            RunXdotool(display, "key", "--delay", "0", "k");
            Assert.False(File.Exists(barrage[0].Path), $"K came after frame {FirstBarrageFrame}, whose screenshot should show the shells coming; the machine is too slow for this run.");
            var squads = new[] { Key(RiflemanCard), Key(GrenadierCard), Key(RiflemanCard), Key(GrenadierCard) };
            RunXdotool(display, ["key", "--delay", "100", .. squads]);
            RunXdotool(display, "mousedown", "3");
            Thread.Sleep(100);
            RunXdotool(display, ["key", "--delay", "100", .. squads]);
            Thread.Sleep(100);
            RunXdotool(display, "mouseup", "3");
            Assert.False(File.Exists(fight[0].Path), $"The squads came after frame {FirstFightFrame}; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
            Assert.True(log.Split("Loaded scene 'MainMenuScene'").Length == 2, "The battle ended before the last shot; the shots show the menu, not the fight.");
        }

        var readyShot = PngReader.Read(ready);

        // Smoke and fire cover the road around the pointer once the shells land; the squads are still far off.
        var around = new Rect(Target.X - 150f, Target.Y - 110f, 300f, 170f);
        var blast = barrage.Select(shot => (shot.Frame, Changed: ChangedPixels(readyShot, PngReader.Read(shot.Path), around))).MaxBy(shot => shot.Changed);
        Assert.True(blast.Changed > 5000, $"No shot after K shows the barrage's blasts around the pointer (most changed: {blast.Changed} pixels at frame {blast.Frame}).");

        // Bullet streaks cross the field in some shots of the fight; the field before it has none.
        var streaks = fight.Select(shot => (shot.Frame, Streak: StreakPixels(PngReader.Read(shot.Path), Field))).MaxBy(shot => shot.Streak);
        var before = StreakPixels(readyShot, Field);
        Assert.True(streaks.Streak > before + 40, $"No shot of the fight shows bullet streaks (most: {streaks.Streak} pixels at frame {streaks.Frame}, {before} before the fight).");
    }

    /// <summary>The field between the bunker and the right edge, above the HUD: where the squads fight.</summary>
    private static Rect Field => new(300f, 220f, 970f, 220f);

    /// <summary>A bullet streak's warm yellow to pale cream.</summary>
    private static bool IsStreak(ReadOnlySpan<byte> p) => p[0] > 240 && p[1] > 195 && p[2] > 60 && p[2] < 225 && p[0] - p[2] > 30 && p[1] - p[2] > 20;

    /// <summary>
    /// Streak-coloured pixels of thin, nearly level lines: the colour runs on either side and not a
    /// few pixels above or below, which the round blasts of the grenades and the yellow flowers of the grass never do.
    /// </summary>
    private static int StreakPixels(PngImage image, Rect box)
    {
        var count = 0;
        for (var y = (int)box.Y; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                if (IsStreak(image.Pixel(x, y)) && IsStreak(image.Pixel(x - 4, y)) && IsStreak(image.Pixel(x + 4, y))
                    && !IsStreak(image.Pixel(x, y - 3)) && !IsStreak(image.Pixel(x, y + 3)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A point of the road between the trenches, well inside the skill target area.</summary>
    private static Vector2 Target => new(900f, 370f);

    /// <summary>The number key of a card: the main row's 1 to 9, then 0.</summary>
    private static string Key(string card)
    {
        var index = BattleCreativeBuilder.SquadCardNames.ToList().IndexOf(card);
        Assert.True(index >= 0, $"No creative key holds '{card}'.");
        return $"{(index + 1) % 10}";
    }

    private static (int Frame, string Path)[] Series(ShotFolder shots, string name, int first, int lastFrame, int step) =>
        Enumerable.Range(0, ((lastFrame - first) / step) + 1)
            .Select(i => first + (i * step))
            .Select(frame => (frame, shots.Shot($"{name}-{frame:0000}.png")))
            .ToArray();
}
