/*
 * Checks the shot trace presenter inside a whole battle built from the shipped content, where
 * streaks and shells come out of the game's own frame steps. StartBattle opens the menu, loads a
 * recorded battle and steps it once; Spawn then needs that running battle to place squads. The
 * tests share one BattleHarness field, and since xUnit makes a new class instance for each test,
 * no battle carries over. One test loads a scene with the presenter removed and reads the failure
 * from the scene's log.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Global;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Combat.Presentation;

/// <summary>Streaks and shells in a classic battle on the shipped content, as the game builds it.</summary>
public sealed class BattleShotTraceTests : IDisposable
{
    private readonly BattleHarness game = new();

    [Fact]
    public void Riflemen_fire_streaks_and_grenadiers_shells_that_all_go_when_gameplay_stops()
    {
        var battle = StartBattle();
        var presenter = battle.ShotTracePresenter!;
        Assert.True(presenter.IsInitialized);
        Assert.Same(battle.BattlefieldCamera!.BattleCamera, presenter.BattleCamera);

        // A squad of each facing the other across the middle, in reach at once.
        Spawn(BattleSide.LeftPlayer, "rifleman", -1.5f);
        Spawn(BattleSide.RightPlayer, "grenadier", 1.5f);
        var sawStreak = false;
        GameObject? shell = null;
        // Gives up after 1200 frames. It ends early only when a streak has been seen, a shell body
        // is held and a streak is active in that same frame, because the code below takes
        // ActiveViews[0].
        for (var frame = 0; frame < 60 * 20 && !(sawStreak && shell is not null && presenter.ActiveViews.Count > 0); frame++)
        {
            game.Scene.Step();
            sawStreak |= presenter.ActiveViews.Count > 0;
            // Keeps the first shell's body itself, not its list entry, so its renderer can still
            // be examined after the list has been emptied.
            shell ??= presenter.ActiveArcProjectiles.Count > 0 ? presenter.ActiveArcProjectiles[0].Instance : null;
        }

        Assert.True(sawStreak, "No rifleman's shot showed a streak.");
        Assert.True(shell is not null, "No grenadier's shell showed its body.");
        Assert.NotEmpty(presenter.ActiveViews);

        // Shots leave in the animation step, after the presenter's update: their streaks show from the next frame.
        var view = presenter.ActiveViews[0];
        game.Scene.Step();
        Assert.True(view.DrewLastTick);
        Assert.Contains(game.Scene.Host.Renderer.LastFrame, command => command.Kind == DrawCommandKind.Quad && command.InWorldPass && command.Color == view.LastColor);

        // The three lists are checked before another frame runs, so stopping combat has to clear
        // them itself and not leave it to the presenter's next update.
        battle.CombatRuntime!.Stop();

        Assert.Empty(presenter.ActiveViews);
        Assert.Empty(presenter.ActiveArcProjectiles);
        Assert.Empty(presenter.ActiveBombDrops);
        // One more frame shows that no later update turns the shell's sprite back on.
        game.Scene.Step();
        Assert.False(shell.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void A_shot_whose_muzzle_is_its_raised_target_shows_no_streak_and_the_battle_runs_on()
    {
        var battle = StartBattle();
        var database = GameContent.Current.Database;
        var trace = database.Get<ShotTracePresentationConfig>("trace_rifle");
        var target = new HitTarget(BattleSide.RightPlayer, 2f);
        // The streak ends at the target's position raised by TargetHeight. Putting the muzzle at
        // that very point leaves a streak of zero length.
        var muzzle = target.TargetPosition + new Vector3(0f, trace.TargetHeight, 0f);
        var context = new AttackDeliveryContext(
            new HitUnit(BattleSide.LeftPlayer, 1f),
            target,
            new Vector3(1f, 0f, 0f),
            target.TargetPosition,
            1f,
            5f,
            10f,
            database.Get<CombatImpactConfig>("impact_rifle_bullet"),
            trace,
            muzzle);

        battle.AttackDeliveries.Deliver(database.Get<AttackDeliveryConfig>("delivery_rifle_round"), context);
        // Ten frames give the round time to land and let an error in the presenter's update come
        // to light.
        game.Scene.Step(10);

        // Looks for this shot by its end point, so a streak from another shot would not fail the
        // test.
        Assert.DoesNotContain(battle.ShotTracePresenter!.ActiveViews, view => view.TargetPosition == muzzle);
        Assert.NotEmpty(target.Hits);
        Assert.Equal(BattleMatchState.Running, battle.MatchState);
    }

    [Fact]
    public void A_map_battle_without_its_shot_trace_presenter_does_not_start()
    {
        game.StartMenu();
        // Registered before the load, because the exception is already in the log when
        // LoadRecordedScene returns.
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);

        game.LoadRecordedScene(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            // Cleared after AddTo, so nothing that the map setup assigns can put the presenter
            // back.
            context.ShotTracePresenter = null;
        });

        var error = Assert.Single(game.Scene.Log, entry => entry.Exception is not null).Exception!;
        Assert.Equal("BattleContext requires a ShotTracePresenter.", Assert.IsType<InvalidOperationException>(error).Message);
        Assert.Null(G.Battle);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Returns a battle that has already run one frame.
    /// </summary>
    private BattleContext StartBattle()
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);

            // Nobody plays the right side, so only the squads placed here fight.
            context.RightControlMode = BattlePlayerControlMode.Human;
        });
        game.Scene.Step();
        return battle;
    }

    private void Spawn(BattleSide side, string unit, float x)
    {
        var battle = game.Battle;
        var squad = new List<UnitActor>();
        void Placed(BattleSide _, UnitActor actor) => squad.Add(actor);
        // Subscribed only around SpawnSquad, so the list holds the actors of this squad and none
        // that spawn during the step below.
        battle.Spawning.UnitSpawned += Placed;
        battle.Spawning.SpawnSquad(side, GameContent.Current.Database.Get<UnitConfig>(unit), 2);
        battle.Spawning.UnitSpawned -= Placed;
        game.Scene.Step();
        foreach (var actor in squad)
        {
            // Replaces only X, after the squad has lived through one frame. Y and Z stay as
            // spawning left them, so the squad's members keep their spread.
            var position = actor.Transform.Position;
            actor.Transform.Position = new Vector3(x, position.Y, position.Z);
        }
    }
}
