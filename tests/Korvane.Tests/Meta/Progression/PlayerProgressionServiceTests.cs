using Korvane.Battle;
using Korvane.Meta.Progression;

namespace Korvane.Tests.Meta.Progression;

public sealed class PlayerProgressionServiceTests
{
    [Fact]
    public void A_victory_raises_its_events_in_order_after_the_save()
    {
        using var services = new ServiceSet("""{"trophies":100,"coins":5,"wins":4,"winBattleChestProgress":1}""");
        var texts = new List<string>();
        services.Player.WinsChanged += _ => texts.Add(services.Fixture.StoredText);

        var summary = services.Player.ApplyBattleResult(BattleOutcome.Victory);

        var trophies = services.Player.Trophies;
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

        Assert.Equal(new[] { "Changed" }, services.Events);
        Assert.Equal((100, 5), (services.Player.Trophies, services.Resources.Coins));
        Assert.Equal((BattleOutcome.Draw, 0, 0), (summary.Outcome, summary.TrophyDelta, summary.CoinsDelta));
    }

    [Fact]
    public void A_defeat_never_takes_more_trophies_than_the_player_has()
    {
        using var services = new ServiceSet(
            """{"trophies":5}""",
            """{"$type":"PlayerProgressionConfig","minimumLossTrophies":12,"maximumLossTrophies":12}""");

        var summary = services.Player.ApplyBattleResult(BattleOutcome.Defeat);

        Assert.Equal(0, services.Player.Trophies);
        Assert.Equal(-5, summary.TrophyDelta);
    }

    [Theory]
    [InlineData("""{"$type":"PlayerProgressionConfig"}""", BattleOutcome.Victory, 14, 18)]
    [InlineData("""{"$type":"PlayerProgressionConfig","minimumWinTrophies":18,"maximumWinTrophies":14}""", BattleOutcome.Victory, 14, 18)]
    [InlineData("""{"$type":"PlayerProgressionConfig"}""", BattleOutcome.Defeat, -14, -10)]
    [InlineData("""{"$type":"PlayerProgressionConfig","minimumLossTrophies":14,"maximumLossTrophies":10}""", BattleOutcome.Defeat, -14, -10)]
    public void Every_trophy_change_of_the_inclusive_range_is_reachable(string config, BattleOutcome outcome, int lowest, int highest)
    {
        using var services = new ServiceSet("""{"trophies":100000}""", config);

        var seen = new SortedSet<int>();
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
        Assert.Contains("\"winBattleChestProgress\":1", services.Fixture.StoredText, StringComparison.Ordinal);
    }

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
        services.Player.AddTrophies(int.MaxValue - 25);
        Assert.Throws<OverflowException>(() => services.Player.AddTrophies(1));

        Assert.Equal("amount", zero.ParamName);
        Assert.StartsWith("Trophy amount must be positive.", zero.Message, StringComparison.Ordinal);
        Assert.Equal(int.MaxValue, services.Player.Trophies);
        Assert.Equal(new[] { "TrophiesChanged(25)", "Changed", $"TrophiesChanged({int.MaxValue})", "Changed" }, services.Events);
    }

    [Fact]
    public void Initialisation_needs_its_services_and_a_config()
    {
        using var services = new ServiceSet("{}");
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
        BattleResultTransition.SetPending(summary);

        Assert.True(BattleResultTransition.TryConsume(out var first));
        Assert.False(BattleResultTransition.TryConsume(out var second));

        Assert.Same(summary, first);
        Assert.Null(second);
        Assert.Equal("result", Assert.Throws<ArgumentNullException>(() => BattleResultTransition.SetPending(null!)).ParamName);
    }
}
