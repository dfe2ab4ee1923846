/*
 * Checks what battle results, tutorial wins, chest claims and direct trophy gains do to the saved
 * progress. Most tests start a ServiceSet from save JSON, some with a config of their own, call
 * the Player, and compare the ordered events, the stored text or the returned summary. A battle
 * result is saved before its events go out, and the events for single values come before one
 * closing Changed. The last test covers BattleResultTransition, which passes a summary on through
 * static calls.
 */
using System.Text.Json.Nodes;
using Korvane.Battle;
using Korvane.Engine.Storage;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Tutorial;

namespace Korvane.Tests.Meta.Progression;

public sealed class PlayerProgressionServiceTests
{
    [Fact]
    public void A_victory_raises_its_events_in_order_after_the_save()
    {
        using var services = new ServiceSet("""{"trophies":100,"coins":5,"wins":4,"winBattleChestProgress":1}""");
        var texts = new List<string>();
        // The stored text is captured inside the handler. Finding the new win count in it proves
        // that the save was written before the event was raised.
        services.Player.WinsChanged += _ => texts.Add(services.Fixture.StoredText);

        var summary = services.Player.ApplyBattleResult(BattleOutcome.Victory);

        var trophies = services.Player.Trophies;
        // A win adds a random 14 to 18 trophies by default, so 100 becomes 114 to 118 and the
        // expected event is built from the actual count. The coins are fixed: 5 + 80 = 85.
        Assert.InRange(trophies, 114, 118);
        Assert.Equal(
            new[] { "CoinsChanged(85)", $"TrophiesChanged({trophies})", "WinBattleChestProgressChanged(2)", "WinsChanged(5)", "Changed" },
            services.Events);
        Assert.Contains("\"wins\":5", Assert.Single(texts), StringComparison.Ordinal);
        Assert.Equal((BattleOutcome.Victory, trophies - 100, 80), (summary.Outcome, summary.TrophyDelta, summary.CoinsDelta));
    }

    [Fact]
    public void A_defeat_costs_trophies_pays_coins_and_counts_a_loss()
    {
        using var services = new ServiceSet("""{"trophies":100,"losses":2,"winBattleChestProgress":1}""");

        var summary = services.Player.ApplyBattleResult(BattleOutcome.Defeat);

        var trophies = services.Player.Trophies;
        Assert.InRange(trophies, 86, 90);
        // The loss is counted without an event of its own, and the chest counter neither moves nor
        // reports. The default loss of 10 to 14 trophies takes 100 down to 86 to 90.
        Assert.Equal(new[] { "CoinsChanged(40)", $"TrophiesChanged({trophies})", "Changed" }, services.Events);
        Assert.Equal(3, services.Fixture.Data.losses);
        Assert.Equal(1, services.Player.WinBattleChestProgress);
        Assert.Equal((trophies - 100, 40), (summary.TrophyDelta, summary.CoinsDelta));
    }

    [Fact]
    public void A_draw_with_no_coins_raises_only_changed()
    {
        using var services = new ServiceSet("""{"trophies":100,"coins":5}""");

        var summary = services.Player.ApplyBattleResult(BattleOutcome.Draw);

        // Values that did not move raise no event, but the closing Changed still comes.
        Assert.Equal(new[] { "Changed" }, services.Events);
        Assert.Equal((100, 5), (services.Player.Trophies, services.Resources.Coins));
        Assert.Equal((BattleOutcome.Draw, 0, 0), (summary.Outcome, summary.TrophyDelta, summary.CoinsDelta));
    }

    [Fact]
    public void A_defeat_never_takes_more_trophies_than_the_player_has()
    {
        // Equal bounds take chance out and fix the loss at 12. With only 5 trophies the count
        // stops at 0, and the summary reports the 5 really taken.
        using var services = new ServiceSet(
            """{"trophies":5}""",
            """{"$type":"PlayerProgressionConfig","minimumLossTrophies":12,"maximumLossTrophies":12}""");

        var summary = services.Player.ApplyBattleResult(BattleOutcome.Defeat);

        Assert.Equal(0, services.Player.Trophies);
        Assert.Equal(-5, summary.TrophyDelta);
    }

