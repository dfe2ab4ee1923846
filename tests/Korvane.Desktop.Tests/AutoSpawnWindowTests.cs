using Korvane.Desktop;
using Korvane.Engine.Rendering;
using Korvane.Scenes;
using Korvane.Scenes.Menu;
using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player of the auto-spawn cohort in the real window: BATTLE leads into the
/// auto-spawn battle, whose first draft opens at once; an offer is picked with the X pointer, the
/// draft closes and the battle runs on with the recruited squad. Each step is saved as a screenshot.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class AutoSpawnWindowTests : IDisposable
{
    // The search after BATTLE runs 2.5 s, about 150 frames; the draft's shot comes well after the
    // battle is up. The draft waits 20 s of real time for the player, far longer than the frames
    // between its shot and the next one, so a panel gone by then was closed by the pointer's pick.
    private const int MenuFrame = 60;
    private const int DraftFrame = 400;
    private const int PickedFrame = 480;
    private const int LaterFrame = 780;
    private const int LastFrame = 800;

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-autospawn-").FullName;

    [SkippableFact]
    public void Battle_leads_the_auto_spawn_cohort_into_the_draft_and_a_pointer_pick_lets_the_battle_run_on()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var shots = Shots("KORVANE_AUTOSPAWN_SHOTS", folder);
        var menu = shots.Shot("1-menu.png");
        var draft = shots.Shot("2-draft.png");
        var picked = shots.Shot("3-picked.png");
        var later = shots.Shot("4-later.png");
        var last = shots.Shot("5-last.png");

        WriteReturningPlayer(dataFolder);
        var (process, output) = GameProcess.StartUnderXvfb(
            new[]
            {
                "--frames", $"{LastFrame}", "--screenshot", last,
                "--screenshot-at", $"{MenuFrame}", menu, "--screenshot-at", $"{DraftFrame}", draft,
                "--screenshot-at", $"{PickedFrame}", picked, "--screenshot-at", $"{LaterFrame}", later,
            },
            dataFolder,
            displayFile,
            new Dictionary<string, string> { [LoggingAnalyticsSdk.CohortVariable] = "auto_spawn" });
        var offer = FromCentre(AutoSpawnHudBuilder.OfferCenter(0));
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var display = ReadDisplay(displayFile);
            MoveTo(display, FromBottomCentre(MainMenuBuilder.BattleButtonCenter));
            WaitForFile(menu, process);
            RunXdotool(display, "click", "1");

            GameProcess.WaitForOutput(process, output, $"Loaded scene '{AutoSpawnGameScene.Name}'");
            Assert.False(File.Exists(draft), $"The battle came up after frame {DraftFrame}, whose screenshot should show the draft; the machine is too slow for this run.");
            MoveTo(display, offer);
            WaitForFile(draft, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(picked), $"The pick came after frame {PickedFrame}, whose screenshot should show the battle again; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
            Assert.DoesNotContain("Loaded scene 'GameScene'", log, StringComparison.Ordinal);
            Assert.True(log.Split("Loaded scene 'MainMenuScene'").Length == 2, "The battle ended before the last shot.");
        }

        var menuShot = PngReader.Read(menu);
        var draftShot = PngReader.Read(draft);
        var pickedShot = PngReader.Read(picked);
        var laterShot = PngReader.Read(later);
        var whole = new Rect(0f, 0f, Window.X, Window.Y);
        Assert.True(ChangedPixels(menuShot, draftShot, whole) > 20000, "The battle did not replace the menu.");

        // The draft panel stands in the middle of the screen, in the dark colour of the HUD's panels, and is gone after the pick.
        var panel = PanelBox(AutoSpawnHudBuilder.ChoicePanelCenter, AutoSpawnHudBuilder.ChoicePanelSize);
        Assert.True(DarkPixels(draftShot, panel) > panel.Width * panel.Height * 0.6f, "No draft panel covered the middle of the battle.");
        Assert.True(ChangedPixels(draftShot, pickedShot, panel) > 20000, "The draft panel stayed after the pick.");

        // The battle runs on: the timer counts down and the recruited squad comes out onto the field.
        var timer = new Rect((Window.X / 2f) - (105f * Scale), 14f * Scale, 210f * Scale, 76f * Scale);
        Assert.True(ChangedPixels(pickedShot, laterShot, timer) > 20, "The match timer did not move after the draft.");
        var field = new Rect(0f, Window.Y * 0.3f, Window.X, Window.Y * 0.35f);
        Assert.True(ChangedPixels(pickedShot, laterShot, field) > 500, "Nothing moved on the field after the draft.");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A box given by its centre from the canvas's centre and its size, in reference units, in window pixels.</summary>
    private static Rect PanelBox(System.Numerics.Vector2 centre, System.Numerics.Vector2 size)
    {
        var middle = FromCentre(centre);
        return new Rect(middle.X - (size.X * Scale / 2f), middle.Y - (size.Y * Scale / 2f), size.X * Scale, size.Y * Scale);
    }

    private static int DarkPixels(PngImage shot, Rect box)
    {
        var dark = 0;
        for (var y = (int)box.Y; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.X; x < (int)box.Right; x++)
            {
                var p = shot.Pixel(x, y);
                if (p[0] + p[1] + p[2] < 300)
                {
                    dark++;
                }
            }
        }

        return dark;
    }
}
