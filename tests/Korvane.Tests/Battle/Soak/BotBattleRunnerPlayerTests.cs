using Korvane.Battle;
using Korvane.Battle.AI;

namespace Korvane.Tests.Battle.Soak;

/// <summary>
/// The runner's stand-ins for people: the tapper plays a human side by tapping cards and nothing
/// else (the side's own trench rules still send rear trenches on), and a "human:" player is a
/// shipped profile at a human's energy rate and card levels.
/// </summary>
public sealed class BotBattleRunnerPlayerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<BattleSide, int> TapperSides => new()
    {
        { BattleSide.LeftPlayer, 3 },
        { BattleSide.RightPlayer, 4 },
    };

    [Theory]
    [MemberData(nameof(TapperSides))]
    public void The_tapper_taps_cards_at_its_pace_and_casts_nothing(BattleSide side, int seed)
    {
        var left = side == BattleSide.LeftPlayer;
        var outcome = BotBattleRunner.Run(seed, left ? BotBattleRunner.Tapper : "bot_tier_1", left ? "bot_tier_1" : BotBattleRunner.Tapper);
        output.WriteLine(outcome.ToString());
        var (plays, casts) = left ? (outcome.Plays.Left, outcome.Casts.Left) : (outcome.Plays.Right, outcome.Casts.Right);

        // A tap at most every 2 s of the running match; energy for well over a dozen cards comes in a match.
        Assert.InRange(plays, 12, (int)(outcome.Seconds / 2f) + 1);
        Assert.Equal(0, casts);
        Assert.True(left ? outcome.Plays.Right > 0 : outcome.Plays.Left > 0, $"The bot facing the tapper deployed nothing: {outcome}");
    }

    [Fact]
    public void A_human_player_is_its_profile_at_a_humans_energy_rate_and_card_levels()
    {
        var shipped = GameContent.Current.Database.Get<BattleBotConfig>("bot_tier_1");
        var human = BotBattleRunner.ResolveProfile(BotBattleRunner.HumanPrefix + "bot_tier_1")!;

        Assert.NotEqual(1f, shipped.EnergyRegenerationMultiplier);
        Assert.True(shipped.RandomizeCardLevels && shipped.MaximumCardLevelReduction > 0, "The test wants a shipped profile that lowers card levels.");
        Assert.Equal((1f, false, 0), (human.EnergyRegenerationMultiplier, human.RandomizeCardLevels, human.MaximumCardLevelReduction));
        Assert.Equal(
            (shipped.AutomaticSkills, shipped.UnitDeploymentEvaluationInterval, shipped.AttackStrengthAdvantage, shipped.MinimumAttackFillRatio, shipped.MaximumCardSavingDuration),
            (human.AutomaticSkills, human.UnitDeploymentEvaluationInterval, human.AttackStrengthAdvantage, human.MinimumAttackFillRatio, human.MaximumCardSavingDuration));
        Assert.Same(shipped, BotBattleRunner.ResolveProfile("bot_tier_1"));
        Assert.Null(BotBattleRunner.ResolveProfile(BotBattleRunner.Tapper));
    }
}
