/*
 * Checks what hits and healing do to a unit's health, and which events a death raises in which
 * order. The hit and death tests compare the lines of a UnitEventLog, because the order of events
 * is part of what they test. The death test first brings the unit into a situation and only then
 * attaches the log it compares, so that log holds the death alone. Health starts at 100 unless the
 * stats say otherwise, and the hits are sized against that.
 */
using Korvane.Battle;
using Korvane.Battle.Units;
using Korvane.Tests.Battle.Combat;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>Hits, healing, and the order in which a unit dies.</summary>
public sealed class UnitDamageTests : IDisposable
{
    private readonly UnitArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_killing_hit_takes_health_to_zero_and_a_second_hit_is_ignored()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(maxHealth: 5f));
        var log = new UnitEventLog(unit);

        unit.ReceiveDamage(Hits.Of(8f));
        unit.ReceiveDamage(Hits.Of(8f));

        // The events report the full 8, while health stops at 0 instead of going to -3. The second
        // hit adds no line, so Died is raised once.
        Assert.Equal(new[] { "Damaged(8)", "HealthChanged(5, 0)", "StateChanged(Advancing, Dead)", "Died(8)" }, log.Lines);
        Assert.False(unit.IsAlive);
        Assert.Equal(0f, unit.CurrentHealth);
    }

    [Fact]
    public void A_hit_of_zero_still_counts_as_a_hit_and_a_negative_one_is_refused()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        var log = new UnitEventLog(unit);

        unit.ReceiveDamage(Hits.Of(0f));
        // The refusal comes before any event, so the log still holds only the zero hit. The
        // message is compared by its start because .NET appends the parameter name and the value.
        var failure = Assert.Throws<ArgumentOutOfRangeException>("damage", () => unit.ReceiveDamage(Hits.Of(-1f)));

        Assert.Equal(new[] { "Damaged(0)", "HealthChanged(100, 100)" }, log.Lines);
        Assert.Equal(-1f, failure.ActualValue);
        Assert.StartsWith("Applied damage cannot be negative.", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_unit_that_has_not_started_ignores_hits()
    {
        var unit = arena.Create(ActorContent.Rifleman);
        var log = new UnitEventLog(unit);

        unit.ReceiveDamage(Hits.Of(10f));

        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// What the unit was doing when the killing hit came, and everything its death raised, in order:
    /// the sequence or aim ends, the target goes, waits and jumps stop, the state becomes Dead, the
    /// trench lets it go, every effect ends, and only then Died.
    /// </summary>
    public static TheoryData<string, string[]> DeathOrders => new()
    {
        { "advancing", new[] { "StateChanged(Advancing, Dead)", "Died(500)" } },
        { "aimed", new[] { "EngagementEnded", "TargetChanged(enemy, none)", "StateChanged(Engaging, Dead)", "Died(500)" } },
        { "firing", new[] { "AttackSequenceCanceled", "TargetChanged(enemy, none)", "StateChanged(Engaging, Dead)", "Died(500)" } },
        {
            "jumping in", new[]
            {
                "StateChanged(EnteringTrench, Dead)", "released", "EffectActivityChanged(effect_range_15, False)", "Died(500)",
            }
        },
        {
            "holding", new[]
            {
                "AttackSequenceCanceled", "TargetChanged(enemy, none)", "EffectActivityChanged(effect_cover, False)",
                "StateChanged(HoldingTrench, Dead)", "released", "EffectActivityChanged(effect_range_15, False)", "Died(500)",
            }
        },
        { "waiting to exit", new[] { "StateChanged(PreparingTrenchExit, Dead)", "EffectActivityChanged(effect_range_15, False)", "Died(500)" } },
    };

    /// <summary>
    /// The "advancing" row has no case in the switch, since a spawned unit is already in that
    /// state. In the "holding" row the cover effect ends before the state changes and the area's
    /// effect only after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeathOrders))]
    public void Death_ends_everything_the_unit_was_doing_in_a_fixed_order(string situation, string[] expected)
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, x: 9f);
        var enemy = new TestTarget(BattleSide.RightPlayer, 12f, name: "enemy");
        var trench = new TestTrench(horizontalCenter: 10f);
        _ = new UnitEventLog(unit);
        switch (situation)
        {
            case "aimed":
            case "firing":
                unit.SetState(UnitState.Engaging);
                Engage(unit, enemy, complete: situation == "aimed");
                break;
            case "jumping in":
                unit.ApplyEffect(ActorContent.LongRange, "area");
                unit.EnterTrench(trench);
                unit.TickTrenchJump(0.6f);
                break;
            case "holding":
                unit.ApplyEffect(ActorContent.LongRange, "area");
                unit.EnterTrench(trench);
                unit.TickTrenchJump(2f);
                Engage(unit, enemy, complete: false);
                break;
            case "waiting to exit":
                unit.EnterTrench(trench);
                unit.TickTrenchJump(2f);
                // The exit delay of 0.3 is never ticked, so the hit finds the unit still waiting.
                // Its death logs no release by the trench, unlike in the "holding" row.
                unit.ExitTrenchForAttack(trench, 0.3f);
                unit.ApplyEffect(ActorContent.LongRange, "area");
                break;
        }

        var log = new UnitEventLog(unit, asView: false);
        // The release is written into the same list as the events, which fixes its place among
        // them: after the state change and before the last effect ends.
        trench.Releasing = () => log.Lines.Add("released");

        unit.ReceiveDamage(Hits.Of(500f));

        Assert.Equal(new[] { "Damaged(500)", "HealthChanged(100, 0)" }, log.Lines.Take(2));
        Assert.Equal(expected, log.Lines.Skip(2));
        Assert.Null(unit.CurrentTarget);
        Assert.Null(unit.CurrentTrench);
        Assert.False(unit.IsAttackSequenceInProgress);
        Assert.False(unit.HasEstablishedAim);
        // This holds for the jump cut short as well: a unit that dies before landing is reported
        // at height 0.
        Assert.Equal(0f, unit.TargetPosition.Y, 5);
    }

    /// <summary>
    /// 95 plus 10 is capped at 100, and 40 plus 10 gives 50. Full is judged with a small tolerance:
    /// 99.99999 is refused like 100 instead of being topped up.
    /// </summary>
    [Theory]
    [InlineData(95f, 10f, true, 100f)]
    [InlineData(40f, 10f, true, 50f)]
    [InlineData(100f, 10f, false, 100f)]
    [InlineData(99.99999f, 10f, false, 99.99999f)]
    public void Healing_tops_up_to_the_maximum_and_refuses_a_full_unit(float health, float amount, bool healed, float after)
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        if (health < 100f)
        {
            unit.ReceiveDamage(Hits.Of(100f - health));
        }

        Assert.Equal(healed, unit.TryHeal(amount));
        Assert.Equal(after, unit.CurrentHealth, 4);
    }

    /// <summary>
    /// NaN is neither less than, equal to nor greater than zero, so a plain test for zero or less
    /// would let it through; the guard has to demand an amount greater than zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void Healing_needs_a_positive_amount(float amount)
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);

        var failure = Assert.Throws<ArgumentOutOfRangeException>("amount", () => unit.TryHeal(amount));

        Assert.StartsWith("Healing amount must be greater than zero.", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dead_unit_cannot_be_healed()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        unit.ReceiveDamage(Hits.Of(100f));

        Assert.False(unit.TryHeal(10f));
        Assert.Equal(0f, unit.CurrentHealth);
    }

    /// <summary>
    /// SetTarget comes first because the expected lines include the loss of a current target. A
    /// completed sequence leaves an established aim, which death ends with EngagementEnded; a
    /// sequence left open ends with AttackSequenceCanceled. The three shots have to match the shot
    /// count of the default stats.
    /// </summary>
    private static void Engage(UnitActor unit, TestTarget enemy, bool complete)
    {
        unit.SetTarget(enemy);
        unit.BeginAttackSequence(enemy, false);
        if (complete)
        {
            for (var i = 0; i < 3; i++)
            {
                unit.NotifyAnimationShot(UnitConfig.DefaultPrimaryAttackEvent);
            }

            unit.NotifyAttackSequenceCompleted();
        }
    }
}
