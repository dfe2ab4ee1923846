/*
 * Checks how a unit starts, registers with the battle, gets through being disabled and leaves the
 * scene. Create gives a configured but unstarted unit and the next scene step starts it, so a test
 * has to change settings or announce an expected exception before it calls Step. Start-up fills
 * health and magazine and raises Initialized, and only then is the unit registered. Disabling
 * undoes the registration and a trench hold without killing the unit, while death and despawning
 * lead to destruction on a later step.
 */
using Korvane.Battle;
using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>Configuration, start-up, registration, and disabling and enabling the unit's object.</summary>
public sealed class UnitLifecycleTests : IDisposable
{
    private readonly UnitArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_configured_unit_initialises_on_its_first_update_and_then_advances()
    {
        var unit = arena.Create(ActorContent.Rifleman, stats: ActorContent.Stats(maxHealth: 80f, shotsBeforeReload: 4));
        var log = new UnitEventLog(unit);
        // Each starting value differs from the expected one, so a handler that never ran fails the
        // comparison. The handler reads the unit during the event, when health and magazine are
        // filled but registration has not happened yet.
        var initialized = (Health: 0f, Magazine: 0, Refresh: -1f, Registered: true);
        unit.Initialized += _ => initialized = (unit.CurrentHealth, unit.ShotsRemainingBeforeReload, unit.TargetRefreshRemaining, unit.IsRegistered);
        Assert.Equal(UnitState.Spawning, unit.State);
        Assert.False(unit.IsAlive);

        arena.Scene.Step();

        Assert.Equal(new[] { "Initialized(Spawning)", "StateChanged(Spawning, Advancing)" }, log.Lines.Take(2));
        Assert.Equal((80f, 4, 0f, false), initialized);
        Assert.True(unit.IsAlive);
        Assert.True(unit.IsRegistered);
        Assert.Contains(unit, arena.Battle.Targets.Units);
    }

    [Fact]
    public void Configuring_twice_before_start_keeps_the_last_call_and_after_start_throws()
    {
        var unit = arena.Create(ActorContent.Rifleman);
        unit.Configure(ActorContent.Officer, BattleSide.RightPlayer, ActorContent.Stats(maxHealth: 50f));
        arena.Scene.Step();

        Assert.Same(ActorContent.Officer, unit.Config);
        Assert.Equal((BattleSide.RightPlayer, 50f), (unit.Side, unit.CurrentHealth));
        var failure = Assert.Throws<InvalidOperationException>(() => unit.Configure(ActorContent.Rifleman, BattleSide.LeftPlayer, ActorContent.Stats()));
        Assert.Equal("UnitActor cannot be configured after runtime initialization.", failure.Message);
        // This needs a new, unstarted unit: on the started one the call would break the
        // after-start rule as well, and the exception would depend on which check came first.
        Assert.Throws<ArgumentNullException>("unitConfig", () => arena.Create(ActorContent.Rifleman).Configure(null!, BattleSide.LeftPlayer, ActorContent.Stats()));
    }

    [Fact]
    public void A_unit_the_spawn_system_never_configured_fails_when_it_starts()
    {
        var unit = arena.CreateUnconfigured("Stray");
        arena.Scene.ExpectLoggedException<InvalidOperationException>("UnitActor 'Stray' must be configured by the spawn system before Start.");

        arena.Scene.Step();

        Assert.False(unit.IsInitialized);
        Assert.Equal(UnitState.Spawning, unit.State);
    }

    /// <summary>
    /// Each row spoils one of the three settings and keeps the other two valid, so all three are
    /// shown to be checked. Zero, a negative number and NaN fail alike.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f, 0.35f)]
    [InlineData(1.2f, -1f, 0.35f)]
    [InlineData(1.2f, 0.8f, 0f)]
    [InlineData(float.NaN, 0.8f, 0.35f)]
    public void Jump_settings_that_are_not_positive_fail_at_start_up(float duration, float height, float landingOffset)
    {
        var unit = arena.Create(ActorContent.Rifleman);
        unit.TrenchJumpDuration = duration;
        unit.TrenchJumpHeight = height;
        unit.TrenchExitLandingOffset = landingOffset;
        arena.Scene.ExpectLoggedException<InvalidOperationException>("UnitActor '" + unit.Name + "' contains invalid trench jump settings.");

        arena.Scene.Step();

        Assert.False(unit.IsInitialized);
    }

    [Fact]
    public void A_unit_outside_a_battle_fails_when_it_starts()
    {
        // The battle ends and the menu is back: the battle the unit is handed is gone.
        arena.Battle.Surrender(BattleSide.LeftPlayer);
        arena.Scene.RunUntil(() => Korvane.Global.G.Battle is null);
        var unit = arena.Create(ActorContent.Rifleman);
        arena.Scene.ExpectLoggedException<InvalidOperationException>("UnitActor '" + unit.Name + "' requires an active BattleContext.");

        arena.Scene.Step();

        Assert.False(unit.IsRegistered);
    }

