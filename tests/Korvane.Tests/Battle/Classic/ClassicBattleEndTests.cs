using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Scenes;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Battle.Classic;

/// <summary>Whole classic battles in which the test plays cards through the deck, as a player would.</summary>
public sealed class ClassicBattleEndTests : IDisposable
{
    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Squads_sent_by_one_side_take_the_field_and_destroy_the_enemy_bunker()
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            context.RightBotProfileOverride = TestBots.Idle();
        });
        var rightBunker = battle.Map!.RightBunker!;
        BattleSide? ended = null;
        var endedBy = BattleMatchState.Initializing;
        battle.MatchStateChanged += (previous, current) =>
        {
            if (current == BattleMatchState.Finished)
            {
                endedBy = previous;
            }
        };
        battle.MatchEnded += w => ended = w;
        var frame = 0;

        // Only the outcome counts here: the battle need not be drawn.
        game.Scene.Host.DrawsFrames = false;
        var frames = game.Scene.RunUntil(
            () =>
            {
                // A squad every second from the left side; the right side plays nothing.
                if (frame++ % 60 == 0 && battle.MatchState == BattleMatchState.Running)
                {
                    battle.Energy.Fill(BattleSide.LeftPlayer);
                    Assert.True(battle.Decks.TryPlay(BattleSide.LeftPlayer, battle.Decks.GetHand(BattleSide.LeftPlayer)[0]));
                }

                return battle.MatchState == BattleMatchState.Finished;
            },
            60 * 130);

        Assert.Equal(BattleMatchState.ResolvingBunkerDestruction, endedBy);
        Assert.Equal(BattleSide.LeftPlayer, ended);
        Assert.True(rightBunker.CurrentHealth <= 0f);
        Assert.True(frames < 60 * 120, $"The bunker fell only after {frames} frames, at the timeout.");
    }
}
