/*
 * Checks how a trophy count maps to an arena, how Trophy Road rewards are claimed and which arena
 * lists are rejected. The progression and claim tests build a ServiceSet from save JSON, call its
 * Player, and compare results with the recorded events, the stored text or the flush count. The
 * fault tests instead call ValidateArenas on a config loaded by LoadWithChests. Arena levels count
 * from 1, while the list slots named in messages count from 0.
 */
using Korvane.Meta.Progression;
using static Korvane.Tests.Meta.ProgressionConfigs;

namespace Korvane.Tests.Meta.Progression;

public sealed class ArenaProgressionTests
{
    private const string Plain = ServiceSet.DefaultConfig;

    /// <summary>
    /// Thresholds of 0, 300 and 800 trophies give levels 1, 2 and 3. The first arena needs no
    /// reward, but a later one without a reward fails validation.
    /// </summary>
    private static readonly string[] ThreeArenas =
    {
        Arena(0),
        Arena(300, "\"arenaReward\":" + Coins(100)),
        Arena(800, "\"arenaReward\":" + Coins(200)),
    };

    /// <summary>
    /// Progress is the whole trophy count divided by the next requirement, not the way covered
    /// since the last threshold: 300 trophies at level 2 give 300 / 800 = 0.375, not 0. In the last
    /// arena the requirement rises with the trophies, so 900 trophies report 900 and a progress of
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 300, 0f)]
    [InlineData(150, 1, 300, 0.5f)]
    [InlineData(299, 1, 300, 299f / 300f)]
    [InlineData(300, 2, 800, 300f / 800f)]
    [InlineData(799, 2, 800, 799f / 800f)]
    [InlineData(800, 3, 800, 1f)]
    [InlineData(900, 3, 900, 1f)]
    public void Trophies_place_the_player_in_an_arena(int trophies, int level, int nextRequired, float progress)
    {
        using var services = new ServiceSet($$"""{"trophies":{{trophies}}}""", Plain, ThreeArenas);

        var player = services.Player;
        Assert.Equal(level, player.ArenaLevel);
        Assert.Same(player.Arenas[level - 1], player.GetCurrentArena());
        Assert.Equal(level < 3, player.HasNextArena);
        // The level counts from 1, so using it as an index already gives the following arena. The
        // last level has none and expects null.
        Assert.Equal(level < 3 ? player.Arenas[level] : null, player.GetNextArena());
        Assert.Equal(new[] { 0, 300, 800 }[level - 1], player.CurrentArenaRequiredTrophies);
        Assert.Equal(nextRequired, player.NextArenaRequiredTrophies);
        Assert.Equal(progress, player.ArenaProgress, 5);
        // Below the range, a negative count still lands in level 1. Levels just outside 1 to 3
        // give null instead of throwing.
        Assert.Equal(1, player.CalculateArenaLevel(-50));
        Assert.Null(player.GetArena(0));
        Assert.Null(player.GetArena(4));
    }

    [Fact]
    public void Crossing_a_threshold_announces_the_new_arena_after_the_trophies()
    {
        using var services = new ServiceSet("""{"trophies":290}""", Plain, ThreeArenas);

        // 290 + 5 = 295 stays under the threshold and announces trophies only. The second call
        // lands exactly on 300, which already belongs to arena 2.
        services.Player.AddTrophies(5);
        services.Player.AddTrophies(5);

        Assert.Equal(new[] { "TrophiesChanged(295)", "Changed", "TrophiesChanged(300)", "ArenaLevelChanged(2)", "Changed" }, services.Events);
    }

    [Fact]
    public void A_coin_reward_is_paid_once_and_then_refused_with_nothing_changed()
    {
        using var services = new ServiceSet("""{"trophies":350,"coins":20}""", Plain, ThreeArenas);
        var reward = new TrophyRoadReward(TrophyRoadRewardType.Coins, 100);
        // Read after start-up, so that only flushes caused by the claim are counted below.
        var flushes = services.Fixture.Store.FlushCount;

        Assert.True(services.Player.CanClaimTrophyRoadReward("arena:2:300", 300, reward));
        Assert.True(services.Player.ClaimTrophyRoadReward("arena:2:300", 300, reward));

        Assert.Equal(new[] { "CoinsChanged(120)", "TrophyRoadRewardsChanged", "Changed" }, services.Events);
        // The payment and the claim record share one flush, so the coins are not stored in a
        // separate step from the id that blocks a second payment.
        Assert.Equal(flushes + 1, services.Fixture.Store.FlushCount);
        Assert.Contains("\"claimedTrophyRoadRewardIds\":[\"arena:2:300\"]", services.Fixture.StoredText, StringComparison.Ordinal);
        Assert.True(services.Player.IsTrophyRoadRewardClaimed("arena:2:300"));
        // Ids are compared with case, so the same id in capitals counts as unclaimed.
        Assert.False(services.Player.IsTrophyRoadRewardClaimed("ARENA:2:300"));

        var stored = services.Fixture.StoredText;
        services.Events.Clear();
        Assert.False(services.Player.CanClaimTrophyRoadReward("arena:2:300", 300, reward));
        Assert.False(services.Player.ClaimTrophyRoadReward("arena:2:300", 300, reward));
        // This id is still unclaimed; it is refused because it needs 800 trophies and the player
        // has 350.
        Assert.False(services.Player.ClaimTrophyRoadReward("arena:3:800", 800, reward));
        Assert.Equal(stored, services.Fixture.StoredText);
        Assert.Equal(flushes + 1, services.Fixture.Store.FlushCount);
        Assert.Equal(120, services.Resources.Coins);
        Assert.Empty(services.Events);
    }

    [Fact]
    public void A_coin_reward_fills_a_nearly_full_purse_to_the_largest_value()
    {
        // The purse has room for 10 more coins. A reward of 100 fills it to the maximum, the other
        // 90 are lost, and the claim still counts as made.
        using var services = new ServiceSet($$"""{"trophies":350,"coins":{{int.MaxValue - 10}}}""");

        Assert.True(services.Player.ClaimTrophyRoadReward("arena:2:300", 300, new TrophyRoadReward(TrophyRoadRewardType.Coins, 100)));

        Assert.Equal(int.MaxValue, services.Resources.Coins);
        Assert.True(services.Player.IsTrophyRoadRewardClaimed("arena:2:300"));
    }

    [Fact]
    public void A_chest_reward_only_records_its_claim()
    {
        // This database only supplies the chest config that the reward refers to; the services are
        // built without it.
        var database = Database(Plain, ThreeArenas, ("meta/chests/silver.json", """{"$type":"ChestRewardConfig","closedSprite":"a","openedSprite":"b"}"""));
        using var services = new ServiceSet("""{"trophies":350,"coins":20}""");
        var reward = new TrophyRoadReward(TrophyRoadRewardType.SilverChest, 1, database.Get<Korvane.Meta.Chests.ChestRewardConfig>("silver"));

        Assert.True(services.Player.ClaimTrophyRoadReward("road:2:0:300:0", 100, reward));

        // With no coin event and the balance still at 20, the claim shows up only in the reward
        // list; nothing from the chest is paid out by this call.
        Assert.Equal(new[] { "TrophyRoadRewardsChanged", "Changed" }, services.Events);
        Assert.Equal(20, services.Resources.Coins);
    }

    [Fact]
    public void A_claim_needs_an_id_and_a_reward()
    {
        using var services = new ServiceSet("{}");
        var reward = new TrophyRoadReward();

        foreach (var blank in new[] { null, string.Empty, "  " })
        {
            var failure = Assert.Throws<ArgumentException>(() => services.Player.ClaimTrophyRoadReward(blank!, 0, reward));
            Assert.Equal("rewardId", failure.ParamName);
            // Only the start is compared because ArgumentException adds the parameter name to the
            // end of its message.
            Assert.StartsWith("Trophy Road reward id is required.", failure.Message, StringComparison.Ordinal);
        }

        Assert.Equal("reward", Assert.Throws<ArgumentNullException>(() => services.Player.CanClaimTrophyRoadReward("arena:2:300", 0, null!)).ParamName);
        // A missing reward is an argument error, but a reward with an amount of 0 is an invalid
        // operation, and its message names the reward id.
        var invalid = Assert.Throws<InvalidOperationException>(() => services.Player.ClaimTrophyRoadReward("x", 0, new TrophyRoadReward(TrophyRoadRewardType.Coins, 0)));
        Assert.Equal("Trophy Road reward 'x' must have a positive reward amount.", invalid.Message);
    }

    /// <summary>An arena list fault (each arena as JSON, in order) and the message it stops the start-up with.</summary>
    public static TheoryData<string, string[], string> ArenaFaults => new()
    {
        { "no difficulty rules", new[] { Arena(0) }, "PlayerProgressionConfig requires adaptive bot difficulty settings." },
        { "no arena", Array.Empty<string>(), "PlayerProgressionConfig requires at least one arena." },
        { "first arena above 0", new[] { Arena(10) }, "The first arena must require 0 trophies." },
        { "same threshold twice", new[] { Arena(0), Arena(300, Reward(100)), Arena(300, Reward(100)) }, "Arenas must be ordered by strictly increasing trophy requirements." },
        { "falling threshold", new[] { Arena(0), Arena(300, Reward(100)), Arena(200, Reward(100)) }, "Arenas must be ordered by strictly increasing trophy requirements." },
        { "no arena reward", new[] { Arena(0), Arena(300) }, "Arena list slot 1 requires an arena reward." },
        { "blank name", new[] { Arena(0, "\"displayName\":\" \"") }, "Arena list slot 0 requires a display name." },
        { "negative threshold", new[] { Arena(0), Arena(-5, Reward(100)) }, "Arena list slot 1 cannot require a negative trophy count." },
        { "no map", new[] { Arena(0).Replace("\"map\":\"map_arena_1\"", "\"map\":null", StringComparison.Ordinal) }, "Arena list slot 0 requires a battle map." },
        { "no background", new[] { Arena(0).Replace("\"background\":\"background_meadow\"", "\"background\":null", StringComparison.Ordinal) }, "Arena list slot 0 requires a battle background." },
        { "no milestone list", new[] { Arena(0, "\"milestoneRewards\":null") }, "Arena list slot 0 requires a milestone reward list." },
        { "empty milestone", new[] { Arena(0), Arena(300, Reward(100) + ",\"milestoneRewards\":[" + Coins(5) + ",null]") }, "Arena list slot 1 has an empty milestone reward at index 1." },
        { "milestone of no coins", new[] { Arena(0), Arena(300, Reward(100) + ",\"milestoneRewards\":[" + Coins(0) + "]") }, "Arena list slot 1 milestone reward 0 must have a positive reward amount." },
        { "coins with a chest", new[] { Arena(0), Arena(300, "\"arenaReward\":{\"type\":\"Coins\",\"amount\":5,\"chestConfig\":\"silver\"}") }, "Arena list slot 1 arena reward is a Coins reward and must not reference a chest config." },
        { "two chests", new[] { Arena(0), Arena(300, "\"arenaReward\":{\"type\":\"SilverChest\",\"amount\":2,\"chestConfig\":\"silver\"}") }, "Arena list slot 1 arena reward chest reward amount must be exactly 1." },
        { "chest without config", new[] { Arena(0), Arena(300, "\"arenaReward\":{\"type\":\"GoldChest\"}") }, "Arena list slot 1 arena reward requires a chest config." },
        { "silver reward, gold chest", new[] { Arena(0), Arena(300, "\"arenaReward\":{\"type\":\"SilverChest\",\"chestConfig\":\"gold\"}") }, "Arena list slot 1 arena reward expects a Silver chest config, but 'gold' is Gold." },
        { "empty slot", new[] { Arena(0), "null" }, "Arena list contains an empty slot at index 1." },
        { "no bot rules", new[] { Arena(0, "\"botDifficulty\":null") }, "Arena list slot 0 requires bot difficulty settings." },
        { "bots set to lose", new[] { Arena(0), Arena(300, Reward(100) + ",\"botDifficulty\":{\"targetPlayerWinRate\":0.4}") }, "Arena list slot 1 bot difficulty requires a target player win rate between 0.5 and 0.99." },
    };

    [Theory]
    [MemberData(nameof(ArenaFaults))]
    public void A_broken_arena_list_fails_with_its_message(string fault, string[] arenas, string message)
    {
        // Two faults lie in the config itself, so their labels select special JSON: an empty arena
        // list, or null difficulty rules. For the other rows the label only names the case, and
        // the plain config is used with the broken arenas.
        var config = LoadWithChests(fault == "no arena" ? """{"$type":"PlayerProgressionConfig","arenas":[]}""" : fault == "no difficulty rules" ? """{"$type":"PlayerProgressionConfig","botDifficulty":null}""" : Plain, arenas);

        var failure = Assert.Throws<InvalidOperationException>(config.ValidateArenas);

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void An_unknown_reward_type_is_out_of_range_and_initialisation_checks_the_arenas()
    {
        // A numeric type of 7 gets through loading and is stopped only by validation, with a
        // different exception type from the other arena faults.
        var config = LoadWithChests(Plain, Arena(0), Arena(300, "\"arenaReward\":{\"type\":7}"));
        var unknown = Assert.Throws<ArgumentOutOfRangeException>(config.ValidateArenas);
        Assert.Equal("type", unknown.ParamName);
        Assert.StartsWith("Arena list slot 1 arena reward has an unsupported reward type.", unknown.Message, StringComparison.Ordinal);

        // Start-up runs the same validation, so the constructor throws and Dispose is not reached.
        var failure = Assert.Throws<InvalidOperationException>(() => new ServiceSet("{}", Plain, Arena(10)).Dispose());
        Assert.Equal("The first arena must require 0 trophies.", failure.Message);
    }

    /// <summary>
    /// Gives a bare JSON property without braces, so a caller can add more properties after a
    /// comma, such as milestoneRewards.
    /// </summary>
    private static string Reward(int coins) => "\"arenaReward\":" + Coins(coins);

    /// <summary>
    /// Returns the config before its arenas are validated, so the test can trigger and catch the
    /// failure itself. Both chests are in the database because some arenas refer to them by name; a
    /// gold chest under a silver reward must be found first for the mismatch to be reported.
    /// </summary>
    private static PlayerProgressionConfig LoadWithChests(string configJson, params string[] arenas)
    {
        var database = Database(
            configJson,
            arenas,
            ("meta/chests/silver.json", """{"$type":"ChestRewardConfig","closedSprite":"a","openedSprite":"b"}"""),
            ("meta/chests/gold.json", """{"$type":"ChestRewardConfig","type":"Gold","displayName":"Gold Chest","closedSprite":"a","openedSprite":"b"}"""));
        return database.Get<PlayerProgressionConfig>("player_progression");
    }
}
