using Korvane.Battle;

namespace Korvane.Tests.Battle.Soak;

/// <summary>
/// Whole classic battles of bot against bot, each from its own seed: every one reaches its end
/// without a logged exception (the runner fails on one), within its timer, and nothing is ever
/// left below zero health. Both bots fight: each deploys squads and casts skills.
/// </summary>
public sealed class BotBattleSoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Profile = "bot_standard";

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 5, 8, 13, 21, 34, 55, 89, 144, 233 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_bot_against_bot_battle_plays_to_its_end_within_its_timer(int seed)
    {
        var outcome = BotBattleRunner.Run(seed, Profile, Profile);
        output.WriteLine(outcome.ToString());

        // The timer counts down in whole frames of rounded floats, so it may run out one frame late.
        Assert.True(outcome.Seconds <= outcome.MatchDuration + (1.01f * BotBattleRunner.DefaultFrameTime), $"Seed {seed} ran {outcome.Seconds} s past its {outcome.MatchDuration} s timer.");
        Assert.True(outcome.LowestHealth >= 0f, $"Seed {seed} left something at {outcome.LowestHealth} health.");
        Assert.True(outcome.Plays.Left > 0 && outcome.Plays.Right > 0, $"Seed {seed}: a bot deployed nothing: {outcome}");
        Assert.True(outcome.Casts.Left > 0 && outcome.Casts.Right > 0, $"Seed {seed}: a bot cast no skill: {outcome}");
        Assert.True(outcome.End == BotBattleEnd.Draw ? outcome.Winner is null : outcome.Winner is not null, $"Seed {seed}: {outcome}");
        if (outcome.End == BotBattleEnd.Bunker)
        {
            Assert.True(outcome.LowestHealth <= 0f, $"Seed {seed} ended by a bunker that never fell: {outcome}");
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_bot_battle()
    {
        Assert.Equal(BotBattleRunner.Run(7, Profile, Profile), BotBattleRunner.Run(7, Profile, Profile));
    }
}
