/*
 * Follows one trench and its units through their states and checks the exact order of the events
 * logged in field.Events. Units get in either by being moved into the volume, where a scene step
 * picks them up, or by a direct call to TryOccupy. A unit goes from EnteringTrench to
 * HoldingTrench, and on an attack order through PreparingTrenchExit and ExitingTrench back to
 * Advancing. The tests advance the jumps and exit delays by hand with TickTrenchJump and
 * TickTrenchExitDelay, and usually clear the log just before the action they judge.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Trenches;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Tests.Battle.Units;

namespace Korvane.Tests.Battle.Trenches;

/// <summary>Capture, fill, hold, skip mode and release of one trench, with real units.</summary>
public sealed class TrenchActorTests : IDisposable
{
    /// <summary>
    /// Each test runs on its own instance, so the event log and the sound counts start afresh.
    /// </summary>
    private readonly TrenchField field = new();

    public void Dispose() => field.Dispose();

    [Fact]
    public void A_unit_walking_into_the_volume_captures_enters_and_holds_and_leaving_releases_it()
    {
        var trench = field.AddTrench("trench_a", x: 5f);
        var unit = field.Walker(BattleSide.LeftPlayer, x: 0f);

        // The trench at 5 with a half width of 1 spans x 4 to 6, so 4.2 is just inside.
        unit.Transform.Position = new Vector3(4.2f, 0f, 0f);
        field.Scene.Step();

        Assert.Equal(TrenchOwner.LeftPlayer, trench.Owner);
        Assert.Equal(new[] { unit }, trench.Occupants);
        Assert.Same(trench, unit.CurrentTrench);
        Assert.Equal(UnitState.EnteringTrench, unit.State);
        // A capture first empties the trench and reports 0 even when nobody was in it, then
        // changes the owner, and only then lets the newcomer in.
        Assert.Equal(new[] { "trench_a.OccupancyChanged(0)", "trench_a.OwnerChanged(Neutral, LeftPlayer)", "trench_a.OccupancyChanged(1)" }, field.Events);
        Assert.Equal(1f, trench.HorizontalHalfWidth);

        // A single tick of 1.2 s is enough to finish the jump in; the unit then holds the trench
        // and takes half damage.
        unit.TickTrenchJump(1.2f);
        Assert.Equal(UnitState.HoldingTrench, unit.State);
        Assert.Equal(0.5f, unit.DamageTakenMultiplier);

        // Staying inside fires nothing more.
        field.Events.Clear();
        field.Scene.Step(3);
        Assert.Empty(field.Events);

        unit.Transform.Position = new Vector3(7.5f, 0f, 0f);
        field.Scene.Step();

        Assert.Empty(trench.Occupants);
        Assert.Null(unit.CurrentTrench);
        Assert.Equal(UnitState.Advancing, unit.State);
        Assert.Equal(1f, unit.DamageTakenMultiplier);
        // There is no OwnerChanged here: a trench stays with the side that captured it after the
        // last unit has left.
        Assert.Equal(new[] { "trench_a.OccupancyChanged(0)" }, field.Events);
    }

    [Fact]
    public void Walkers_fill_the_trench_to_capacity_hold_it_and_leave_last_first_when_ordered()
    {
        var trench = field.AddTrench("trench_a", x: 5f, config: TrenchField.Config(""", "capacity": 3"""));
        var walkers = Enumerable.Range(0, 4).Select(_ => field.Walker(BattleSide.LeftPlayer, x: 0f)).ToList();

        // A step after each move brings the walkers in one at a time, which fixes the order of the
        // occupants. The fourth finds all three places taken and walks on.
        foreach (var walker in walkers)
        {
            walker.Transform.Position = new Vector3(4.5f, 0f, 0f);
            field.Scene.Step();
        }

        Assert.Equal(walkers.Take(3), trench.Occupants);
        Assert.Null(walkers[3].CurrentTrench);
        walkers.Take(3).ToList().ForEach(unit => unit.TickTrenchJump(1.2f));
        Assert.All(walkers.Take(3), unit => Assert.Equal(UnitState.HoldingTrench, unit.State));

        var leaving = new List<UnitActor>();
        // The fourth walker is watched too, so an order that wrongly reached a unit outside the
        // trench would show in the list.
        walkers.ForEach(unit => unit.StateChanged += change =>
        {
            if (change.Current == UnitState.PreparingTrenchExit)
            {
                leaving.Add(change.Unit);
            }
        });
        trench.ReleaseAllForAttack(BattleSide.LeftPlayer);

        Assert.Equal(new[] { walkers[2], walkers[1], walkers[0] }, leaving);
        Assert.Equal(0, trench.OccupantCount);

        // Each jumps out to land just beyond the trench's forward edge; leaving the volume then changes nothing.
        foreach (var unit in walkers.Take(3))
        {
            TimeToJump(unit);
            unit.TickTrenchJump(1.2f);
            Assert.Equal(UnitState.Advancing, unit.State);
            // The forward edge is at 5 + 1 = 6, so the landing point lies 0.35 beyond it.
            Assert.Equal(6.35f, unit.Transform.Position.X, 4);
        }

        field.Events.Clear();
        field.Scene.Step();
        Assert.Empty(field.Events);
    }

    [Fact]
    public void An_enemy_capture_throws_out_a_full_trench_and_then_enters()
    {
        var trench = field.AddTrench("trench_a", x: 5f, TrenchOwner.LeftPlayer);
        field.Scene.Step();
        var defenders = Enumerable.Range(0, 8).Select(_ => field.Unit(BattleSide.LeftPlayer, 5f)).ToList();
        defenders.ForEach(unit => Assert.True(trench.TryOccupy(unit)));
        // The sound is compared with this earlier count, so only what the enemy's capture adds is
        // judged.
        var captureSounds = field.Played("TrenchCapture");
        field.Events.Clear();

        var attacker = field.Unit(BattleSide.RightPlayer, 5.5f);
        Assert.True(trench.TryOccupy(attacker));

        // Eight defenders leave under one OccupancyChanged(0), before the owner changes; a
        // listener to OwnerChanged never finds the old side's units inside.
        Assert.Equal(new[] { "trench_a.OccupancyChanged(0)", "trench_a.OwnerChanged(LeftPlayer, RightPlayer)", "trench_a.OccupancyChanged(1)" }, field.Events);
        Assert.Equal(TrenchOwner.RightPlayer, trench.Owner);
        Assert.Equal(new[] { attacker }, trench.Occupants);
        // Units thrown out are advancing at once, without the delay and jump that an attack order
        // gives them.
        Assert.All(defenders, unit => Assert.Equal(UnitState.Advancing, unit.State));
        Assert.All(defenders, unit => Assert.Null(unit.CurrentTrench));
        Assert.Equal(captureSounds + 1, field.Played("TrenchCapture"));
    }

    [Fact]
    public void A_full_trench_turns_away_the_owner_but_not_the_enemy()
    {
        var trench = field.AddTrench("trench_a", x: 5f, config: TrenchField.Config(""", "capacity": 2"""));
        field.Scene.Step();
        var first = field.Unit(BattleSide.LeftPlayer);
        Assert.True(trench.TryOccupy(first));
        Assert.True(trench.TryOccupy(field.Unit(BattleSide.LeftPlayer)));
        field.Events.Clear();

        // The trench now belongs to the left side and holds two of two, so a third unit of that
        // side is turned away without an event.
        Assert.False(trench.TryOccupy(field.Unit(BattleSide.LeftPlayer)));
        Assert.True(trench.TryOccupy(first), "An occupant reaching the trench again is already in.");
        Assert.Empty(field.Events);
        Assert.Equal(2, trench.OccupantCount);

        // Capacity does not stop an enemy, because the capture clears the trench first: the count
        // goes from 2 to 0 and then to 1.
        Assert.True(trench.TryOccupy(field.Unit(BattleSide.RightPlayer)));
        Assert.Equal(1, trench.OccupantCount);
    }

    [Theory]
    [InlineData("""{"trenchInteraction": "PassThrough"}""")]
    [InlineData("""{"battlefieldInteractions": "PushWagon"}""")]
    public void Units_that_pass_trenches_neither_capture_nor_enter(string unitJson)
    {
        var trench = field.AddTrench("trench_a", x: 5f, TrenchOwner.LeftPlayer);
        field.Scene.Step();
        var unit = field.Unit(BattleSide.RightPlayer, config: UnitTestContent.LoadUnit(unitJson));

        // An ordinary enemy unit would capture the trench here, so false together with the
        // unchanged owner shows that the unit's own settings rule out both capture and entry.
        Assert.False(trench.TryOccupy(unit));

        Assert.Equal(TrenchOwner.LeftPlayer, trench.Owner);
        Assert.Empty(field.Events);
    }

    [Fact]
    public void Skip_mode_lets_the_owner_pass_and_a_capture_ends_it_before_the_owner_changes()
    {
        var trench = field.AddTrench("trench_a", x: 5f, TrenchOwner.LeftPlayer);
        field.Scene.Step();
        var inside = field.Unit(BattleSide.LeftPlayer);
        Assert.True(trench.TryOccupy(inside));

        trench.SetSkipMode(BattleSide.LeftPlayer, true);
        // Setting the same mode twice is allowed, so callers need not check it first.
        trench.SetSkipMode(BattleSide.LeftPlayer, true);
        Assert.False(trench.TryOccupy(field.Unit(BattleSide.LeftPlayer)));
        // Skip mode only closes the trench to newcomers of its owner; a unit already inside stays.
        Assert.Equal(new[] { inside }, trench.Occupants);
        field.Events.Clear();

        Assert.True(trench.TryOccupy(field.Unit(BattleSide.RightPlayer)));

        Assert.False(trench.IsSkipModeEnabled);
        // Skip mode belongs to the old owner, so it is switched off between the clearing and the
        // change of owner, and the new owner starts without it.
        Assert.Equal(
            new[] { "trench_a.OccupancyChanged(0)", "trench_a.SkipModeChanged(False)", "trench_a.OwnerChanged(LeftPlayer, RightPlayer)", "trench_a.OccupancyChanged(1)" },
            field.Events);
    }

    [Fact]
    public void An_attack_order_sends_the_occupants_out_last_first_each_with_its_own_delay()
    {
        var trench = field.AddTrench("trench_a", x: 5f, TrenchOwner.LeftPlayer);
        field.Scene.Step();
        var units = Enumerable.Range(0, 3).Select(_ => field.Unit(BattleSide.LeftPlayer, 5f)).ToList();
        // No TickTrenchJump runs before the order, so the release does not wait for the jumps in
        // to finish.
        units.ForEach(unit => trench.TryOccupy(unit));
        var order = new List<UnitActor>();
        units.ForEach(unit => unit.StateChanged += change =>
        {
            if (change.Current == UnitState.PreparingTrenchExit)
            {
                order.Add(change.Unit);
            }
        });
        field.Events.Clear();

        trench.ReleaseAllForAttack(BattleSide.LeftPlayer);

        Assert.Equal(new[] { units[2], units[1], units[0] }, order);
        Assert.Empty(trench.Occupants);
        // The occupants are gone before AttackOrdered is raised, and the count is reported once,
        // not once for each unit.
        Assert.Equal(new[] { "trench_a.OccupancyChanged(0)", "trench_a.AttackOrdered(LeftPlayer)" }, field.Events);

        // Each waits its own delay within [0, 0.4] before its jump out.
        var delays = units.Select(unit => TimeToJump(unit)).ToList();
        // TimeToJump adds up as many as 400 steps of 0.001, so the small margin takes up float
        // rounding at the upper limit.
        Assert.All(delays, delay => Assert.InRange(delay, 0f, 0.4f + 1e-4f));
        Assert.True(delays.Distinct().Count() > 1, "The delays are drawn one by one.");

        field.Events.Clear();
        // An order to an empty trench is no error and still raises both events; refusing it is
        // left to the caller.
        trench.ReleaseAllForAttack(BattleSide.LeftPlayer);
        Assert.Equal(new[] { "trench_a.OccupancyChanged(0)", "trench_a.AttackOrdered(LeftPlayer)" }, field.Events);
    }

    [Theory]
    [InlineData(TrenchOwner.Neutral, BattleSide.LeftPlayer)]
    [InlineData(TrenchOwner.RightPlayer, BattleSide.LeftPlayer)]
    [InlineData(TrenchOwner.LeftPlayer, BattleSide.RightPlayer)]
    public void Orders_from_a_side_that_does_not_own_the_trench_throw(TrenchOwner owner, BattleSide side)
    {
        var trench = field.AddTrench("trench_b", x: 5f, owner);

        var attack = Assert.Throws<InvalidOperationException>(() => trench.ReleaseAllForAttack(side));
        var skip = Assert.Throws<InvalidOperationException>(() => trench.SetSkipMode(side, true));

        // Both calls fail with the same text, and a neutral trench takes orders from neither side.
        Assert.Equal($"Trench 'trench_b' is not owned by {side}.", attack.Message);
        Assert.Equal(attack.Message, skip.Message);
        Assert.Equal(owner == TrenchOwner.LeftPlayer, trench.IsOwnedBy(BattleSide.LeftPlayer));
        // Asking about an unknown side answers false instead of throwing.
        Assert.False(trench.IsOwnedBy((BattleSide)5));
    }

    [Fact]
    public void A_unit_dying_inside_leaves_without_an_exit_sound()
    {
        var trench = field.AddTrench("trench_a", x: 5f);
        field.Scene.Step();
        // The walker starts in the middle of the volume, so the next step alone brings it in.
        var unit = field.Walker(BattleSide.LeftPlayer, 5f);
        field.Scene.Step();
        Assert.Equal(1, trench.OccupantCount);
        var exitSounds = field.Played("WaterStep");
        field.Events.Clear();

        unit.ReceiveDamage(new Korvane.Battle.Combat.Contracts.DamageInfo(new Korvane.Battle.Combat.Damage.DamageSourceSnapshot(BattleSide.RightPlayer), 1000f, 1000f, Korvane.Battle.Combat.Contracts.DamageType.Kinetic));

        Assert.False(unit.IsAlive);
        Assert.Empty(trench.Occupants);
        // Death frees the place with the same event as walking out; only the sound differs, which
        // the count below checks.
        Assert.Equal(new[] { "trench_a.OccupancyChanged(0)" }, field.Events);
        Assert.Equal(exitSounds, field.Played("WaterStep"));
    }

    [Fact]
    public void Disabling_the_trench_releases_everyone_at_once()
    {
        var trench = field.AddTrench("trench_a", x: 5f, TrenchOwner.RightPlayer);
        field.Scene.Step();
        var units = Enumerable.Range(0, 2).Select(_ => field.Unit(BattleSide.RightPlayer, 5f)).ToList();
        units.ForEach(unit => trench.TryOccupy(unit));
        field.Events.Clear();

        // Switching the trench off must let its units go, or they would go on holding a trench
        // that no longer works.
        trench.Enabled = false;

        Assert.Empty(trench.Occupants);
        // As with a capture, the units advance at once and do not wait out an exit delay.
        Assert.All(units, unit => Assert.Equal(UnitState.Advancing, unit.State));
        Assert.Equal(new[] { "trench_a.OccupancyChanged(0)" }, field.Events);
        Assert.Throws<InvalidOperationException>(() => trench.Owner = TrenchOwner.LeftPlayer);
    }

    /// <summary>Steps the unit's exit delay in small steps; returns the time until its jump began.</summary>
    private static float TimeToJump(UnitActor unit)
    {
        // The result is counted in whole steps, so it can exceed the true delay by up to 0.001 s.
        var elapsed = 0f;
        while (unit.State == UnitState.PreparingTrenchExit)
        {
            unit.TickTrenchExitDelay(0.001f);
            elapsed += 0.001f;
        }

        // A unit that was never told to leave skips the loop with 0 elapsed, and this check fails
        // the test instead of returning that as a delay.
        Assert.Equal(UnitState.ExitingTrench, unit.State);
        return elapsed;
    }
}
