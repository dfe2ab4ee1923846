using Korvane.Battle;
using Korvane.Battle.Modes;

namespace Korvane.Tests.Battle.Soak;

/// <summary>
/// Whole auto-spawn battles of bot against bot, through drafts, from their seeds to their end
/// without a logged exception (the runner fails on one). Both sides produce and cast, and a seed
/// replays its battle.
/// </summary>
public sealed class AutoSpawnBotBattleSoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Profile = "bot_standard";

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 5 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void An_auto_spawn_bot_battle_plays_through_its_drafts_to_its_end(int seed)
    {
        var outcome = BotBattleRunner.Run(seed, Profile, Profile, mode: BattleGameMode.AutoSpawn);
        output.WriteLine(outcome.ToString());

        Assert.True(outcome.Seconds <= outcome.MatchDuration + (1.01f * BotBattleRunner.DefaultFrameTime), $"Seed {seed} ran {outcome.Seconds} s past its {outcome.MatchDuration} s timer.");
        Assert.True(outcome.LowestHealth >= 0f, $"Seed {seed} left something at {outcome.LowestHealth} health.");
        Assert.True(outcome.Plays.Left > 0 && outcome.Plays.Right > 0, $"Seed {seed}: a side produced nothing: {outcome}");
        Assert.True(outcome.Casts.Left > 0 && outcome.Casts.Right > 0, $"Seed {seed}: a bot cast no skill: {outcome}");
        Assert.True(outcome.End == BotBattleEnd.Draw ? outcome.Winner is null : outcome.Winner is not null, $"Seed {seed}: {outcome}");
    }

    [Fact]
    public void The_same_seed_plays_the_same_auto_spawn_battle()
    {
        Assert.Equal(
            BotBattleRunner.Run(7, Profile, Profile, mode: BattleGameMode.AutoSpawn),
            BotBattleRunner.Run(7, Profile, Profile, mode: BattleGameMode.AutoSpawn));
    }
}
