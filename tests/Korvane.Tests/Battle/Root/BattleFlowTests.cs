/*
 * Follows a classic battle from scene load through its clock, surrender or forced finish to the
 * saved result and the main menu. The harness starts the menu, loads the battle and records state
 * changes and the match end as text lines, so the tests can check the order of events as well as
 * the final state. Rewards are measured against a save that starts at 100 trophies and 500 coins,
 * and compared with the progression configuration instead of fixed amounts. What the menu is to
 * show travels separately through BattleResultTransition, which the tests consume once the battle
 * is over.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.Runtime;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Battle.Root;

/// <summary>The classic battle scene from its wake to the return to the main menu, with no units on the field.</summary>
public sealed class BattleFlowTests : IDisposable
{
    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    private static PlayerProgressionConfig Progression => GameContent.Current.Database.Get<PlayerProgressionConfig>(PlayerProgressionConfig.ShippedAssetName);

    /// <summary>
    /// Both configurations are looked up on every access and not stored, so a test that replaces
    /// the content sees its own values here.
    /// </summary>
    private static BattleMatchConfig ShippedMatch => GameContent.Current.Database.Get<BattleMatchConfig>(GameScene.MatchConfigAssetName);

    [Fact]
    public void The_match_runs_frame_by_frame_to_its_timeout_and_through_the_resolution_to_the_menu()
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle();
        Assert.Same(battle, G.Battle);
        Assert.Equal(BattleMatchState.Running, battle.MatchState);

        // The 600 extra frames are ten seconds of slack, so a late finish fails on the frame count
        // below and not on the search limit.
        var frames = game.RunUntilMainMenu(maxFrames: (int)(ShippedMatch.DurationSeconds * 60f) + 600);

        // The timer runs on the frame's scaled time: 60 frames a second for the whole match.
        Assert.InRange(frames, (ShippedMatch.DurationSeconds * 60f) - 1f, (ShippedMatch.DurationSeconds * 60f) + 1f);
        Assert.Equal(BattleMatchState.Finished, battle.MatchState);
        Assert.Equal(0f, battle.RemainingMatchTime);
        // A finished match with a null winner is a draw.
        Assert.Null(battle.Winner);
        Assert.Null(G.Battle);
        Assert.Equal(
            new[]
            {
                "MatchStateChanged(Initializing, Running)",
                "MatchStateChanged(Running, ResolvingTimeout)",
                "MatchStateChanged(ResolvingTimeout, Finished)",
                "MatchEnded(draw) wins=0 losses=0 pendingScene=none",
            },
            game.Events);

        // The wagon never left the centre: a draw, applied and handed to the menu.
        Assert.Equal((100, 500 + Progression.CoinsPerDraw), (game.Saved.trophies, game.Saved.coins));
        // The trophies and coins above are the saved totals; the result handed to the menu carries
        // only the differences.
        Assert.True(BattleResultTransition.TryConsume(out var result));
        Assert.Equal((BattleOutcome.Draw, 0, Progression.CoinsPerDraw), (result.Outcome, result.TrophyDelta, result.CoinsDelta));
    }

    [Fact]
    public void Surrender_ends_the_match_at_once_with_the_other_side_as_winner()
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle();
        // Half a second is played first, so the remaining time is no longer the full duration when
        // it is compared.
        game.Scene.Step(30);

        battle.Surrender(BattleSide.LeftPlayer);
        var remaining = battle.RemainingMatchTime;
        // A repeated surrender by a human side is ignored without an exception: the clock stays
        // where it was and the event list holds a single finish.
        battle.Surrender(BattleSide.LeftPlayer);
        game.Scene.Step();

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        Assert.Equal(BattleSide.RightPlayer, battle.Winner);
        Assert.Equal(remaining, battle.RemainingMatchTime);
        // The loss is already counted when the match end is recorded, while no scene change is
        // pending yet. Listeners of the end therefore see the updated save before the menu is
        // requested.
        Assert.Equal(
            new[]
            {
                "MatchStateChanged(Initializing, Running)",
                "MatchStateChanged(Running, Finished)",
                "MatchEnded(RightPlayer) wins=0 losses=1 pendingScene=none",
            },
            game.Events);
    }

    [Theory]
    [InlineData(BattlePlayerControlMode.Human, BattlePlayerControlMode.Bot, BattleSide.RightPlayer)]
    [InlineData(BattlePlayerControlMode.Bot, BattlePlayerControlMode.Human, BattleSide.LeftPlayer)]
    public void Only_a_human_side_can_surrender_and_a_bot_side_is_refused_in_every_state(BattlePlayerControlMode left, BattlePlayerControlMode right, BattleSide botSide)
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context => (context.LeftControlMode, context.RightControlMode) = (left, right));
        var message = $"Only a human-controlled side can surrender. Side: {botSide}.";

        // The refusal must leave the match untouched, which the running state after it confirms.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => battle.Surrender(botSide)).Message);
        Assert.Equal(BattleMatchState.Running, battle.MatchState);

        battle.Surrender(botSide.GetOpponent());
        Assert.Equal(botSide, battle.Winner);
        // The bot side is refused even after the match has finished, where a human side's repeat
        // is merely ignored, so the check of the side comes before the check of the state.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => battle.Surrender(botSide)).Message);
        Assert.StartsWith("Unknown battle side.", Assert.Throws<ArgumentOutOfRangeException>(() => battle.Surrender((BattleSide)2)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_battle_starts_at_normal_speed_and_a_time_scale_of_three_speeds_the_timer()
    {
        game.StartMenu();
        // The scale is raised before the load to prove that the battle sets it back to 1 when it
        // starts.
        game.Scene.Runtime.Time.TimeScale = 3f;
        var battle = game.LoadRecordedBattle();
        Assert.Equal(1f, game.Scene.Runtime.Time.TimeScale);

        game.Scene.Step(60);
        // Sixty frames at normal speed take one second off the clock. The next sixty at triple
        // speed take three more, which makes the four seconds checked at the end.
        Assert.Equal(ShippedMatch.DurationSeconds - 1f, battle.RemainingMatchTime, 0.001f);

        game.Scene.Runtime.Time.TimeScale = 3f;
        game.Scene.Step(60);
        Assert.Equal(ShippedMatch.DurationSeconds - 4f, battle.RemainingMatchTime, 0.001f);
    }

    /// <summary>
    /// The null row uses the shipped rules. The other is a ten-second match whose phase begins at
    /// 7.5 seconds remaining, so it is reached after 2.5 seconds, about 150 frames.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{"$type":"BattleMatchConfig","durationSeconds":10,"acceleratedProductionRemainingTime":7.5,"acceleratedProductionMultiplier":3}""")]
    public void The_accelerated_production_phase_starts_at_its_configured_remaining_time(string? matchConfig)
    {
        if (matchConfig is not null)
        {
            // The replacement precedes both the reading of the rules and the loading of the
            // battle, so the two work from the same configuration.
            GameContent.Replace(TestAssets.ShippedContentWith(("battle/match_standard.json", matchConfig)));
        }

        var rules = ShippedMatch;
        game.StartMenu();
        var battle = game.LoadRecordedBattle();

        var before = battle.RemainingMatchTime;
        // When the loop ends, the stored time belongs to the last frame at normal production and
        // the battle's own time to the first accelerated one. The threshold must lie between them,
        // and reaching it exactly counts as accelerated. The loop ends only if the configured
        // multiplier differs from 1.
        while (battle.ProductionSpeedMultiplier == 1f)
        {
            before = battle.RemainingMatchTime;
            game.Scene.Step();
        }

        Assert.True(before > rules.AcceleratedProductionRemainingTime, $"The phase began early, at {before} s.");
        Assert.True(battle.RemainingMatchTime <= rules.AcceleratedProductionRemainingTime);
        Assert.Equal(rules.AcceleratedProductionMultiplier, battle.ProductionSpeedMultiplier);
    }

    [Fact]
    public void A_launch_loads_the_battle_consumes_its_request_once_and_the_defeat_is_saved()
    {
        game.StartMenu();
        game.Scene.Step();

        G.BattleModes!.Launch(BattleLaunchMode.Normal);
        // Launch leaves the request and asks for the scene; the battle is active only after the
        // next frame.
        game.Scene.Step();

        Assert.Equal(GameScene.Name, game.ActiveScene);
        Assert.False(BattleLaunchRequest.HasPending);
        var battle = game.Battle;
        Assert.Equal((BattleLaunchMode.Normal, false), (battle.LaunchMode, battle.IsFirstBattleTutorial));

        game.Scene.Step(10);
        battle.Surrender(BattleSide.LeftPlayer);
        game.Scene.Step();

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        var saved = game.Saved;
        Assert.Equal((0, 1, 0, 500 + Progression.CoinsPerLoss), (saved.wins, saved.losses, saved.winBattleChestProgress, saved.coins));
        // The trophy loss is checked against a configured range and not one number, so the delta
        // below is computed from the save itself.
        Assert.InRange(100 - saved.trophies, Progression.MinimumLossTrophies, Progression.MaximumLossTrophies);
        Assert.True(BattleResultTransition.TryConsume(out var result));
        // The delta is negative for a defeat: a save of 95 trophies would give 95 - 100 = -5.
        Assert.Equal((BattleOutcome.Defeat, saved.trophies - 100, Progression.CoinsPerLoss), (result.Outcome, result.TrophyDelta, result.CoinsDelta));

        // The request was taken: the next launch is free to leave its own.
        G.BattleModes.Launch(BattleLaunchMode.Normal);
        game.Scene.Step();
        Assert.Equal(GameScene.Name, game.ActiveScene);
    }

    [Theory]
    [InlineData(BattleSide.LeftPlayer, BattleOutcome.Victory)]
    [InlineData(BattleSide.RightPlayer, BattleOutcome.Defeat)]
    [InlineData(null, BattleOutcome.Draw)]
    public void A_normal_battle_applies_its_outcome_for_the_human_side(BattleSide? winner, BattleOutcome outcome)
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle();

        // The match is finished directly with the wanted winner, which reaches all three outcomes
        // without playing the clock down or destroying a bunker.
        battle.MatchSystem!.Finish(winner);
        game.Scene.Step();

        var saved = game.Saved;
        Assert.True(BattleResultTransition.TryConsume(out var result));
        Assert.Equal(outcome, result.Outcome);
        // The handed-over result must agree with the save, so both differences are taken from the
        // starting 100 trophies and 500 coins.
        Assert.Equal(saved.trophies - 100, result.TrophyDelta);
        Assert.Equal(saved.coins - 500, result.CoinsDelta);
        switch (outcome)
        {
            case BattleOutcome.Victory:
                Assert.Equal((1, 0, 1, Progression.CoinsPerWin), (saved.wins, saved.losses, saved.winBattleChestProgress, result.CoinsDelta));
                Assert.InRange(result.TrophyDelta, Progression.MinimumWinTrophies, Progression.MaximumWinTrophies);
                break;
            case BattleOutcome.Defeat:
                Assert.Equal((0, 1, 0, Progression.CoinsPerLoss), (saved.wins, saved.losses, saved.winBattleChestProgress, result.CoinsDelta));
                break;
            default:
                // A draw counts as neither win nor loss, adds no chest progress and moves no
                // trophies. Its coins are covered by the general comparison above the switch.
                Assert.Equal((0, 0, 0, 0), (saved.wins, saved.losses, saved.winBattleChestProgress, result.TrophyDelta));
                break;
        }
    }

    /// <summary>
    /// With two bots or two humans there is no single player whose victory or defeat could be
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData(BattlePlayerControlMode.Bot)]
    [InlineData(BattlePlayerControlMode.Human)]
    public void A_battle_without_exactly_one_human_side_records_nothing_and_still_returns_to_the_menu(BattlePlayerControlMode bothSides)
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context => (context.LeftControlMode, context.RightControlMode) = (bothSides, bothSides));
        // The stored text is kept as it was before the finish, so a change to any saved field
        // would show in the comparison.
        var document = game.Store.GetString(PlayerSaveData.PlayerDataKey);

        battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        game.Scene.Step();

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        Assert.Equal(document, game.Store.GetString(PlayerSaveData.PlayerDataKey));
        Assert.False(BattleResultTransition.TryConsume(out _));
        // The match end is still announced with its winner; only the recording of the outcome is
        // left out.
        Assert.Equal("MatchEnded(LeftPlayer) wins=0 losses=0 pendingScene=none", game.Events[^1]);
    }

    [Fact]
    public void A_reloaded_battle_scene_without_a_request_runs_a_normal_battle_for_a_returning_player()
    {
        game.StartMenu();
        G.BattleModes!.Launch(BattleLaunchMode.Normal);
        game.Scene.Step();
        var first = game.Battle;

        // The first load consumed the launch request, so the reloaded scene finds none and has to
        // choose its launch mode by itself.
        game.Scene.Runtime.Scenes.ReloadActiveScene();
        game.Scene.Step();

        // The reload must build a new battle root; the old one still running would also pass the
        // two checks below.
        Assert.NotSame(first, game.Battle);
        Assert.Equal(BattleLaunchMode.Normal, game.Battle.LaunchMode);
        Assert.Equal(BattleMatchState.Running, game.Battle.MatchState);
    }
}
