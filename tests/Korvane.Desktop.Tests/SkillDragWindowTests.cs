using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Scenes;
using Korvane.Scenes.Menu;
using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player's battle in the real window: the artillery skill's button is dragged onto
/// the field with the X pointer (button held, pointer moved, button released), the target circle
/// follows it, and the release casts: the button goes onto its cooldown and the shells land.
/// While the skill cools down the player taps cards, so the enemy's attack does not end the battle first.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class SkillDragWindowTests : IDisposable
{
    // Skills start a battle on their full cooldown (14 s for the artillery). The first shot comes
    // after at least 15 s of battle at 60 frames a second (more on a slower machine, where every
    // frame is longer); the drag happens between the first and the second shot, the release
    // between the second and the third, and the shells (0.75 s to 1.75 s after the cast) land
    // well before the third. The match lasts 120 s, past the last shot at any frame rate above 15.
    private const int ReadyFrame = 1200;
    private const int DragFrame = 1320;
    private const int ImpactFrame = 1420;
    private const int LastFrame = 1450;

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-skill-").FullName;

    [SkippableFact]
    public void Dragging_the_artillery_button_onto_the_field_shows_the_circle_and_the_release_fires_the_strike()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var shots = Shots("KORVANE_SKILL_SHOTS", folder);
        var ready = shots.Shot("1-ready.png");
        var dragging = shots.Shot("2-dragging.png");
        var impact = shots.Shot("3-impact.png");
        var last = shots.Shot("4-last.png");

        WriteReturningPlayer(dataFolder);

        var (process, output) = GameProcess.StartUnderXvfb(
            new[]
            {
                "--frames", $"{LastFrame}", "--screenshot", last,
                "--screenshot-at", $"{ReadyFrame}", ready, "--screenshot-at", $"{DragFrame}", dragging, "--screenshot-at", $"{ImpactFrame}", impact,
            },
            dataFolder,
            displayFile);
        var button = SkillButtonPoint;
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var display = ReadDisplay(displayFile);
            MoveTo(display, FromBottomCentre(MainMenuBuilder.BattleButtonCenter));
            Thread.Sleep(300);
            RunXdotool(display, "click", "1");
            GameProcess.WaitForOutput(process, output, "Loaded scene 'GameScene'");

            // The enemy attacks while the skill cools down: the player's squads hold it off, as a player's would.
            for (var tap = 0; !File.Exists(ready); tap++)
            {
                Assert.False(process.HasExited, "The game ended before the skill was ready.");
                MoveTo(display, FromBottomCentre(BattleHudBuilder.SlotCenter(tap % 3)));
                RunXdotool(display, "click", "1");
                Thread.Sleep(600);
            }

            // Energy for the strike, whatever the squads spent (the fill-energy debug key).
            RunXdotool(display, "key", "--delay", "0", "x");
            MoveTo(display, button);
            Thread.Sleep(100);
            RunXdotool(display, "mousedown", "1");
            Thread.Sleep(100);
            foreach (var step in new[] { 0.25f, 0.5f, 0.75f, 1f })
            {
                MoveTo(display, Vector2.Lerp(button, Target, step));
                Thread.Sleep(60);
            }

            Assert.False(File.Exists(dragging), $"The drag came after frame {DragFrame}, whose screenshot should show it; the machine is too slow for this run.");
            WaitForFile(dragging, process);
            RunXdotool(display, "mouseup", "1");
            Assert.False(File.Exists(impact), $"The release came after frame {ImpactFrame}, whose screenshot should show the strike; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
            Assert.True(log.Split("Loaded scene 'MainMenuScene'").Length == 2, "The battle ended before the last shot; the shots show the menu, not the strike.");
        }

        var readyShot = PngReader.Read(ready);
        var dragShot = PngReader.Read(dragging);
        var impactShot = PngReader.Read(impact);

        // The white target circle around the pointer: its rim is new in the drag's shot.
        var around = new Rect(Target.X - 90f, Target.Y - 60f, 180f, 120f);
        Assert.True(WhitePixels(dragShot, around) > WhitePixels(readyShot, around) + 60, "No white target circle followed the pointer.");

        // The button goes onto its cooldown: a dark fill and a countdown cover the ready icon.
        var buttonBox = new Rect(button.X - 50f, button.Y - 50f, 100f, 100f);
        Assert.True(ChangedPixels(readyShot, impactShot, buttonBox) > 800, "The skill button did not go onto its cooldown; the release did not cast.");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Vector2 SkillButtonPoint => FromBottomCentre(new Vector2(BattleHudBuilder.FirstSkillButtonX, BattleHudBuilder.HandBottom + (BattleHudBuilder.SlotHeight / 2f)));

    /// <summary>A point of the road between the trenches, well inside the skill target area.</summary>
    private static Vector2 Target => new(900f, 370f);

    private static int WhitePixels(PngImage image, Rect box)
    {
        var count = 0;
        for (var y = (int)box.Y; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                var p = image.Pixel(x, y);
                if (p[0] > 225 && p[1] > 225 && p[2] > 225)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