    /// <summary>
    /// The second and fourth rows give the bounds in reverse and must reach the same range as the
    /// ordered ones. Losses are configured as positive amounts but reported as negative changes.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"PlayerProgressionConfig"}""", BattleOutcome.Victory, 14, 18)]
    [InlineData("""{"$type":"PlayerProgressionConfig","minimumWinTrophies":18,"maximumWinTrophies":14}""", BattleOutcome.Victory, 14, 18)]
    [InlineData("""{"$type":"PlayerProgressionConfig"}""", BattleOutcome.Defeat, -14, -10)]
    [InlineData("""{"$type":"PlayerProgressionConfig","minimumLossTrophies":14,"maximumLossTrophies":10}""", BattleOutcome.Defeat, -14, -10)]
    public void Every_trophy_change_of_the_inclusive_range_is_reachable(string config, BattleOutcome outcome, int lowest, int highest)
    {
        // The large count keeps the floor at 0 out of play: 200 defeats cost at most 200 * 14 =
        // 2800 trophies.
        using var services = new ServiceSet("""{"trophies":100000}""", config);

        var seen = new SortedSet<int>();
        // Each range holds five values. If they are equally likely, the chance that 200 battles
        // miss one is about 5 * 0.8^200, too small to make the test fail by luck.
        for (var i = 0; i < 200; i++)
        {
            seen.Add(services.Player.ApplyBattleResult(outcome).TrophyDelta);
        }

        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen);
    }

    [Fact]
    public void The_chest_counter_stops_at_the_wins_per_chest()
    {
        using var services = new ServiceSet("""{"winBattleChestProgress":2}""");

        // This win takes the counter from 2 to the default limit of 3. Events are then cleared, so
        // the check below sees only the second win, which finds the counter full and reports no
        // progress.
        services.Player.ApplyBattleResult(BattleOutcome.Victory);
        services.Events.Clear();
        services.Player.ApplyBattleResult(BattleOutcome.Victory);

        Assert.Equal(3, services.Player.WinBattleChestProgress);
        Assert.True(services.Player.WinBattleChestReady);
        Assert.Equal(0, services.Player.WinsToBattleChest);
        Assert.DoesNotContain(services.Events, e => e.StartsWith("WinBattleChestProgressChanged", StringComparison.Ordinal));
    }

    [Fact]
    public void Zero_wins_per_chest_acts_as_one_and_clamps_a_stored_counter()
    {
        using var services = new ServiceSet("""{"winBattleChestProgress":5}""", """{"$type":"PlayerProgressionConfig","winsPerBattleChest":0}""");

        Assert.Equal(1, services.Player.WinsPerBattleChest);
        Assert.Equal(1, services.Player.WinBattleChestProgress);
        // The stored 5 is cut to the limit of 1 and written back without any battle or claim.
        Assert.Contains("\"winBattleChestProgress\":1", services.Fixture.StoredText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Two wins of three are refused and kept, with no event at all. Three are claimed and the
    /// counter starts again at 0.
    /// </summary>
    [Theory]
    [InlineData(2, false, 2)]
    [InlineData(3, true, 0)]
    public void The_win_battle_chest_is_claimed_only_when_full(int progress, bool claimed, int progressAfter)
    {
        using var services = new ServiceSet($$"""{"winBattleChestProgress":{{progress}}}""");

        Assert.Equal(claimed, services.Player.ClaimWinBattleChest());

        Assert.Equal(progressAfter, services.Player.WinBattleChestProgress);
        Assert.Equal(claimed ? new[] { "WinBattleChestProgressChanged(0)", "Changed" } : Array.Empty<string>(), services.Events);
    }

    [Fact]
    public void Trophies_added_outside_a_battle_must_be_positive_and_fit()
    {
        using var services = new ServiceSet("""{"trophies":10}""");

        services.Player.AddTrophies(15);
        var zero = Assert.Throws<ArgumentOutOfRangeException>(() => services.Player.AddTrophies(0));
        // 10 + 15 = 25, so this amount lands exactly on the largest value and the next single
        // trophy overflows. Unlike a battle result, which stops at the limit, a direct gain throws
        // and leaves the count and the events as they were.
        services.Player.AddTrophies(int.MaxValue - 25);
        Assert.Throws<OverflowException>(() => services.Player.AddTrophies(1));

        Assert.Equal("amount", zero.ParamName);
        Assert.StartsWith("Trophy amount must be positive.", zero.Message, StringComparison.Ordinal);
        Assert.Equal(int.MaxValue, services.Player.Trophies);
        Assert.Equal(new[] { "TrophiesChanged(25)", "Changed", $"TrophiesChanged({int.MaxValue})", "Changed" }, services.Events);
    }

    /// <summary>A counter near or at the largest value, the battle result that adds to it, and the config it needs.</summary>
    public static TheoryData<string, int, BattleOutcome, string> CountersAtTheLimit => new()
    {
        { "coins", int.MaxValue, BattleOutcome.Victory, ServiceSet.DefaultConfig },
        { "coins", int.MaxValue - 30, BattleOutcome.Victory, ServiceSet.DefaultConfig },
        { "coins", int.MaxValue, BattleOutcome.Defeat, ServiceSet.DefaultConfig },
        { "coins", int.MaxValue, BattleOutcome.Draw, """{"$type":"PlayerProgressionConfig","coinsPerDraw":10}""" },
        { "wins", int.MaxValue, BattleOutcome.Victory, ServiceSet.DefaultConfig },
        { "losses", int.MaxValue, BattleOutcome.Defeat, ServiceSet.DefaultConfig },
        { "trophies", int.MaxValue, BattleOutcome.Victory, ServiceSet.DefaultConfig },
        { "trophies", int.MaxValue - 3, BattleOutcome.Victory, ServiceSet.DefaultConfig },
        { "winBattleChestProgress", int.MaxValue, BattleOutcome.Victory, """{"$type":"PlayerProgressionConfig","winsPerBattleChest":2147483647}""" },
    };

    [Theory]
    [MemberData(nameof(CountersAtTheLimit))]
    public void A_battle_result_stops_every_counter_at_the_largest_value(string counter, int stored, BattleOutcome outcome, string config)
    {
        using var services = new ServiceSet($$"""{"{{counter}}":{{stored}}}""", config);
        var before = services.Fixture.Data;
        // Copied out as plain numbers before the battle, so the changes below are measured from
        // the start even if the data object itself is updated.
        var (trophies, coins) = (before.trophies, before.coins);

        var summary = services.Player.ApplyBattleResult(outcome);

        var saved = JsonNode.Parse(services.Fixture.StoredText)!;
        Assert.Equal(int.MaxValue, saved[counter]!.GetValue<int>());
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
        // The summary must give the change after capping. With coins 30 below the limit, a victory
        // worth 80 reports 30.
        Assert.Equal((outcome, saved["trophies"]!.GetValue<int>() - trophies, saved["coins"]!.GetValue<int>() - coins), (summary.Outcome, summary.TrophyDelta, summary.CoinsDelta));
        // A purse that was already full has a change of 0, and then CoinsChanged must be absent.
        Assert.Equal(summary.CoinsDelta != 0, services.Events.Contains($"CoinsChanged({coins + summary.CoinsDelta})"));
        Assert.Equal("Changed", services.Events[^1]);
    }

    [Fact]
    public void A_won_tutorial_is_completed_and_counted_as_a_victory_in_one_save()
    {
        using var services = new ServiceSet("""{"trophies":100}""");
        var flushes = services.Fixture.Store.FlushCount;

        var summary = services.Player.ApplyTutorialVictory(services.Tutorials, TutorialIds.FirstBattle);

        // Completing the tutorial and counting the victory share one flush, so the store does not
        // receive one without the other.
        Assert.Equal(flushes + 1, services.Fixture.Store.FlushCount);
        var saved = PlainJson.Deserialize<PlayerSaveData>(services.Fixture.StoredText);
        Assert.Equal(new[] { TutorialIds.FirstBattle }, saved.completedTutorialIds);
        Assert.Equal((1, 80), (saved.wins, saved.coins));
        Assert.NotNull(summary);
        Assert.Equal((BattleOutcome.Victory, saved.trophies - 100, 80), (summary.Outcome, summary.TrophyDelta, summary.CoinsDelta));
        Assert.Equal(
            new[] { "Completed(battle.first)", "CoinsChanged(80)", $"TrophiesChanged({saved.trophies})", "WinBattleChestProgressChanged(1)", "WinsChanged(1)", "Changed" },
            services.Events);
    }

    [Fact]
    public void A_tutorial_won_again_is_no_victory_and_saves_nothing()
    {
        using var services = new ServiceSet("""{"completedTutorialIds":["battle.first"],"trophies":100}""");
        var stored = services.Fixture.StoredText;
        var flushes = services.Fixture.Store.FlushCount;

        // The save already lists this tutorial, so the call returns null in place of a summary and
        // pays nothing again.
        Assert.Null(services.Player.ApplyTutorialVictory(services.Tutorials, TutorialIds.FirstBattle));

        Assert.Equal((flushes, stored), (services.Fixture.Store.FlushCount, services.Fixture.StoredText));
        Assert.Empty(services.Events);
        Assert.Equal("tutorials", Assert.Throws<ArgumentNullException>(() => services.Player.ApplyTutorialVictory(null!, TutorialIds.FirstBattle)).ParamName);
    }

    [Fact]
    public void Initialisation_needs_its_services_and_a_config()
    {
        using var services = new ServiceSet("{}");
        // A fresh component is needed because the one in the set is already initialised. It has no
        // config, yet a null service is reported first, so the arguments are checked before the
        // config.
        var player = services.Player.GameObject.AddComponent<PlayerProgressionService>();

        Assert.Equal("saveService", Assert.Throws<ArgumentNullException>(() => player.Initialize(null!, services.Resources)).ParamName);
        Assert.Equal("resourceService", Assert.Throws<ArgumentNullException>(() => player.Initialize(services.Fixture.Save, null!)).ParamName);
        Assert.Equal(
            "PlayerProgressionService requires a progression config.",
            Assert.Throws<InvalidOperationException>(() => player.Initialize(services.Fixture.Save, services.Resources)).Message);
    }

    [Fact]
    public void The_result_transition_hands_out_a_summary_once()
    {
        var summary = new BattleRewardSummary(BattleOutcome.Victory, 16, 80);
        BattleResultTransition.SetPending(new BattleRewardSummary(BattleOutcome.Defeat, -12, 40));
        // The second summary replaces the first, so only the latest is handed out. Consuming it
        // empties the slot, and the next attempt returns false with null.
        BattleResultTransition.SetPending(summary);

        Assert.True(BattleResultTransition.TryConsume(out var first));
        Assert.False(BattleResultTransition.TryConsume(out var second));

        Assert.Same(summary, first);
        Assert.Null(second);
        Assert.Equal("result", Assert.Throws<ArgumentNullException>(() => BattleResultTransition.SetPending(null!)).ParamName);
    }
}
