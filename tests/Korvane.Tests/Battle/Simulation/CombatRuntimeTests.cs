/*
 * Exercises the combat runtime that a battle root owns, reached through `arena.Combat`. Each test
 * builds its own SimulationArena and disposes it, so a changed multiplier or a finished match does
 * not carry over to the next. The behaviour tests place units, advance the battle with `Step` or
 * `RunUntil` and then read the units and the pending deliveries; the argument checks call the
 * constructor directly.
 */
using Korvane.Battle;
using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;
using Korvane.Engine.Core;

namespace Korvane.Tests.Battle.Simulation;

/// <summary>The shared combat systems as the battle root builds, ticks and stops them.</summary>
public sealed class CombatRuntimeTests
{
    [Fact]
    public void The_range_multiplier_reaches_every_unit_registered_before_and_after_it_changed()
    {
        using var arena = new SimulationArena();
        var early = arena.Place("rifleman", BattleSide.LeftPlayer, -5f);
        arena.Step();

        arena.Combat.SetUnitAttackRangeMultiplier(1.5f);
        // Placed after the change, so it has to pick up 1.5 from the runtime's current setting,
        // whereas `early` has to be updated in place.
        var late = arena.Place("rifleman", BattleSide.RightPlayer, 5f);
        arena.Step();

        Assert.Equal(1.5f, early.GlobalAttackRangeMultiplier);
        Assert.Equal(1.5f, late.GlobalAttackRangeMultiplier);
        Assert.Equal(early.Stats.AttackRange * 1.5f, early.EffectiveAttackRange, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_range_multiplier_not_above_zero_is_refused(float multiplier)
    {
        using var arena = new SimulationArena();

        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => arena.Combat.SetUnitAttackRangeMultiplier(multiplier));

        Assert.Equal("multiplier", failure.ParamName);
        // Only the start is compared, because an ArgumentOutOfRangeException appends the parameter
        // name to its message.
        Assert.StartsWith("Unit attack range multiplier must be greater than zero.", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void When_the_match_ends_shells_in_flight_are_dropped_and_the_units_stop()
    {
        using var arena = new SimulationArena();
        var bunker = arena.Bunker(BattleSide.RightPlayer, 6f, health: 1e6f);
        var grenadier = arena.Place("grenadier", BattleSide.LeftPlayer, 0f);
        // Stops at the first shell in the air, with the thrower still in its sequence, so that
        // both have something to cancel.
        arena.RunUntil(() => arena.Combat.AttackDeliveries.PendingCount > 0, maxSeconds: 10f);
        Assert.True(grenadier.IsAttackSequenceInProgress);

        arena.Battle.MatchSystem!.Finish(BattleSide.LeftPlayer);
        arena.Combat.Stop();

        Assert.Equal(0, arena.Combat.AttackDeliveries.PendingCount);
        Assert.False(grenadier.IsAttackSequenceInProgress);
        arena.Step();
        Assert.Empty(bunker.Hits);
    }

    [Fact]
    public void Construction_checks_its_arguments_in_order()
    {
        using var arena = new SimulationArena();
        var config = arena.Battle.MatchConfig!;
        var wagon = new GameObject("spare wagon").AddComponent<BattleWagonActor>();

        // Several arguments are bad at once and each line repairs the one just reported, so the
        // next exception shows which check follows.
        Assert.Equal("matchConfig", Assert.Throws<ArgumentNullException>(() => new BattleCombatRuntime(null!, null!, 0f, 1f, 0f, 1f, null!)).ParamName);
        Assert.Equal("wagon", Assert.Throws<ArgumentNullException>(() => new BattleCombatRuntime(config, null!, 0f, 1f, 0f, 1f, null!)).ParamName);
        // Equal bounds do not count as ordered. The exact match also requires an exception without
        // a parameter name, which would lengthen the message.
        Assert.Equal("Wagon bounds must be ordered.", Assert.Throws<ArgumentException>(() => new BattleCombatRuntime(config, wagon, 2f, 2f, 0f, 1f, null!)).Message);
        Assert.Equal("effectPresenter", Assert.Throws<ArgumentNullException>(() => new BattleCombatRuntime(config, wagon, 0f, 1f, 0f, 1f, null!)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => arena.Combat.TickSimulation(-0.1f));
    }
}
