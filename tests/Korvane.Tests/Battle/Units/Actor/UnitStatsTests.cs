/*
 * Checks how new stats carry over a unit's health and used shots, and how the range factor and
 * effects change the numbers read from it. ApplyRuntimeStats is tried before start-up, on an idle
 * unit and in the middle of an attack sequence, since the outcome for the magazine depends on it.
 * The attack tests attach a UnitEventLog first, as the view a sequence needs, and then drive the
 * sequence by reporting its shots by hand.
 */
using Korvane.Battle;
using Korvane.Battle.Units;
using Korvane.Tests.Battle.Combat;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>Replacing a live unit's stats, its battle-wide range factor and what effects do to its numbers.</summary>
public sealed class UnitStatsTests : IDisposable
{
    private readonly UnitArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void New_stats_keep_the_health_fraction()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);
        unit.ReceiveDamage(Hits.Of(50f));
        var log = new UnitEventLog(unit);

        // 50 of 100 is half, and half of 120 is 60. The second call finds health already at 60 and
        // raises nothing.
        unit.ApplyRuntimeStats(ActorContent.Stats(maxHealth: 120f));
        unit.ApplyRuntimeStats(ActorContent.Stats(maxHealth: 120f));

        Assert.Equal(60f, unit.CurrentHealth);
        Assert.Equal(new[] { "HealthChanged(50, 60)" }, log.Lines);
    }

    /// <summary>
    /// The magazine keeps the shots already used. An idle unit whose magazine would end up empty
    /// gets a full one, or its next attack would throw; inside a sequence it stays empty until the
    /// sequence's completion reloads it.
    /// </summary>
    [Theory]
    [InlineData(2, 5, false, 3)]
    [InlineData(2, 1, false, 1)]
    [InlineData(0, 2, false, 2)]
    [InlineData(2, 1, true, 0)]
    public void New_stats_keep_the_used_shots_and_never_leave_an_idle_unit_with_an_empty_magazine(int shotsUsed, int newMagazine, bool inSequence, int magazine)
    {
        // A magazine of 3 keeps one shot after two are used, so the sequence is still firing when
        // the target is lost. Row by row: 5 - 2 = 3; 1 - 2 falls below zero, so the idle unit is
        // filled to 1; 2 - 0 = 2; and inside a sequence the same 1 - 2 stops at 0.
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(shotsBeforeReload: 3));
        new UnitEventLog(unit);
        var target = new TestTarget(BattleSide.RightPlayer, 5f);
        if (shotsUsed > 0 || inSequence)
        {
            unit.BeginAttackSequence(target, false);
            for (var i = 0; i < shotsUsed; i++)
            {
                unit.NotifyAnimationShot(UnitConfig.DefaultPrimaryAttackEvent);
            }

            if (!inSequence)
            {
                // Finish the sequence the way a lost target does, so the used shots stay used.
                target.IsAlive = false;
                // With the target dead this event uses no shot; it only moves the unit to its
                // finishing stage, which the next call closes.
                unit.NotifyAnimationShot(UnitConfig.DefaultPrimaryAttackEvent);
                unit.NotifyInterruptedAttackPlaybackCompleted();
                target.IsAlive = true;
            }
        }

        unit.ApplyRuntimeStats(ActorContent.Stats(shotsBeforeReload: newMagazine));

        Assert.Equal(magazine, unit.ShotsRemainingBeforeReload);
        if (!inSequence)
        {
            unit.BeginAttackSequence(target, false);
            Assert.True(unit.IsAttackSequenceInProgress);
        }
    }

    [Fact]
    public void A_sequence_that_runs_while_the_stats_change_keeps_its_shot_count_and_reloads_to_the_new_size()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(shotsBeforeReload: 3));
        new UnitEventLog(unit);
        unit.BeginAttackSequence(new TestTarget(BattleSide.RightPlayer, 5f), false);
        unit.NotifyAnimationShot(UnitConfig.DefaultPrimaryAttackEvent);

        unit.ApplyRuntimeStats(ActorContent.Stats(shotsBeforeReload: 1));
        // The sequence still takes the three shots it began with, though the new magazine holds
        // one. Its completion then fills the magazine to 1.
        unit.NotifyAnimationShot(UnitConfig.DefaultPrimaryAttackEvent);
        unit.NotifyAnimationShot(UnitConfig.DefaultPrimaryAttackEvent);
        unit.NotifyAttackSequenceCompleted();

        Assert.Equal(1, unit.ShotsRemainingBeforeReload);
    }

    [Fact]
    public void Stats_replaced_before_start_up_are_simply_the_stats_it_starts_with()
    {
        var unit = arena.Create(ActorContent.Rifleman);
        // There is no health or used shot to carry over yet, so start-up takes 70 and 2 as they
        // are.
        unit.ApplyRuntimeStats(ActorContent.Stats(maxHealth: 70f, shotsBeforeReload: 2));
        arena.Scene.Step();

        Assert.Equal((70f, 2), (unit.CurrentHealth, unit.ShotsRemainingBeforeReload));
    }

    [Fact]
    public void Range_and_damage_multiply_the_stats_by_the_effects_and_the_battle_wide_factor()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman, stats: ActorContent.Stats(attackRange: 4f));

        unit.SetGlobalAttackRangeMultiplier(0.5f);
        unit.ApplyEffect(ActorContent.LongRange, "area");

        // 4 from the stats, times 0.5 from the battle, times 1.5 from the effect gives 3. After
        // the refused values and the removal below, 4 times 0.5 gives 2, so a refused call leaves
        // the earlier factor in force.
        Assert.Equal(3f, unit.EffectiveAttackRange, 5);
        Assert.Equal(10f, unit.EffectiveDamage);
        foreach (var invalid in new[] { 0f, -1f, float.NaN })
        {
            var failure = Assert.Throws<ArgumentOutOfRangeException>("multiplier", () => unit.SetGlobalAttackRangeMultiplier(invalid));
            Assert.StartsWith("Global unit attack range multiplier must be greater than zero.", failure.Message, StringComparison.Ordinal);
        }

        Assert.True(unit.RemoveEffect(ActorContent.LongRange, "area"));
        Assert.Equal(2f, unit.EffectiveAttackRange, 5);
    }

    [Fact]
    public void An_immune_effect_makes_the_unit_take_no_damage_through_its_multiplier()
    {
        var unit = arena.SpawnAlone(ActorContent.Rifleman);

        unit.ApplyEffect(ActorContent.Immune, "area");

        // Only the number is read and no hit is sent: an amount multiplied by 0 comes to 0.
        Assert.Equal(0f, unit.DamageTakenMultiplier);
    }
}
