/*
 * Checks the arena bar and its reward nodes against a small fixed trophy road in place of the
 * shipped one. StartMenu swaps in test content, starts the menu with a chosen trophy count and
 * perhaps one claimed reward, and returns the menu's bar. Tests then click, claim, add trophies or
 * rebind a node, and read the bar's texts and previews. The misconfiguration test skips StartMenu
 * and loads a scene that holds only a bar. The replaced content is shared static state, so Dispose
 * restores it.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Scenes.Menu;
using Korvane.Testing;
using Korvane.Tests.Meta.UI.MainMenu;
using static Korvane.Tests.Meta.ProgressionConfigs;

namespace Korvane.Tests.Meta.UI.TrophyRoad;

/// <summary>The main menu's arena bar over arenas at 0, 300 and 700 trophies, with 2 and 3 milestone rewards on the road to the second and third.</summary>
public sealed class ArenaBarViewTests : IDisposable
{
    /// <summary>
    /// Assigned by StartMenu or by the test itself, so it may be used only after one of them has
    /// run.
    /// </summary>
    private SceneFixture? fixture;

    public void Dispose()
    {
        fixture?.Dispose();
        // StartMenu replaces content that later tests would otherwise inherit. The fixture goes
        // first, so its scene is torn down before the content changes under it.
        GameContent.RestoreShipped();
    }

    [Fact]
    public void Two_preview_slots_keep_the_arena_reward_in_sight_and_lead_to_the_trophy_road()
    {
        var bar = StartMenu(350);
        var opened = 0;
        bar.OpenRequested += () => opened++;

        // 350 trophies lie between 300 and 700, so the bar shows arena 2 and counts towards 700.
        Assert.Equal(("2", "350/700"), (bar.ArenaNumberText!.Content, bar.TrophyCountText!.Content));
        // The arena reward comes second, ahead of the other milestone. With three claimable
        // rewards and two slots it would otherwise be left out; as it is, the slots show the
        // rewards at 100 and 300 trophies.
        Assert.Equal(new[] { "road:2:0:300:0", "arena:2:300", "road:2:0:300:1" }, bar.ClaimableRewards.Select(reward => reward.RewardId));
        Assert.Equal(MainMenuBuilder.ArenaBarPreviewSlots, bar.RewardPreviews.Count);
        Assert.Equal(new[] { ("road:2:0:300:0", true), ("arena:2:300", true) }, bar.RewardPreviews.Select(preview => (preview!.ResolvedRewardId ?? string.Empty, preview.GameObject.ActiveSelf)));
        Assert.Equal(new[] { "100", "300" }, bar.RewardPreviews.Select(preview => preview!.RequiredTrophiesText!.Content));
        Assert.Same(bar.RewardPreviews[0]!.ClaimTarget, bar.FirstClaimableRewardPreviewTarget);
        Assert.All(bar.RewardPreviews, preview => Assert.True(preview!.IsPulsing));

        // Clicking a preview opens the road and claims nothing, which is why the coins are still 0
        // at the end.
        fixture!.Click(Center(bar.RewardPreviews[1]!.ClaimTarget!));
        Assert.Equal(1, opened);
        var road = MainMenuTestScene.Controller(fixture).TrophyRoadMenu!;
        Assert.True(road.IsVisible);
        // The road is hidden again so that the next click reaches the bar itself.
        road.Hide();
        fixture.Click(Center(bar.OpenTarget!));
        Assert.Equal(2, opened);
        Assert.Equal(0, G.Resources!.Coins);
    }

    [Fact]
    public void Claims_and_trophies_refresh_the_bar_until_nothing_is_left_to_preview()
    {
        var bar = StartMenu(350);
        var player = G.Player!;

        // Iterates over a copy, because each claim refreshes the bar and changes its list of
        // claimable rewards.
        foreach (var reward in bar.ClaimableRewards.ToList())
        {
            Assert.True(player.ClaimTrophyRoadReward(reward.RewardId, reward.RequiredTrophies, reward.Reward));
        }

        Assert.Empty(bar.ClaimableRewards);
        Assert.False(bar.HasClaimableRewardPreview);
        Assert.Null(bar.FirstClaimableRewardPreviewTarget);
        Assert.All(bar.RewardPreviews, preview => Assert.False(preview!.GameObject.ActiveSelf));

        // 350 + 450 = 800 passes the last arena at 700. With no further threshold the bar uses the
        // player's own count as the goal, hence "800/800".
        player.AddTrophies(450);
        Assert.Equal(("3", "800/800"), (bar.ArenaNumberText!.Content, bar.TrophyCountText!.Content));
        Assert.Equal(new[] { "road:3:300:700:0", "arena:3:700" }, bar.RewardPreviews.Select(preview => preview!.ResolvedRewardId));
        // The three milestones and the arena reward of arena 3; those of arena 2 were claimed
        // above.
        Assert.Equal(4, bar.ClaimableRewards.Count);
    }

    [Fact]
    public void A_bar_without_previews_or_open_interaction_shows_only_the_progress()
    {
        var bar = StartMenu(350);
        var opened = 0;
        bar.OpenRequested += () => opened++;
        // The menu has already initialized this bar, so it has to be disposed before Initialize
        // can take different settings.
        bar.Dispose();

        bar.Initialize(false, false);
        // An initialized bar ignores a further Initialize: the checks below still find no previews
        // and a disabled button.
        bar.Initialize(true, true);
        fixture!.Step();

        Assert.Empty(bar.ClaimableRewards);
        Assert.All(bar.RewardPreviews, preview => Assert.False(preview!.GameObject.ActiveSelf));
        Assert.False(bar.OpenButton!.Enabled);
        fixture.Click(Center(bar.OpenTarget!));
        Assert.Equal(0, opened);
        Assert.Equal("350/700", bar.TrophyCountText!.Content);

        bar.Dispose();
        // Refresh needs an initialized bar, and Dispose has ended that state, so it throws instead
        // of drawing old data.
        var failure = Assert.Throws<InvalidOperationException>(bar.Refresh);
        Assert.Equal("ArenaBarView 'ArenaBar' is not initialized yet.", failure.Message);
    }

    [Fact]
    public void Leaving_the_menu_lets_go_of_the_progression_service()
    {
        var bar = StartMenu(350);
        var scenes = fixture!.Runtime.Scenes;
        // A scene without a menu, so that loading it destroys the bar while the player service
        // lives on.
        scenes.Register("Elsewhere", () => new GameObject("Nothing"));

        scenes.LoadScene("Elsewhere");
        fixture.Step(2);
        // Both calls change the player's progress after the bar is gone. A bar that was still
        // subscribed would react to them, so the checks below look for claimable rewards and
        // logged errors.
        G.Player!.AddTrophies(10);
        Assert.True(G.Player.ClaimTrophyRoadReward("arena:2:300", 300, new TrophyRoadReward(TrophyRoadRewardType.Coins, 150)));
        fixture.Step();

        Assert.True(bar.IsDestroyed);
        Assert.False(bar.IsInitialized);
        Assert.Empty(bar.ClaimableRewards);
        fixture.AssertNotLogged(LogLevel.Error);
    }

    [Theory]
    [InlineData(250, false, false, false)] // not reached
    [InlineData(350, false, true, true)] // claimable
    [InlineData(350, true, false, false)] // claimed
    public void A_reward_node_shows_its_state_and_claims_only_while_claimable(int trophies, bool claimed, bool claimable, bool pulsing)
    {
        var bar = StartMenu(trophies, claimed ? "arena:2:300" : null);
        // Borrows the bar's first slot and rebinds it to the arena reward. What decides the state
        // is then whether the trophies reach 300 and whether the id is claimed: 250 falls short,
        // 350 is enough.
        var node = bar.RewardPreviews[0]!;
        var reward = new TrophyRoadReward(TrophyRoadRewardType.Coins, 150);
        var claims = new List<(string, int, int)>();
        // Kept for the last check: deactivating the node must stop the pulse and return it to this
        // scale.
        var scale = node.Transform.LocalScale;

        // The callback only records its arguments and claims nothing from the player, so the list
        // shows exactly what a click passed on.
        node.Bind(G.Player!, "arena:2:300", 300, reward, trophies, (id, required, given) => claims.Add((id, required, given.Amount)));
        node.GameObject.SetActive(true);
        fixture!.Step(10);

        Assert.Equal(claimed, node.ClaimedCover!.ActiveSelf);
        Assert.Equal(claimable, node.ClaimButton!.Interactable);
        Assert.Equal(pulsing, node.IsPulsing);
        Assert.Equal(("150", "300"), (node.CountText!.Content, node.RequiredTrophiesText!.Content));
        fixture.Click(Center(node.ClaimTarget!));
        Assert.Equal(claimable ? new[] { ("arena:2:300", 300, 150) } : Array.Empty<(string, int, int)>(), claims);

        node.GameObject.SetActive(false);
        Assert.False(node.IsPulsing);
        Assert.Equal(scale, node.Transform.LocalScale);
    }

    [Fact]
    public void A_reward_node_refuses_a_bind_without_its_arguments()
    {
        var bar = StartMenu(0);
        var node = bar.RewardPreviews[0]!;
        var player = G.Player!;
        // A default reward is enough here, because each call is refused for one of its arguments.
        var reward = new TrophyRoadReward();

        Assert.Equal("player", Assert.Throws<ArgumentNullException>(() => node.BindNavigation(null!, "arena:2:300", 300, reward, 0, () => { })).ParamName);
        Assert.Equal("rewardId", Assert.Throws<ArgumentException>(() => node.BindNavigation(player, " ", 300, reward, 0, () => { })).ParamName);
        Assert.Equal("reward", Assert.Throws<ArgumentNullException>(() => node.BindNavigation(player, "arena:2:300", 300, null!, 0, () => { })).ParamName);
        Assert.Equal("onClick", Assert.Throws<ArgumentNullException>(() => node.BindNavigation(player, "arena:2:300", 300, reward, 0, null!)).ParamName);
        Assert.Equal("onClaim", Assert.Throws<ArgumentNullException>(() => node.Bind(player, "arena:2:300", 300, reward, 0, null!)).ParamName);
        // The reward is not null this time but holds a type outside the known ones, so the error
        // names rewardType and not reward.
        Assert.Equal("rewardType", Assert.Throws<ArgumentOutOfRangeException>(() => node.BindNavigation(player, "arena:2:300", 300, new TrophyRoadReward((TrophyRoadRewardType)7, 1), 0, () => { })).ParamName);
    }

    /// <summary>
    /// "no service" has no case in the switch below. The bar is left whole, and it fails because
    /// this scene runs without the menu's player service.
    /// </summary>
    [Theory]
    [InlineData("open button", "ArenaBarView 'Bar' requires all UI references.")]
    [InlineData("progress bar", "ArenaBarView 'Bar' requires all UI references.")]
    [InlineData("empty preview", "ArenaBarView 'Bar' has an empty reward preview at index 1.")]
    [InlineData("no service", "ArenaBarView 'Bar' requires an active player progression service.")]
    [InlineData("node sprite", "TrophyRoadRewardView 'RewardPreview0' requires all UI references and reward sprites.")]
    [InlineData("node cover", "TrophyRoadRewardView 'RewardPreview0' requires all UI references and reward sprites.")]
    public void A_misconfigured_bar_or_node_says_what_is_missing(string fault, string message)
    {
        fixture = new SceneFixture(KorvaneGame.Configure);
        ArenaBarView bar = null!;
        // The callback assigns bar, and the lines below use it at once, so they rely on the scene
        // being built by the time LoadScene returns.
        fixture.LoadScene("BarOnly", () =>
        {
            var canvas = RectTransform.Create("Canvas", null);
            canvas.GameObject.AddComponent<Canvas>();
            // Two preview slots are needed so that the "empty preview" case can clear index 1.
            bar = ArenaBarBuilder.Build(canvas, "Bar", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, 2, GameContent.Current.Sprites);
        });
        var node = bar.RewardPreviews[0]!;
        switch (fault)
        {
            case "open button": bar.OpenButton = null; break;
            case "progress bar": bar.ArenaProgressBar = null; break;
            case "empty preview": bar.RewardPreviews[1] = null; break;
            case "node sprite": node.GoldChestIcon = null; break;
            case "node cover": node.ClaimedCover = null; break;
        }

        var failure = Assert.Throws<InvalidOperationException>(() =>
        {
            // The prefix of the fault name picks the object to initialize, so a node's own check
            // is tested directly and not through the bar.
            if (fault.StartsWith("node", StringComparison.Ordinal))
            {
                node.Initialize();
            }
            else
            {
                bar.Initialize(true, true);
            }
        });

        Assert.Equal(message, failure.Message);
        // A failed Initialize must not leave the bar marked as ready. In the node cases the bar
        // was never initialized.
        Assert.False(bar.IsInitialized);
    }

    private static System.Numerics.Vector2 Center(RectTransform rect) => rect.ScreenBounds(null).Center;

    private ArenaBarView StartMenu(int trophies, string? claimed = null)
    {
        var shippedConfig = JsonNode.Parse(File.ReadAllText(Path.Combine(Korvane.Engine.Assets.ContentLocator.FindContentRoot(), ConfigPath)))!.AsObject();
        // Only the arena list of the shipped config is changed. Arenas 2 and 3 get their own files
        // below, while arena_1 keeps its shipped one.
        shippedConfig["arenas"] = new JsonArray("arena_1", "arena_2", "arena_3");
        // Has to come before the menu starts, so that the bar is built over these arenas.
        GameContent.Replace(TestAssets.ShippedContentWith(
            (ConfigPath, shippedConfig.ToJsonString()),
            ("meta/arenas/arena_2.json", Arena(300, "\"arenaReward\":" + Coins(150) + ",\"milestoneRewards\":[" + Coins(50) + "," + Coins(75) + "]")),
            ("meta/arenas/arena_3.json", Arena(700, "\"arenaReward\":" + Coins(250) + ",\"milestoneRewards\":[" + Coins(80) + "," + Coins(100) + "," + Coins(120) + "]"))));
        // The optional claim is spliced in after the trophies: 350 with a claim gives
        // {"trophies":350,"claimedTrophyRoadRewardIds":["arena:2:300"]}, and null adds nothing.
        var claims = claimed is null ? string.Empty : ",\"claimedTrophyRoadRewardIds\":[\"" + claimed + "\"]";
        fixture = MainMenuTestScene.Start("{\"trophies\":" + trophies + claims + "}");
        return MainMenuTestScene.Controller(fixture).ArenaBar!;
    }
}
