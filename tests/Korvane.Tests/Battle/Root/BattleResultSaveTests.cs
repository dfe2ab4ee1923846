/*
 * Plays battles to their end and checks what reaches the store, the save in memory and the result
 * handed to the menu. The lesson test uses a store that can be told how many more flushes to
 * accept, then reads back the flushed documents to compare lesson completion with the victory
 * count. The counter test starts from a save at int.MaxValue, ends a battle with a cheat key and
 * waits for the menu.
 */
using Korvane.Battle;
using Korvane.Battle.Modes;
using Korvane.Engine.Input;
using Korvane.Engine.Storage;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Scenes;
using Korvane.Testing;
using Korvane.Tests.Meta;
using Korvane.Tutorial;

namespace Korvane.Tests.Battle.Root;

/// <summary>What the end of a battle writes: whole, whatever the disk does, and whatever the counters hold.</summary>
public sealed class BattleResultSaveTests
{
    /// <summary>Flushes the disk takes at the end of the lesson before it is full; null for a disk that never fills.</summary>
    public static TheoryData<int?> FlushesBeforeTheDiskFills => new() { 0, 1, null };

    /// <summary>A returning player whose every counter reached the largest value.</summary>
    private const string CountersAtTheLimit =
        """{"completedTutorialIds":["battle.first"],"trophies":2147483647,"coins":2147483647,"wins":2147483647,"losses":2147483647,"winBattleChestProgress":3}""";

    [Theory]
    [MemberData(nameof(FlushesBeforeTheDiskFills))]
    public void The_won_lesson_is_saved_with_its_victory_or_not_at_all(int? flushesLeft)
    {
        var store = new FailingPreferencesStore();
        using var scene = new SceneFixture(KorvaneGame.Configure, store);
        scene.LoadScene(MainMenuScene.Name);
        scene.Step();
        var battle = G.Battle!;
        Assert.True(battle.IsFirstBattleTutorial);
        var flushedBefore = store.FlushCount;
        // Set after the menu and the lesson have loaded, so the limit counts from the finish on.
        store.FlushesLeft = flushesLeft;

        // The exception is kept instead of thrown, because the checks on disk and memory must hold
        // whether or not the write failed.
        var failure = Record.Exception(() => battle.MatchSystem!.Finish(BattleSide.LeftPlayer));

        // Every flush is a moment a crash could keep: none may hold the completion without the victory.
        var flushed = store.Flushed.Skip(flushedBefore).Select(written => PlainJson.Deserialize<PlayerSaveData>((string)written[PlayerSaveData.PlayerDataKey])).ToList();
        Assert.All(flushed, document => Assert.Equal(document.completedTutorialIds.Contains(TutorialIds.FirstBattle), document.wins == 1));
        var memory = G.Save!.Data;
        Assert.Equal(memory.completedTutorialIds.Contains(TutorialIds.FirstBattle), memory.wins == 1);
        // After a refused flush the memory must match the last document that did reach the disk,
        // not run ahead of it.
        Assert.Equal(PlainJson.Serialize(memory), (string)store.Flushed[^1][PlayerSaveData.PlayerDataKey]);
        // With one flush allowed neither branch runs: just the agreement checked above is
        // required.
        if (flushesLeft == 0)
        {
            Assert.IsType<IOException>(failure);
            Assert.False(G.Tutorials!.IsCompleted(TutorialIds.FirstBattle));
            Assert.Equal(0, memory.coins);
            Assert.False(BattleResultTransition.TryConsume(out _));
        }
        else if (flushesLeft is null)
        {
            Assert.Null(failure);
            Assert.Equal(1, memory.wins);
            scene.Step();
            Assert.Equal(MainMenuScene.Name, scene.Runtime.Scenes.ActiveSceneName);
            Assert.True(BattleResultTransition.TryConsume(out var result));
            Assert.Equal(BattleOutcome.Victory, result.Outcome);
        }
    }

    [Theory]
    [InlineData(Key.V)]
    [InlineData(Key.N)]
    public void A_battle_ends_and_the_menu_comes_back_when_every_counter_is_at_the_largest_value(Key cheat)
    {
        using var game = new BattleHarness(CountersAtTheLimit);
        game.StartMenu();
        game.Scene.Step();
        G.BattleModes!.Launch(BattleLaunchMode.Normal);
        game.Scene.Step(10);
        var battle = game.Battle;

        game.Scene.PressKey(cheat);
        game.RunUntilMainMenu(600);

        Assert.Equal(BattleMatchState.Finished, battle.MatchState);
        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        var saved = game.Saved;
        // The counters stay at the limit; a plain increment of int.MaxValue would wrap to a
        // negative number.
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (saved.coins, saved.wins, saved.losses));
        Assert.True(BattleResultTransition.TryConsume(out var result));
        // The save began at int.MaxValue trophies, so the delta is 0 for the V key and negative
        // for the N key.
        Assert.Equal(saved.trophies - int.MaxValue, result.TrophyDelta);
        Assert.Equal(cheat == Key.V, saved.trophies == int.MaxValue);
    }
}
