/*
 * Checks how a unit jumps into a trench, holds it and leaves it, with time passed in by hand.
 * EnterTrench starts the entry jump and TickTrenchJump moves it on until the unit holds the
 * trench. ExitTrenchForAttack then starts a delay that TickTrenchExitDelay counts down, after
 * which TickTrenchJump carries the exit jump until the unit advances again. ExitTrench is the
 * other way out and skips both the delay and the jump.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Units;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>The unit's half of trenches: jumps, holding with the trench's effect, and the exit of an attack order.</summary>
public sealed class UnitTrenchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so units do not carry over from
    /// one case to the next.
    /// </summary>
    private readonly UnitArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void An_entry_jump_takes_its_duration_peaks_halfway_and_lands_on_the_trench_centre()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 8f, z: 0.5f);
        var trench = new TestTrench(horizontalCenter: 10f);

        unit.EnterTrench(trench);
        Assert.Equal(UnitState.EnteringTrench, unit.State);
        Assert.Same(trench, unit.CurrentTrench);

        // The jump lasts 1.2 in total: at 0.6 x is midway between 8 and 10 and the height is at
        // its 0.8 peak, while z keeps its start value.
        unit.TickTrenchJump(0.6f);
        AssertPosition(new Vector3(9f, 0.8f, 0.5f), unit);
        unit.TickTrenchJump(0.59f);
        Assert.Equal(UnitState.EnteringTrench, unit.State);

        unit.TickTrenchJump(0.01f);
        AssertPosition(new Vector3(10f, 0f, 0.5f), unit);
        Assert.Equal(UnitState.HoldingTrench, unit.State);
    }

    [Fact]
    public void One_long_step_finishes_a_jump_exactly_on_its_destination_at_the_start_height()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 8f);
        // A start height other than zero shows that the landing returns to the height the jump
        // began at, not to zero.
        unit.Transform.Position = new Vector3(8f, 0.25f, 1f);

        unit.EnterTrench(new TestTrench(horizontalCenter: 10f));
        unit.TickTrenchJump(2f);

        // The step overshoots the 1.2 duration by 0.8 and must not carry the unit past the centre;
        // this comparison has no tolerance.
        Assert.Equal(new Vector3(10f, 0.25f, 1f), unit.TargetPosition);
        Assert.Equal(UnitState.HoldingTrench, unit.State);
    }

    /// <summary>
    /// Both rows land 0.35 beyond the edge: the left side goes forward along +x, 10 + 1 + 0.35 =
    /// 11.35, and the right side along -x, 10 - 1 - 0.35 = 8.65.
    /// </summary>
    [Theory]
    [InlineData(BattleSide.LeftPlayer, 11.35f)]
    [InlineData(BattleSide.RightPlayer, 8.65f)]
    public void An_attack_exit_lands_beyond_the_trench_edge_on_the_forward_side(BattleSide side, float landingX)
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, side, x: 10f);
        var trench = new TestTrench(horizontalCenter: 10f, horizontalHalfWidth: 1f);
        unit.EnterTrench(trench);
        unit.TickTrenchJump(2f);

        unit.ExitTrenchForAttack(trench, 0f);
        Assert.Null(unit.CurrentTrench);
        Assert.Equal(UnitState.PreparingTrenchExit, unit.State);
        // Even a zero delay passes through PreparingTrenchExit and needs one tick before the exit
        // jump starts.
        unit.TickTrenchExitDelay(0f);
        Assert.Equal(UnitState.ExitingTrench, unit.State);
        unit.TickTrenchJump(2f);

        Assert.Equal(landingX, unit.TargetPosition.X, 5);
        Assert.Equal(UnitState.Advancing, unit.State);
    }

    /// <summary>
    /// A delay of 0.3 in steps of 0.2 has 0.1 left after the first step and runs out in the second;
    /// 0.4 reaches exactly zero in the second, which already counts as run out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 1)]
    [InlineData(0.3f, 0.2f, 2)]
    [InlineData(0.4f, 0.2f, 2)]
    [InlineData(0.5f, 0.125f, 4)]
    public void The_exit_jump_begins_in_the_step_where_the_delay_runs_out(float delay, float step, int jumpStep)
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 10f);
        var trench = new TestTrench();
        unit.EnterTrench(trench);
        unit.TickTrenchJump(2f);
        unit.ExitTrenchForAttack(trench, delay);

        var steps = 0;
        while (unit.State == UnitState.PreparingTrenchExit)
        {
            unit.TickTrenchExitDelay(step);
            steps++;
        }

        Assert.Equal(jumpStep, steps);
        Assert.Equal(UnitState.ExitingTrench, unit.State);
    }

    [Fact]
    public void The_trench_effect_is_carried_exactly_while_holding_and_changes_before_the_state_event()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 10f);
        var trench = new TestTrench();
        var log = new UnitEventLog(unit);

        unit.EnterTrench(trench);
        // The jump itself gives no cover: the effect starts on landing and ends as soon as the
        // exit is ordered, before the delay has run.
        Assert.False(unit.Effects.IsActive(trench.Effect));
        unit.TickTrenchJump(2f);
        Assert.Equal(1.25f, unit.Effects.AttackRangeMultiplier);
        Assert.Equal(0.5f, unit.DamageTakenMultiplier);
        unit.ExitTrenchForAttack(trench, 0.1f);
        Assert.False(unit.Effects.IsActive(trench.Effect));

        // A listener to the state change finds the effect already matching the new state, because
        // the effect event comes first on entry and on exit.
        Assert.Equal(
            new[]
            {
                "StateChanged(Advancing, EnteringTrench)",
                "EffectActivityChanged(effect_cover, True)",
                "StateChanged(EnteringTrench, HoldingTrench)",
                "EffectActivityChanged(effect_cover, False)",
                "StateChanged(HoldingTrench, PreparingTrenchExit)",
            },
            log.Lines);
    }

    [Fact]
    public void A_unit_occupies_one_trench_at_a_time_and_entering_the_same_one_restarts_the_jump_from_the_ground()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 8f);
        var trench = new TestTrench(horizontalCenter: 10f);
        unit.EnterTrench(trench);
        unit.TickTrenchJump(0.6f);

        // The unit already occupies its trench while still in the air, so a second one is refused
        // even in mid-jump.
        var failure = Assert.Throws<InvalidOperationException>(() => unit.EnterTrench(new TestTrench(horizontalCenter: 20f)));
        Assert.Equal("UnitActor '" + unit.Name + "' cannot occupy two trenches at once.", failure.Message);

        // The unit is 0.8 up at this point. If the new jump took that as its start height it would
        // land at 0.8, so the expected 0 shows that the height is reset first.
        unit.EnterTrench(trench);
        unit.TickTrenchJump(2f);
        AssertPosition(new Vector3(10f, 0f, 0f), unit);
        Assert.Throws<ArgumentNullException>("trench", () => unit.EnterTrench(null!));
    }

    [Fact]
    public void A_released_unit_walks_on_at_once_without_a_jump()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 9f);
        var trench = new TestTrench(horizontalCenter: 10f);
        unit.EnterTrench(trench);
        unit.TickTrenchJump(0.6f);

        // Asking to leave a trench the unit does not occupy is ignored without an exception.
        unit.ExitTrench(new TestTrench());
        Assert.Same(trench, unit.CurrentTrench);
        unit.ExitTrench(trench);

        Assert.Equal(UnitState.Advancing, unit.State);
        Assert.Null(unit.CurrentTrench);
        // Released in mid-jump, the unit keeps its x, halfway from 9 to 10, but drops to its start
        // height.
        AssertPosition(new Vector3(9.5f, 0f, 0f), unit);
    }

    [Fact]
    public void Trench_operations_out_of_turn_throw()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 10f);
        var trench = new TestTrench();
        var prefix = "UnitActor '" + unit.Name + "'";

        Assert.Equal(prefix + " is not in a trench jump state.", Assert.Throws<InvalidOperationException>(() => unit.TickTrenchJump(0.1f)).Message);
        Assert.Equal(prefix + " is not waiting to exit a trench.", Assert.Throws<InvalidOperationException>(() => unit.TickTrenchExitDelay(0.1f)).Message);
        Assert.Equal(prefix + " cannot attack from a trench it does not occupy.", Assert.Throws<InvalidOperationException>(() => unit.ExitTrenchForAttack(trench, 0f)).Message);

        // Occupying the trench first rules out the refusal tested above, which leaves the negative
        // delay as the reason for the next exception.
        unit.EnterTrench(trench);
        var negative = Assert.Throws<ArgumentOutOfRangeException>("exitDelay", () => unit.ExitTrenchForAttack(trench, -0.1f));
        Assert.StartsWith("Trench exit delay cannot be negative.", negative.Message, StringComparison.Ordinal);
        var outside = arena.SpawnAlone(ActorContent.Rifleman);
        Assert.Equal(
            "UnitActor '" + outside.Name + "' cannot receive a trench effect without an occupied trench.",
            Assert.Throws<InvalidOperationException>(() => outside.SetState(UnitState.HoldingTrench)).Message);
    }

    [Fact]
    public void Stopping_for_match_end_puts_a_jumping_unit_back_at_its_start_height_in_its_jump_state()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 8f);
        unit.EnterTrench(new TestTrench(horizontalCenter: 10f));
        unit.TickTrenchJump(0.6f);

        unit.StopForMatchEnd();

        // Only the height is put back: x stays at the halfway point, and the state does not move
        // on to holding.
        AssertPosition(new Vector3(9f, 0f, 0f), unit);
        Assert.Equal(UnitState.EnteringTrench, unit.State);
    }

    /// <summary>
    /// Compares each axis to four decimals, since positions reached over several float steps can
    /// carry rounding errors.
    /// </summary>
    private static void AssertPosition(Vector3 expected, UnitActor unit)
    {
        var actual = unit.TargetPosition;
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
