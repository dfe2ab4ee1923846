/*
 * Plays classic battles on a map to their end and checks who wins. Bunker tests deal damage
 * directly and follow the match through its resolving state to Finished, while the timeout test
 * displaces the wagon and lets the clock run out. The last test checks where the wagon's bounds
 * come from and how they map to progress. StartBattle begins each of them by starting the menu and
 * loading a recorded battle with the map set-up added.
 */
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Maps;
using Korvane.Scenes;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Battle.Root;

/// <summary>A classic battle on a real map ends by a destroyed bunker or, at timeout, by the wagon.</summary>
public sealed class BattleEndTests : IDisposable
{
    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(BattleSide.RightPlayer, BattleSide.LeftPlayer)]
    [InlineData(BattleSide.LeftPlayer, BattleSide.RightPlayer)]
    public void A_destroyed_bunker_ends_the_match_for_the_other_side(BattleSide destroyed, BattleSide winner)
    {
        var battle = StartBattle();
        var bunker = destroyed == BattleSide.LeftPlayer ? battle.Map!.LeftBunker! : battle.Map!.RightBunker!;
        BattleSide? ended = null;
        battle.MatchEnded += w => ended = w;
        game.Scene.Step();

        // The hit is derived from the current health, so it exceeds it whatever the bunker's
        // configuration says.
        var hit = bunker.CurrentHealth + 1f;
        bunker.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(destroyed.GetOpponent()), hit, hit, DamageType.Explosive));

        // The bunker's cinematic fills the wait before the match finishes.
        Assert.Equal(BattleMatchState.ResolvingBunkerDestruction, battle.MatchState);
        // Null here means that the event has not been raised yet. A draw would also leave null,
        // which is why the winner is compared after the finish.
        Assert.Null(ended);
        // The limit is 240 frames, or four seconds at 60 frames a second, for the whole
        // resolution.
        game.Scene.RunUntil(() => battle.MatchState == BattleMatchState.Finished, 60 * 4);
        Assert.Equal(winner, ended);
        // The return to the menu takes one more frame after the state has become Finished.
        game.Scene.Step();
        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
    }

    [Fact]
    public void A_second_bunker_destroyed_after_the_first_changes_nothing()
    {
        var battle = StartBattle();
        game.Scene.Step();
        var right = battle.Map!.RightBunker!;
        var left = battle.Map.LeftBunker!;

        // Both hits land in the same frame with no step between them, so only the order of the
        // calls decides the winner.
        right.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(BattleSide.LeftPlayer), 1e6f, 1e6f, DamageType.Explosive));
        left.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(BattleSide.RightPlayer), 1e6f, 1e6f, DamageType.Explosive));

        Assert.Equal(BattleSide.LeftPlayer, battle.Winner);
    }

    [Fact]
    public void At_timeout_the_wagon_pushed_towards_the_right_bunker_wins_for_the_left_side()
    {
        // An enemy that stands still, so only the wagon's start decides.
        var battle = StartBattle(idleEnemy: true);
        BattleSide? ended = null;
        battle.MatchEnded += w => ended = w;
        // The wagon starts at the centre, so a move of 2 puts left progress above one half.
        battle.Wagon!.Move(2f);

        // Only the outcome counts here: two minutes of battle need not be drawn.
        game.Scene.Host.DrawsFrames = false;
        // The limit of 12000 frames is 200 seconds, well beyond the two minutes of the match.
        game.Scene.RunUntil(() => battle.MatchState == BattleMatchState.Finished, 60 * 200);

        Assert.Equal(BattleSide.LeftPlayer, ended);
    }

    [Fact]
    public void The_wagon_travels_between_the_bounds_of_its_map_whatever_the_match_rules_say()
    {
        // The shipped match rules keep their own bounds of -18.5 and 18.5; only the map's count.
        GameContent.Replace(TestAssets.ShippedContentWith(("battle/maps/map_arena_1.json", """
            {"$type": "BattleMapConfig", "id": "map_arena_1", "mapPrefab": "map_two_trenches",
             "leftBunkerConfig": "bunker_standard", "rightBunkerConfig": "bunker_standard", "botConfig": "bot_standard", "matchConfig": "match_standard",
             "wagonMinimumX": -6, "wagonMaximumX": 10}
            """)));
        // The battle starts only after the content is replaced, so that it loads the altered map
        // configuration.
        var battle = StartBattle();
        var wagon = battle.Map!.Wagon!;

        Assert.Same(wagon, battle.Wagon);
        // The wagon starts midway between the bounds: (-6 + 10) / 2 = 2.
        Assert.Equal((-6f, 10f, 2f), (wagon.MinimumX, wagon.MaximumX, wagon.Position.X));
        Assert.Equal(0.5f, battle.Progress.LeftProgress);

        // From 2 the wagon goes to 6, which is 12 of the 16 units between the bounds, or 0.75.
        wagon.Move(4f);
        Assert.Equal(0.75f, battle.Progress.LeftProgress);
        // The move would reach 26 and is clamped to the maximum of 10, where progress is exactly
        // 1.
        wagon.Move(20f);
        Assert.Equal((10f, 1f), (wagon.Position.X, battle.Progress.LeftProgress));
    }

    private BattleContext StartBattle(bool idleEnemy = false)
    {
        // The menu comes first because a BattleContext refuses to start without an active
        // Bootstrap.
        game.StartMenu();
        return game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            if (idleEnemy)
            {
                context.RightBotProfileOverride = TestBots.Idle();
            }
        });
    }
}