    [Fact]
    public void Disabling_a_unit_holding_a_trench_releases_it_clears_its_effects_and_unregisters_it()
    {
        var unit = arena.Spawn(ActorContent.Rifleman);
        var trench = new TestTrench();
        unit.EnterTrench(trench);
        // One tick of the whole duration finishes the jump, so the unit really holds the trench
        // before it is disabled.
        unit.TickTrenchJump(unit.TrenchJumpDuration);
        unit.ApplyEffect(ActorContent.LongRange, "area");
        Assert.Equal(UnitState.HoldingTrench, unit.State);
        var log = new UnitEventLog(unit);

        unit.GameObject.SetActive(false);

        Assert.Equal(new[] { unit }, trench.Released);
        Assert.Null(unit.CurrentTrench);
        Assert.Equal(UnitState.Advancing, unit.State);
        Assert.False(unit.IsRegistered);
        Assert.DoesNotContain(unit, arena.Battle.Targets.Units);
        Assert.False(unit.Effects.IsActive(ActorContent.Cover));
        Assert.False(unit.Effects.IsActive(ActorContent.LongRange));
        // The cover effect ends before the state changes and the area's effect after it, as in a
        // death, but here the unit goes to Advancing and stays alive.
        Assert.Equal(
            new[] { "EffectActivityChanged(effect_cover, False)", "StateChanged(HoldingTrench, Advancing)", "EffectActivityChanged(effect_range_15, False)" },
            log.Lines);

        unit.GameObject.SetActive(true);

        Assert.True(unit.IsRegistered);
        Assert.Contains(unit, arena.Battle.Targets.Units);
        Assert.True(unit.IsAlive);
    }

    [Fact]
    public void A_unit_disabled_while_waiting_to_leave_a_trench_keeps_its_exit_delay_when_enabled_again()
    {
        var unit = arena.Spawn(ActorContent.Rifleman, x: 10f);
        var trench = new TestTrench(horizontalCenter: 10f);
        unit.EnterTrench(trench);
        unit.TickTrenchJump(unit.TrenchJumpDuration);
        unit.ExitTrenchForAttack(trench, 0.5f);
        unit.TickTrenchExitDelay(0.25f);

        unit.GameObject.SetActive(false);
        unit.GameObject.SetActive(true);

        Assert.Equal(UnitState.PreparingTrenchExit, unit.State);
        // Of the 0.5 delay, 0.25 was ticked before the disabling, so 0.25 remains. The first 0.125
        // leaves the unit waiting and the second brings it out; a delay started afresh would fail
        // the last assertion. These fractions are exact in binary, so the sum meets the limit
        // without rounding.
        unit.TickTrenchExitDelay(0.125f);
        Assert.Equal(UnitState.PreparingTrenchExit, unit.State);
        unit.TickTrenchExitDelay(0.125f);
        Assert.Equal(UnitState.ExitingTrench, unit.State);
    }

    [Fact]
    public void A_dead_unit_stays_in_the_scene_for_its_clean_up_delay_and_is_then_destroyed()
    {
        var unit = arena.Spawn(ActorContent.Rifleman);
        unit.DeathCleanupDelay = 0.5f;

        unit.ReceiveDamage(Hits.Of(1000f));
        // 25 steps have to stay short of the 0.5 delay and 35 have to pass it, so both counts
        // depend on the scene's step length.
        arena.Scene.Step(25);

        Assert.False(unit.IsDestroyed);
        Assert.Equal(UnitState.Dead, unit.State);
        arena.Scene.Step(10);
        Assert.True(unit.IsDestroyed);
        Assert.False(unit.IsRegistered);
    }

    [Fact]
    public void Despawning_destroys_the_object_at_the_end_of_the_frame_without_a_death()
    {
        var unit = arena.SpawnAlone(ActorContent.Flyer);
        var log = new UnitEventLog(unit);

        unit.Despawn();

        // Despawning takes effect with the next step. Until then the unit still counts as alive,
        // and no Died line may appear even afterwards.
        Assert.True(unit.IsAlive);
        Assert.False(unit.IsDestroyed);
        arena.Scene.Step();
        Assert.True(unit.IsDestroyed);
        Assert.DoesNotContain(log.Lines, line => line.StartsWith("Died", StringComparison.Ordinal));
    }

    [Fact]
    public void The_movement_loop_plays_from_start_up_until_death_and_pauses_while_the_unit_is_disabled()
    {
        var unit = arena.Spawn(ActorContent.EngineUnit);
        Assert.Equal(1, EngineLoops());

        unit.GameObject.SetActive(false);
        Assert.Equal(0, EngineLoops());
        unit.GameObject.SetActive(true);
        Assert.Equal(1, EngineLoops());

        unit.ReceiveDamage(Hits.Of(1000f));
        // Counted with no step after the hit: the loop has to stop with the death itself, not with
        // the later destruction of the object.
        Assert.Equal(0, EngineLoops());
    }

    /// <summary>
    /// Finds loops by clip name across the whole scene, not by unit, so the expected counts need an
    /// arena with no other unit playing this sound.
    /// </summary>
    private int EngineLoops() =>
        arena.Scene.Host.Audio.ActiveLoops.Count(loop => loop.Clip.Name.Contains(nameof(Korvane.Audio.SoundId.TankEngine), StringComparison.Ordinal));
}
