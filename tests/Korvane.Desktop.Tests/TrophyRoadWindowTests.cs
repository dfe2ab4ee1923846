/*
 * Plays one claim on the trophy road with a real X pointer and checks it in both the save and the
 * pictures. The game runs under a virtual display and takes screenshots at fixed frames; the test
 * uses the appearance of each picture as its clock, clicking only after one is there and before
 * the next is due. Once the game has exited, ReadAccount reads the coins and claimed rewards from
 * disk, and pairs of screenshots are compared region by region.
 */
using System.Text.Json;
using Korvane.Engine.Rendering;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Scenes.Menu;

using static Korvane.Desktop.Tests.WindowDriver;

namespace Korvane.Desktop.Tests;

/// <summary>
/// A returning player past the second arena's threshold in the real window: the arena bar on the
/// menu opens the trophy road, which has scrolled the second arena's coin reward to the middle; a
/// click on it pays the coins, which fly to the counter, and the reward shows claimed.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class TrophyRoadWindowTests : IDisposable
{
    /// <summary>
    /// These frames must stay in rising order, and each gap has to leave time for a click to arrive
    /// and show its effect. The reward's click has just 30 frames between the road's shot and the
    /// flight's; the last shot comes 90 frames later, when the coins have landed.
    /// </summary>
    private const int MenuFrame = 60;
    private const int RoadFrame = 120;
    private const int FlightFrame = 150;
    private const int LastFrame = 240;

    // The shipped second arena: 300 trophies, 150 coins for reaching it.
    private const string ArenaRewardId = "arena:2:300";
    /// <summary>
    /// Has to agree with the shipped arena data, as the saved balance is compared with it exactly.
    /// </summary>
    private const int ArenaRewardCoins = 150;

    private readonly string folder = Directory.CreateTempSubdirectory("korvane-road-").FullName;

    [SkippableFact]
    public void The_arena_bar_opens_the_trophy_road_where_a_coin_reward_is_claimed_with_the_pointer()
    {
        Skip.If(GameProcess.XvfbRun is null, "xvfb-run is not available to open the game's window.");
        Skip.If(GameProcess.Xdotool is null, "xdotool is not available to move the X pointer.");
        var dataFolder = Path.Combine(folder, "data");
        var displayFile = Path.Combine(folder, "display");
        var shots = Shots("KORVANE_ROAD_SHOTS", folder);
        var menu = shots.Shot("1-menu.png");
        var road = shots.Shot("2-trophy-road.png");
        var flight = shots.Shot("3-coins-flying.png");
        var last = shots.Shot("4-claimed.png");

        // 350 trophies lie past the arena's threshold of 300, so its reward is open to claim from
        // the start.
        WriteReturningPlayer(dataFolder, "\"trophies\":350");

        var (process, output) = GameProcess.StartUnderXvfb(
            new[]
            {
                "--frames", $"{LastFrame}", "--screenshot", last,
                "--screenshot-at", $"{MenuFrame}", menu, "--screenshot-at", $"{RoadFrame}", road, "--screenshot-at", $"{FlightFrame}", flight,
            },
            dataFolder,
            displayFile);
        using (process)
        {
            GameProcess.WaitForOutput(process, output, "Loaded scene 'MainMenuScene'");
            var display = ReadDisplay(displayFile);

            MoveTo(display, FromBottomCentre(MainMenuBuilder.ArenaBarCenter));
            // The pointer is already in place, so the click can follow at once, and the picture is
            // sure to show the menu before it.
            WaitForFile(menu, process);
            RunXdotool(display, "click", "1");
            // If the next picture already exists, the click came too late for it to show anything
            // useful. Failing here names the slow machine instead of leaving a puzzling pixel
            // count later.
            Assert.False(File.Exists(road), $"The click on the arena bar came after frame {RoadFrame}, whose screenshot should show the trophy road; the machine is too slow for this run.");

            MoveTo(display, FromBottomCentre(TrophyRoadMenuBuilder.CentredArenaRewardCenter));
            WaitForFile(road, process);
            RunXdotool(display, "click", "1");
            Assert.False(File.Exists(flight), $"The click on the reward came after frame {FlightFrame}, whose screenshot should show the coins flying; the machine is too slow for this run.");

            var (exitCode, log) = GameProcess.WaitForExit(process, output);
            Assert.True(exitCode == 0, $"The game exited with {exitCode}. Its output:\n{log}");
            Assert.DoesNotContain("EXCEPTION:", log, StringComparison.Ordinal);
        }

        // The save is read only after the game has exited, so the game is no longer writing to it.
        var (coins, claimed) = ReadAccount(dataFolder);
        // The balance must equal the reward alone, so this relies on the player starting without
        // coins and on the claim paying once.
        Assert.Equal(ArenaRewardCoins, coins);
        Assert.Equal(new[] { ArenaRewardId }, claimed);

        var menuShot = PngReader.Read(menu);
        var roadShot = PngReader.Read(road);
        var flightShot = PngReader.Read(flight);
        var lastShot = PngReader.Read(last);
        var whole = new Rect(0f, 0f, Window.X, Window.Y);
        Assert.True(menuShot.DistinctColours() > 8, "The main menu's screenshot is nearly blank.");
        // The threshold is high because the road replaces most of the picture; a small animation
        // on the menu would not reach it.
        Assert.True(ChangedPixels(menuShot, roadShot, whole) > 100000, "The trophy road did not cover the menu.");

        // The coin counter rises, and the claimed reward under the pointer takes its tick.
        var counter = new Rect(Window.X - (284f * Scale), 24f * Scale, 260f * Scale, 76f * Scale);
        Assert.True(ChangedPixels(roadShot, lastShot, counter) > 20, "The coin counter did not show the reward's coins.");
        var reward = FromBottomCentre(TrophyRoadMenuBuilder.CentredArenaRewardCenter);
        // A box of 100 by 120 design units centred on the reward, scaled to the window's pixels.
        var node = new Rect(reward.X - (50f * Scale), reward.Y - (60f * Scale), 100f * Scale, 120f * Scale);
        Assert.True(ChangedPixels(roadShot, lastShot, node) > 200, "The claimed reward looks as it did before the click.");
        // The shots compared are mid-flight and settled, over the top right quarter of the window:
        // coins on their way appear in the first and are gone from the second.
        Assert.True(ChangedPixels(flightShot, lastShot, new Rect(Window.X / 2f, 0f, Window.X / 2f, Window.Y / 2f)) > 200, "No coins were flying to the counter after the claim.");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Coins, string[] Claimed) ReadAccount(string dataFolder)
    {
        using var document = JsonDocument.Parse(new FilePreferencesStore(dataFolder).GetString(PlayerSaveData.PlayerDataKey));
        var root = document.RootElement;
        // A member missing from the save counts as no coins or no claims, so the test then fails
        // on a plain comparison of values rather than on a lookup error.
        var coins = root.TryGetProperty("coins", out var value) ? value.GetInt32() : 0;
        var claimed = root.TryGetProperty("claimedTrophyRoadRewardIds", out var ids) ? ids.EnumerateArray().Select(id => id.GetString() ?? string.Empty).ToArray() : Array.Empty<string>();
        return (coins, claimed);
    }
}
