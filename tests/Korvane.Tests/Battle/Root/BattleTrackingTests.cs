/*
 * Plays battles from a stored save and compares the analytics calls recorded by the test SDK,
 * written as text such as GameStarted(3,4). Start opens the menu, takes one step and notes how
 * many calls exist by then; Sent returns the calls after that point. The tests end or leave a
 * battle and step the scene so that the next one loads. They also check the match count in the
 * save.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Modes;
using Korvane.Battle.Runtime;
using Korvane.Engine.Analytics;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Root;

/// <summary>What a battle reports to analytics: counted battles open and close a match, everything else sends nothing.</summary>
public sealed class BattleTrackingTests : IDisposable
{
    /// <summary>Past the first battle, in the third arena, four battles counted.</summary>
    private const string ThirdArenaPlayer =
        """{"completedTutorialIds":["battle.first"],"trophies":750,"coins":500,"zumbraMatchCount":4}""";

    /// <summary>
    /// Null until Start runs; Dispose accepts that, so a test failing earlier is still cleaned up.
    /// </summary>
    private BattleHarness? harness;
    private int callsBeforeTheBattle;

    public static TheoryData<BattlePlayerControlMode, BattlePlayerControlMode> WithoutOneHumanSide => new()
    {
        { BattlePlayerControlMode.Bot, BattlePlayerControlMode.Bot },
        { BattlePlayerControlMode.Human, BattlePlayerControlMode.Human },
    };

    public void Dispose() => harness?.Dispose();

    [Fact]
    public void A_counted_battle_reports_its_start_and_its_end_before_the_result_reaches_progression()
    {
        var game = Start(ThirdArenaPlayer);
        var player = G.Player!;
        Assert.Equal(3, player.ArenaLevel);
        var callsWhenTheResultArrived = new List<string>();
        // Takes a copy of the calls at the moment progression changes, which is how the order of
        // report and result is seen.
        player.Changed += () => callsWhenTheResultArrived.Add(string.Join(" ", Sent));

        var battle = game.LoadRecordedBattle();
        // Arena level 3 and the four battles already counted.
        Assert.Equal(new[] { "GameStarted(3,4)" }, Sent);

        battle.Surrender(BattleSide.LeftPlayer);
        game.Scene.Step();

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        Assert.Equal(new[] { "GameStarted(3,4)", "GameFinished(False,0,3,4)" }, Sent);
        // Index 0 is the first change after the subscription; GameFinished is already in it, so
        // the report came first.
        Assert.Equal("GameStarted(3,4) GameFinished(False,0,3,4)", callsWhenTheResultArrived[0]);
        // The finish was reported with 4, the number the match started with, and the save then
        // counts 5.
        Assert.Equal(5, game.Saved.zumbraMatchCount);
        Assert.False(G.Tracking!.MatchIsActive);
    }

    [Fact]
    public void A_battle_left_before_its_end_sends_and_counts_nothing_and_the_next_one_opens_a_match_again()
    {
        var game = Start(ThirdArenaPlayer);
        game.LoadRecordedBattle();
        game.Scene.Step(10);

        // Reloading drops the battle without a result, so no GameFinished is sent and the next
        // start carries the same 4.
        game.Scene.Runtime.Scenes.ReloadActiveScene();
        game.Scene.Step();

        Assert.Equal(new[] { "GameStarted(3,4)", "GameStarted(3,4)" }, Sent);
        Assert.Equal(4, G.Save!.Data.zumbraMatchCount);
        Assert.True(G.Tracking!.MatchIsActive);
    }

    [Fact]
    public void A_won_battle_that_unlocks_a_card_comes_back_to_the_menu_when_the_analytics_counters_are_at_the_largest_value()
    {
        var game = Start("""{"completedTutorialIds":["battle.first"],"zumbraMatchCount":2147483647,"zumbraUnlockedUnitCardCount":2147483647,"zumbraUnlockedSkillCardCount":2147483647}""");
        var battle = game.LoadRecordedBattle();

        battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        game.Scene.Step();

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        Assert.True(BattleResultTransition.TryConsume(out var result));
        Assert.Equal(BattleOutcome.Victory, result.Outcome);
        var saved = game.Saved;
        Assert.Equal(1, saved.wins);
        Assert.Equal((int.MaxValue, int.MaxValue), (saved.zumbraMatchCount, saved.zumbraUnlockedUnitCardCount));
        Assert.Contains(G.Cards!.GetUnlockedCardIds()[^1], saved.zumbraTrackedUnlockedCardIds);
        // Sent[0] is the start. The count stays at 2147483647 instead of wrapping.
        Assert.Equal("GameFinished(True,0,1,2147483647)", Sent[1]);
        // The middle of the call is left open, so just its two ends are compared.
        Assert.StartsWith("CustomEvent(cardUnlock:unit:", Sent[2], StringComparison.Ordinal);
        Assert.EndsWith(",2147483647)", Sent[2], StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_battle_lesson_is_never_reported()
    {
        // The save holds no completed lesson, so the step inside Start already leads into the
        // first battle.
        var game = Start("""{"trophies":0}""");
        Assert.True(game.Battle.IsFirstBattleTutorial);

        game.Battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        game.Scene.Step();

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        // Filtering on the Game prefix lets other events through, such as card unlocks.
        Assert.DoesNotContain(Sent, call => call.StartsWith("Game", StringComparison.Ordinal));
        Assert.Equal(0, game.Saved.zumbraMatchCount);
    }

    [Theory]
    [MemberData(nameof(WithoutOneHumanSide))]
    public void A_battle_without_exactly_one_human_side_is_never_reported(BattlePlayerControlMode left, BattlePlayerControlMode right)
    {
        var game = Start(ThirdArenaPlayer);
        // The battle is won as in a counted one; the control modes alone differ, two bots or two
        // humans.
        var battle = game.LoadRecordedBattle(context => (context.LeftControlMode, context.RightControlMode) = (left, right));

        battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        game.Scene.Step();

        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
        Assert.Empty(Sent);
        Assert.Equal(4, game.Saved.zumbraMatchCount);
    }

    /// <summary>What was sent once the menu had reported the unlocks of the start.</summary>
    private IReadOnlyList<string> Sent => ((RecordingAnalyticsSdk)harness!.Scene.Host.Analytics).Calls.Skip(callsBeforeTheBattle).ToArray();

    private BattleHarness Start(string document)
    {
        harness = new BattleHarness(document);
        harness.StartMenu();
        harness.Scene.Step();
        callsBeforeTheBattle = ((RecordingAnalyticsSdk)harness.Scene.Host.Analytics).Calls.Count;
        return harness;
    }
}
