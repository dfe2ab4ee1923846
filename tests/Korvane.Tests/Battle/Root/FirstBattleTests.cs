/*
 * Follows the first-battle lesson from the menu into the battle scene and back. Start builds a
 * harness from a stored save, or from none for a new player; the test then opens the menu and
 * steps until the wanted scene is active. Finish on the match system ends the lesson, and the
 * stored document read before and after shows whether anything was recorded. The last test sets up
 * the inputs that decide the launch mode (pending request, progress, experiment, scene mode) and
 * reads the mode back.
 */
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Tests.Meta;
using Korvane.Tutorial;

namespace Korvane.Tests.Battle.Root;

/// <summary>The first battle: how a battle scene decides it is the lesson, and what winning or losing it records.</summary>
public sealed class FirstBattleTests : IDisposable
{
    private BattleHarness? harness;

    public void Dispose() => harness?.Dispose();

    [Fact]
    public void A_new_player_is_sent_into_the_lesson_and_winning_it_completes_it_as_a_victory()
    {
        // No document means a new player, whom the menu's first step sends into the lesson.
        var game = Start(storedDocument: null);
        game.StartMenu();
        game.Scene.Step();

        Assert.Equal(GameScene.Name, game.ActiveScene);
        var battle = game.Battle;
        Assert.Equal((BattleLaunchMode.Tutorial, true), (battle.LaunchMode, battle.IsFirstBattleTutorial));

        battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        // The extra steps show that the menu now stays: with the lesson still open, the second
        // would lead back into it.
        game.Scene.Step(3);

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        var saved = game.Saved;
        Assert.Contains(TutorialIds.FirstBattle, saved.completedTutorialIds);
        Assert.Equal(1, saved.wins);
        Assert.True(saved.trophies > 0);

        // The menu took the result as it arrived, so none is left for a second visit.
        Assert.False(BattleResultTransition.TryConsume(out _));
    }

    [Theory]
    [InlineData(BattleSide.RightPlayer)]
    [InlineData(null)]
    public void A_lesson_lost_or_drawn_records_nothing_and_the_menu_sends_the_player_back_in(BattleSide? winner)
    {
        var game = Start(storedDocument: null);
        game.StartMenu();
        game.Scene.Step();
        var first = game.Battle;
        var document = game.Store.GetString(PlayerSaveData.PlayerDataKey);

        first.MatchSystem!.Finish(winner);
        // This step brings the menu back, and the next one lets it launch the lesson again.
        game.Scene.Step();
        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        game.Scene.Step();

        Assert.Equal(GameScene.Name, game.ActiveScene);
        Assert.NotSame(first, game.Battle);
        Assert.True(game.Battle.IsFirstBattleTutorial);
        Assert.Equal(document, game.Store.GetString(PlayerSaveData.PlayerDataKey));
        Assert.False(BattleResultTransition.TryConsume(out _));
    }

    [Fact]
    public void Winning_the_lesson_again_records_nothing()
    {
        var game = Start();
        game.StartMenu();
        G.BattleModes!.Launch(BattleLaunchMode.Tutorial);
        game.Scene.Step();
        var battle = game.Battle;
        Assert.True(battle.IsFirstBattleTutorial);
        var document = game.Store.GetString(PlayerSaveData.PlayerDataKey);

        battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        game.Scene.Step();

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        Assert.Equal(document, game.Store.GetString(PlayerSaveData.PlayerDataKey));
        Assert.False(BattleResultTransition.TryConsume(out _));
    }

    /// <summary>
    /// The text of each row is read by the test body: its beginning picks the save, its end picks
    /// the experiment and the switch picks how the scene is loaded. Renaming a row can therefore
    /// change its setup.
    /// </summary>
    [Theory]
    [InlineData("returning player, no request", BattleLaunchMode.Normal)]
    [InlineData("new player, reloaded lesson scene", BattleLaunchMode.Tutorial)]
    [InlineData("new player, experiment skips the lesson", BattleLaunchMode.Normal)]
    [InlineData("new player, auto-spawn scene", BattleLaunchMode.Normal)]
    [InlineData("tutorial request", BattleLaunchMode.Tutorial)]
    [InlineData("tutorial request, experiment skips the lesson", BattleLaunchMode.Normal)]
    public void The_launch_mode_comes_from_the_request_or_else_from_the_players_progress(string situation, BattleLaunchMode expected)
    {
        var game = Start(situation.StartsWith("new player", StringComparison.Ordinal) ? null : BattleHarness.ReturningPlayer);
        if (situation.EndsWith("experiment skips the lesson", StringComparison.Ordinal))
        {
            // Replaced before the menu opens, so the experiment is in force when the launch mode
            // is chosen.
            GameContent.Replace(TestAssets.ShippedContentWith(("battle/battle_experiment.json", """{"$type":"BattleExperimentConfig","skipFirstBattleTutorial":true,"autoSpawnRules":"auto_spawn_rules"}""")));
        }

        game.StartMenu();
        BattleContext battle;
        switch (situation)
        {
            case "new player, reloaded lesson scene":
                game.Scene.Step();
                // The reload happens after the launch request was used, so the mode has to come
                // from the missing lesson in the save.
                game.Scene.Runtime.Scenes.ReloadActiveScene();
                game.Scene.Step();
                battle = game.Battle;
                break;
            case "new player, auto-spawn scene":
                // Drops a request left by the menu, so the auto-spawn mode of the scene is what
                // keeps the new player out of the lesson.
                BattleLaunchRequest.ClearPending();
                battle = game.LoadRecordedBattle(context => context.GameMode = BattleGameMode.AutoSpawn);
                break;
            case "tutorial request":
            case "tutorial request, experiment skips the lesson":
                BattleLaunchRequest.SetPending(BattleLaunchMode.Tutorial, BattleGameMode.Classic);
                battle = game.LoadRecordedBattle();
                break;
            default:
                battle = game.LoadRecordedBattle();
                break;
        }

        // Loading the battle scene uses up the request, so it cannot affect a later battle.
        Assert.False(BattleLaunchRequest.HasPending);
        Assert.Equal(expected, battle.LaunchMode);
        Assert.Equal(BattleMatchState.Running, battle.MatchState);
    }

    private BattleHarness Start(string? storedDocument = BattleHarness.ReturningPlayer) => harness = new BattleHarness(storedDocument);
}
