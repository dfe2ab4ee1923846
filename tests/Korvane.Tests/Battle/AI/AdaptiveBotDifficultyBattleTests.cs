/*
 * Runs whole battles through the scene harness to check how adaptive bot difficulty is wired into
 * them. A normal battle must take its bot from the difficulty assignment and write one rated
 * result to the classic record, while the first-battle lesson must use its map's bot and leave
 * that record alone. Both start the menu, step the scene until a battle exists, finish the match
 * by hand and run back to the main menu before reading the save. The last test checks that
 * start-up stops when the progression asset has no difficulty settings.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.AI;

/// <summary>A normal battle plays the tier the player's rating picks and rates its result once; the lesson does neither.</summary>
public sealed class AdaptiveBotDifficultyBattleTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose can release the harness even when an assertion throws
    /// halfway through a test.
    /// </summary>
    private BattleHarness? harness;

    public void Dispose() => harness?.Dispose();

    /// <summary>
    /// A null winner is a draw. Result codes are stored as 0, 1 and 2 for defeat, draw and victory,
    /// and the score is half the code.
    /// </summary>
    [Theory]
    [InlineData(BattleSide.LeftPlayer, 2, 1f)]
    [InlineData(BattleSide.RightPlayer, 0, 0f)]
    [InlineData(null, 1, 0.5f)]
    public void A_normal_battle_plays_the_chosen_tier_and_records_its_result_once(BattleSide? winner, int resultCode, float score)
    {
        var game = harness = new BattleHarness();
        game.StartMenu();
        game.Scene.Step();
        G.BattleModes!.Launch(BattleLaunchMode.Normal);
        game.Scene.Step(2);
        var battle = game.Battle;

        // A first battle plays the current arena's opening tier.
        var assignment = Assert.NotNull(battle.BotDifficultyAssignment);
        var tier = G.Player!.CurrentArenaBotDifficulty.InitialTier;
        // Tiers count from 0 but profile names from 1, hence the added 1.
        Assert.Equal((tier, "bot_tier_" + ((int)tier + 1)), (assignment.Tier, assignment.Profile?.Name));
        Assert.Same(assignment.Profile, battle.RightPlayerSetup!.BotConfig);

        battle.MatchSystem!.Finish(winner);
        game.RunUntilMainMenu(600);
        // Extra steps in the menu give a second recording the chance to show up; the count of 1
        // below rules it out.
        game.Scene.Step(3);

        var record = game.Saved.classicBotDifficulty;
        // A new player's rating of 1050 moves by the provisional step of 48, doubled after a defeat.
        var rating = 1050f + (48f * (resultCode == 0 ? 2f : 1f) * (score - assignment.PredictedPlayerWinRate));
        // With a prediction of 0.5 the rating above comes to 1074 after a win, 1002 after a defeat
        // and 1050 after a draw.
        Assert.Equal((1, 1, (int)tier), (record.completedMatches, record.lastArenaLevel, record.currentTier));
        Assert.Equal(rating, record.playerRating, 2);
        Assert.Equal(new[] { resultCode }, record.recentResults);
        Assert.Equal(0, game.Saved.autoSpawnBotDifficulty.completedMatches);
    }

    [Fact]
    public void The_lesson_plays_its_maps_own_bot_and_rates_nothing()
    {
        // Without a stored document the player is new, so the menu leads straight into the lesson
        // and no launch call is needed.
        var game = harness = new BattleHarness(storedDocument: null);
        game.StartMenu();
        game.Scene.Step();
        var battle = game.Battle;
        Assert.True(battle.IsFirstBattleTutorial);

        Assert.Null(battle.BotDifficultyAssignment);
        Assert.Same(battle.ActiveMapConfig!.BotConfig, battle.RightPlayerSetup!.BotConfig);

        battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        game.RunUntilMainMenu(600);

        var record = game.Saved.classicBotDifficulty;
        // The win is counted in the general save, so the battle did reach its end and the
        // untouched record below means it was not rated. A current tier of -1 is the value before
        // any rated battle.
        Assert.Equal(1, game.Saved.wins);
        Assert.Equal((0, 0, -1), (record.completedMatches, record.lastArenaLevel, record.currentTier));
    }

    [Fact]
    public void Progression_rules_without_difficulty_rules_stop_the_start_up()
    {
        using var fixture = new SaveFixture("{}");
        var resources = new GameResourceService();
        resources.Initialize(fixture.Save);
        var player = new GameObject("Player").AddComponent<PlayerProgressionService>();
        // The asset names its type and nothing else, so the difficulty settings are missing when
        // Initialize looks for them.
        player.Config = TestAssets.Load<PlayerProgressionConfig>("""{"$type":"PlayerProgressionConfig"}""");

        var failure = Assert.Throws<InvalidOperationException>(() => player.Initialize(fixture.Save, resources));

        Assert.Equal("PlayerProgressionConfig requires adaptive bot difficulty settings.", failure.Message);
    }
}
