/*
 * Exercises the trophy road inside a started main menu scene: where it scrolls, what can be
 * claimed, how claims pay out, and which content or wiring it refuses. Most tests go through
 * OpenRoad, which installs test arenas with UseArenas, starts the scene from a save written as
 * JSON, and clicks the arena bar; the tests of a refused start call MainMenuTestScene.Start
 * themselves. Content has to be in place before the scene starts. Nodes then gives the reward
 * views to search by id, and Tap clicks one. Dispose ends the scene and puts back the content,
 * which is replaced through static state.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Scenes.Menu;
using Korvane.Testing;
using Korvane.Tests.Meta.UI.MainMenu;
using static Korvane.Tests.Meta.ProgressionConfigs;

namespace Korvane.Tests.Meta.UI.TrophyRoad;

/// <summary>
/// The trophy road opened from the main menu, over arenas at 0, 300 and 700 trophies: 50 coins and
/// a silver chest on the road to the second, three coin rewards on the road to the third.
/// </summary>
public sealed class TrophyRoadMenuTests : IDisposable
{
    /// <summary>
    /// The chestConfig value matches the silver.json that UseArenas adds to the content; the two
    /// have to stay in step.
    /// </summary>
    private const string SilverChest = """{"type":"SilverChest","amount":1,"chestConfig":"silver"}""";

    /// <summary>
    /// Null until OpenRoad or the test itself starts the scene, so code that writes fixture! may
    /// only run after that.
    /// </summary>
    private SceneFixture? fixture;

    /// <summary>
    /// Runs after each test case, as xUnit builds a new instance for each. The fixture is still
    /// null if a test failed before its scene started, hence the null check.
    /// </summary>
    public void Dispose()
    {
        fixture?.Dispose();
        GameContent.RestoreShipped();
    }

    /// <summary>Trophies, the rewards already claimed, and where the road scrolls to: the furthest claimable reward, else the current arena.</summary>
    public static TheoryData<int, string[], string> Focuses => new()
    {
        { 350, Array.Empty<string>(), "arena:2:300" },
        { 350, new[] { "road:2:0:300:0", "road:2:0:300:1", "arena:2:300" }, "arena 2" },
        { 450, Array.Empty<string>(), "road:3:300:700:0" },
        { 650, new[] { "road:3:300:700:2" }, "road:3:300:700:1" },
        { 900, Array.Empty<string>(), "arena:3:700" },
        { 0, Array.Empty<string>(), "arena 1" },
    };

    /// <summary>
    /// At 450 trophies the only reward reached on the road to the third arena is the one at 300 +
    /// 400 / 4 = 400, so index 0 is the furthest claimable. At 650 those at 400, 500 and 600 are
    /// reached, but the last is already claimed, which leaves index 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Focuses))]
    public void Opening_the_road_centres_the_furthest_claimable_reward_or_else_the_current_arena(int trophies, string[] claimed, string expected)
    {
        var road = OpenRoad(trophies, claimed);
        var scroll = road.RoadScrollView!;
        // Starts from the right end for the first arena and from the left end otherwise, so the
        // road has to move and cannot pass by already standing at the target.
        scroll.HorizontalNormalizedPosition = expected == "arena 1" ? 1f : 0f;
        fixture!.Step();

        // This only requests the scroll, which is carried out in later frames: the flag is up
        // before the steps and has to be down after them.
        road.FocusLastAvailableItem();
        Assert.True(road.IsFocusPending);
        fixture.Step(3);

        Assert.False(road.IsFocusPending);
        // Arena names have a space and count from one: "arena 2" is cut to "2" and picks
        // MilestoneViews[1]. An id such as "arena:2:300" has a colon there and is looked up among
        // the reward nodes instead.
        var target = expected.StartsWith("arena ", StringComparison.Ordinal)
            ? road.MilestoneViews[int.Parse(expected[6..], System.Globalization.CultureInfo.InvariantCulture) - 1].GameObject.RequireComponent<RectTransform>()
            : Nodes(road).Single(node => node.ResolvedRewardId == expected).GameObject.RequireComponent<RectTransform>();
        var viewport = scroll.Viewport!.ScreenBounds(null);
        var bounds = target.ScreenBounds(null);
        Assert.True(bounds.X >= viewport.X && bounds.X + bounds.Width <= viewport.X + viewport.Width, expected + " is out of sight.");
        var position = scroll.HorizontalNormalizedPosition;
        // Away from both ends the scroll had room to centre the target, so the two centres must
        // agree to within one unit.
        if (position is > 0.001f and < 0.999f)
        {
            Assert.Equal(viewport.Center.X, bounds.Center.X, 1f);
        }
        else
        {
            // The road stops at its ends, so a target near one cannot come to the middle.
            Assert.Equal(position < 0.5f, bounds.Center.X < viewport.Center.X);
        }
    }

    /// <summary>Claims made, then what the tutorials' searches find first: any reward, an arena reward, a road reward.</summary>
    public static TheoryData<string[], string?, string?, string?> TutorialSearches => new()
    {
        { Array.Empty<string>(), "arena:2:300", "arena:2:300", "road:2:0:300:0" },
        { new[] { "arena:2:300" }, "road:2:0:300:0", null, "road:2:0:300:0" },
        { new[] { "arena:2:300", "road:2:0:300:0", "road:2:0:300:1" }, "road:3:300:700:0", null, "road:3:300:700:0" },
        { new[] { "arena:2:300", "road:2:0:300:0", "road:2:0:300:1", "road:3:300:700:0" }, null, null, null },
    };

    /// <summary>
    /// With 450 trophies four rewards are reached, at 100, 200, 300 and 400. The arena reward at
    /// 300 is found before the cheaper road rewards. The last row claims all four, and the next
    /// reward, at 500, is out of reach, so the three searches must come back empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(TutorialSearches))]
    public void The_tutorial_search_finds_arena_rewards_first_then_the_road_in_order(string[] claimed, string? first, string? arena, string? road)
    {
        var menu = OpenRoad(450, claimed);
        var nodes = Nodes(menu).ToList();

        Assert.Equal(first is not null, menu.TryGetFirstClaimableRewardTarget(out var target, out var button));
        // When nothing should be found, the guard on first keeps a node without a ClaimTarget from
        // matching a null target.
        Assert.Equal(first, nodes.SingleOrDefault(node => first is not null && node.ClaimTarget == target)?.ResolvedRewardId);
        // Target and button have to belong to the same node, or both be null.
        Assert.Equal(target is null ? null : nodes.Single(node => node.ClaimTarget == target).ClaimButton, button);
        Assert.Equal(arena, menu.TryGetFirstClaimableArenaReward(out var arenaNode) ? arenaNode.ResolvedRewardId : null);
        Assert.Equal(road, menu.TryGetFirstClaimableRoadReward(out var roadNode) ? roadNode.ResolvedRewardId : null);
    }

    /// <summary>
    /// False runs on the test arenas and true on the shipped ones, so the shipped content is held
    /// to the same layout rules.
    /// </summary>
    public static TheoryData<bool> Contents => new() { false, true };

    [Theory]
    [MemberData(nameof(Contents))]
    public void The_road_shows_every_reward_at_the_requirement_the_arena_bar_gives_it(bool shipped)
    {
        var road = OpenRoad(0, Array.Empty<string>(), shipped);
        var arenas = G.Player!.Arenas;

        // Slots a line does not need are inactive and drop out here, as does the first arena's
        // node, which Collect leaves out. Nodes lists arena rewards before road rewards while
        // Collect follows the road, so both sides are sorted before they are compared.
        var shown = Nodes(road).Where(node => node.GameObject.ActiveSelf)
            .Select(node => (node.ResolvedRewardId!, int.Parse(node.RequiredTrophiesText!.Content, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(TrophyRoadRewardIds.Collect(arenas).Select(reward => (reward.RewardId, reward.RequiredTrophies)).Order(), shown.Order());

        // Each milestone stands on its line where the line's fill reaches its requirement.
        for (var k = 0; k < road.ProgressionLines.Count; k++)
        {
            var line = road.ProgressionLines[k].GameObject.RequireComponent<RectTransform>().ScreenBounds(null);
            // Line k leads from the arena at index k to the one at k + 1, and GetSegment takes the
            // index of the arena at the end.
            var (from, to) = TrophyRoadRewardIds.GetSegment(arenas, k + 1);
            foreach (var slot in road.ProgressionLines[k].RewardViews.Where(slot => slot.GameObject.ActiveSelf))
            {
                var required = int.Parse(slot.RequiredTrophiesText!.Content, System.Globalization.CultureInfo.InvariantCulture);
                var x = slot.GameObject.RequireComponent<RectTransform>().ScreenBounds(null).Center.X;
                // The cast keeps this from being an integer division, which would give 0. A reward
                // at 400 on the line from 300 to 700 gives 100 / 400, so its centre must stand a
                // quarter of the way along.
                Assert.Equal((required - from) / (float)(to - from), (x - line.X) / line.Width, 0.001f);
            }
        }
    }

    /// <summary>
    /// OpenRoad puts Coins(100) first on the road to the second arena. Its two milestones divide 0
    /// to 300 at 100 and 200, so 350 trophies reach this one.
    /// </summary>
    [Fact]
    public void A_coin_reward_claimed_on_the_road_pays_once_flies_to_the_counter_and_shows_claimed()
    {
        var road = OpenRoad(350, Array.Empty<string>());
        var node = Nodes(road).Single(view => view.ResolvedRewardId == "road:2:0:300:0");
        var player = G.Player!;
        Assert.True(node.IsPulsing);

        Tap(road, node);
        Assert.Equal(100, G.Resources!.Coins);
        Assert.True(player.IsTrophyRoadRewardClaimed("road:2:0:300:0"));
        Assert.True(road.RewardFlyer.ActiveIconCount > 0);
        Assert.True(node.ClaimedCover!.ActiveSelf);
        Assert.False(node.CanClaimCurrentReward);
        Assert.False(node.IsPulsing);
        // The bar on the road exposes its own list of claimable rewards, which has to drop the
        // claimed one as well.
        Assert.DoesNotContain(road.ArenaBar!.ClaimableRewards, reward => reward.RewardId == "road:2:0:300:0");

        // Clicks the claimed node again: the balance must stay at 100 and not become 200.
        Tap(road, node);
        Assert.Equal(100, G.Resources.Coins);
    }

    /// <summary>
    /// Unlike a coin reward, a tapped chest is not claimed at once. The tap raises
    /// ChestClaimRequested and brings up the chest screen, and the node stays claimable until the
    /// chest there is clicked.
    /// </summary>
    [Fact]
    public void A_chest_reward_opens_the_chest_screen_over_the_road_and_is_claimed_only_when_opened()
    {
        var road = OpenRoad(350, Array.Empty<string>());
        var controller = MainMenuTestScene.Controller(fixture!);
        var chests = controller.ChestMenu!;
        var node = Nodes(road).Single(view => view.ResolvedRewardId == "road:2:0:300:1");
        var requests = new List<(string, int, TrophyRoadRewardType)>();
        road.ChestClaimRequested += (id, required, reward) => requests.Add((id, required, reward.Type));

        Tap(road, node);

        Assert.Equal(new[] { ("road:2:0:300:1", 200, TrophyRoadRewardType.SilverChest) }, requests);
        Assert.True(chests.IsVisible);
        Assert.True(road.IsVisible);
        Assert.False(G.Player!.IsTrophyRoadRewardClaimed("road:2:0:300:1"));
        Assert.True(node.CanClaimCurrentReward);
        Assert.Equal(0, G.Resources!.Coins);

        // Opening claims it; closing the chest screen leaves the road where it was, the node claimed.
        fixture!.Click(chests.ChestTarget.ScreenBounds(null).Center);
        Assert.True(G.Player.IsTrophyRoadRewardClaimed("road:2:0:300:1"));
        fixture.Click(chests.BackTarget.ScreenBounds(null).Center);
        fixture.Step(3);
        Assert.False(chests.IsVisible);
        Assert.True(road.IsVisible);
        Assert.False(node.CanClaimCurrentReward);
        // The road is still showing once the chest screen has closed, and that alone keeps the
        // tutorial surface unavailable.
        Assert.False(controller.IsTutorialSurfaceAvailable);
    }

    /// <summary>
    /// One reward more than RewardSlots is the smallest count that does not fit. The message speaks
    /// of arena 3 because UseArenas keeps arena_1 ahead of the two given here.
    /// </summary>
    [Fact]
    public void The_road_refuses_content_whose_line_cannot_show_every_milestone_reward()
    {
        var rewards = string.Join(",", Enumerable.Repeat(Coins(10), TrophyRoadLineBuilder.RewardSlots + 1));
        UseArenas(Arena(300, "\"displayName\":\"Mud Flats\",\"arenaReward\":" + Coins(150)), Arena(700, "\"displayName\":\"Crowded Ridge\",\"arenaReward\":" + Coins(250) + ",\"milestoneRewards\":[" + rewards + "]"));

        // The failure happens while the scene starts, before the fixture is returned, so the
        // expected exception has to be announced through the callback.
        fixture = MainMenuTestScene.Start(
            "{\"trophies\":0}",
            expect: f => f.ExpectLoggedException<InvalidOperationException>(
                "TrophyRoadMenu 'TrophyRoadMenu' cannot show every milestone reward of arena 3 'Crowded Ridge': it has 5, but a road line has 4 reward slots."));

        var road = MainMenuTestScene.Controller(fixture).TrophyRoadMenu!;
        // The refusal must come before anything is built, leaving no milestone views behind.
        Assert.False(road.IsInitialized);
        Assert.Empty(road.MilestoneViews);
    }

    [Fact]
    public void Back_and_the_main_arena_bar_close_and_open_the_road()
    {
        var road = OpenRoad(350, Array.Empty<string>());
        var controller = MainMenuTestScene.Controller(fixture!);
        Assert.False(controller.IsTutorialSurfaceAvailable);

        fixture!.Click(road.BackTarget.ScreenBounds(null).Center);
        Assert.False(road.IsVisible);
        Assert.True(controller.IsTutorialSurfaceAvailable);

        // Another screen hides the road on its way in, and the scroll it was about to make with it.
        controller.OpenTrophyRoad();
        // No frame is stepped before OpenCards, so the focus scroll is still waiting when the road
        // gets hidden.
        Assert.True(road.IsFocusPending);
        controller.OpenCards();
        Assert.False(road.IsVisible);
        Assert.False(road.IsFocusPending);
    }

    [Theory]
    [InlineData("line template", "TrophyRoadMenu 'TrophyRoadMenu' requires all UI and template references.")]
    [InlineData("flyer", "TrophyRoadMenu 'TrophyRoadMenu' requires all UI and template references.")]
    [InlineData("content root", "TrophyRoadMenu 'TrophyRoadMenu' requires its content root to be the scroll view's content.")]
    public void A_misconfigured_road_says_what_is_wrong_when_the_menu_starts(string fault, string message)
    {
        fixture = MainMenuTestScene.Start(
            "{\"trophies\":0}",
            tweak: controller =>
            {
                var road = controller.TrophyRoadMenu!;
                switch (fault)
                {
                    case "line template": road.LineTemplate = null; break;
                    case "flyer": road.RewardFlyerReference = null; break;
                    // Covers "content root". The viewport is a real transform but not the scroll
                    // view's content, so this case passes the check for missing references and
                    // fails the later one.
                    default: road.ContentRoot = road.RoadScrollView!.Viewport; break;
                }
            },
            expect: f => f.ExpectLoggedException<InvalidOperationException>(message));

        Assert.False(MainMenuTestScene.Controller(fixture).TrophyRoadMenu!.IsInitialized);
    }

    /// <summary>
    /// Gives the arena rewards first, the first arena's included, then the slots of each line
    /// whether used or not. Callers should pick by ResolvedRewardId or ActiveSelf, not by position.
    /// </summary>
    private static IEnumerable<TrophyRoadRewardView> Nodes(TrophyRoadMenu road) =>
        road.MilestoneViews.Select(milestone => milestone.ArenaRewardView!).Concat(road.ProgressionLines.SelectMany(line => line.RewardViews));

    /// <summary>
    /// Sets up after.Length + 1 arenas: arena_1 keeps its shipped file and the first JSON given
    /// becomes arena_2, so two arguments make arena_1 to arena_3. Only the arenas array of the
    /// shipped progression config is swapped; its other settings stay.
    /// </summary>
    private static void UseArenas(params string[] after)
    {
        var shippedConfig = JsonNode.Parse(File.ReadAllText(Path.Combine(Korvane.Engine.Assets.ContentLocator.FindContentRoot(), ConfigPath)))!.AsObject();
        shippedConfig["arenas"] = new JsonArray(Enumerable.Range(1, after.Length + 1).Select(i => (JsonNode)JsonValue.Create("arena_" + i)!).ToArray());
        var files = new List<(string, string)>
        {
            (ConfigPath, shippedConfig.ToJsonString()),
            ("meta/chests/silver.json", """{"$type":"ChestRewardConfig","closedSprite":"chest_silver_closed","openedSprite":"chest_silver_opened"}"""),
        };
        files.AddRange(after.Select((json, i) => ("meta/arenas/arena_" + (i + 2) + ".json", json)));
        GameContent.Replace(TestAssets.ShippedContentWith(files.ToArray()));
    }

    // Scrolls the node to the middle first, as a player would drag it into view.
    private void Tap(TrophyRoadMenu road, TrophyRoadRewardView node)
    {
        var scroll = road.RoadScrollView!;
        scroll.NormalizedPosition = TrophyRoadMenu.CalculateFocusedScrollPosition(scroll, node.GameObject.RequireComponent<RectTransform>());
        // The bounds are read after the scroll has moved, since the node's place on the screen
        // moves with it.
        fixture!.Click(node.ClaimTarget!.ScreenBounds(null).Center);
        fixture.Step();
    }

    /// <summary>The main menu of a player with <paramref name="trophies"/>, the road opened by a click on the main arena bar.</summary>
    private TrophyRoadMenu OpenRoad(int trophies, string[] claimed, bool shipped = false)
    {
        if (!shipped)
        {
            UseArenas(
                Arena(300, "\"displayName\":\"Mud Flats\",\"arenaReward\":" + Coins(150) + ",\"milestoneRewards\":[" + Coins(100) + "," + SilverChest + "]"),
                Arena(700, "\"displayName\":\"Ruined Village\",\"arenaReward\":" + Coins(250) + ",\"milestoneRewards\":[" + Coins(80) + "," + Coins(100) + "," + Coins(120) + "]"));
        }

        // Without claims the key is left out altogether; with one, the save reads
        // {"trophies":350,"claimedTrophyRoadRewardIds":["road:2:0:300:0"]}.
        var claims = claimed.Length == 0 ? string.Empty : ",\"claimedTrophyRoadRewardIds\":[" + string.Join(",", claimed.Select(id => "\"" + id + "\"")) + "]";
        fixture = MainMenuTestScene.Start("{\"trophies\":" + trophies + claims + "}");
        var controller = MainMenuTestScene.Controller(fixture);
        var road = controller.TrophyRoadMenu!;
        Assert.False(road.IsVisible);

        fixture.Click(controller.ArenaBar!.OpenTarget!.ScreenBounds(null).Center);
        Assert.True(road.IsVisible);
        // Opening also requests a focus scroll. These steps let it finish, so it cannot move the
        // road later under a test's own scrolling and clicks.
        fixture.Step(3);
        return road;
    }
}
