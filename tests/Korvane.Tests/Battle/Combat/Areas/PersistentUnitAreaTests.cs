/*
 * Drives healing and effect areas with hand-chosen tick lengths. Each case calls Add to put units
 * into the registry the area system searches, spawns an area at a point, then ticks and reads
 * health or the Slowed effect back from the units. Spawns, moves and ticks build on each other, so
 * their order matters. xUnit creates a new instance per case, so no units or areas carry over.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Skills.PersistentAreas;
using Korvane.Battle.Units;
using Korvane.Tests.Battle.Units.Actor;

namespace Korvane.Tests.Battle.Combat.Areas;

/// <summary>
/// Healing and unit-effect areas over real units that started in a battle and were taken out of
/// its step, with an area system and registry of their own, so each case decides when areas tick.
/// </summary>
public sealed class PersistentUnitAreaTests : IDisposable
{
    private readonly UnitArena arena = new();
    private readonly BattleTargetRegistry registry = new();
    private readonly PersistentAreaDamageSystem areas;

    public PersistentUnitAreaTests()
    {
        areas = new PersistentAreaDamageSystem(registry, new AreaDamageSystem(registry, new DamageSystem()));
    }

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_healing_area_heals_only_the_casters_own_damaged_living_units_inside_it_every_tick()
    {
        var wounded = Add(ActorContent.Rifleman, x: 1f, health: 40f);
        // The healing area reaches 2 units: this unit at z 2 is healed, while the one at x 2.01 is
        // not.
        var onEdge = Add(ActorContent.Rifleman, x: 0f, z: 2f, health: 40f);
        var healthy = Add(ActorContent.Rifleman, x: 0.5f);
        var outside = Add(ActorContent.Rifleman, x: 2.01f, health: 40f);
        var enemy = Add(ActorContent.Rifleman, BattleSide.RightPlayer, x: 0f, health: 40f);
        var flyer = Add(ActorContent.Flyer, x: 0f, health: 40f);
        var dead = Add(ActorContent.Rifleman, x: 0f, health: 0f);

        areas.Spawn(AreaContent.Medics, AreaContent.Impact(Vector3.Zero, basePower: 15f));
        // Spawning heals nothing, and neither does 0.9 s; the step to 1.0 s completes the first
        // interval, giving 40 + 15 = 55.
        areas.Tick(0.9f);
        Assert.Equal(40f, wounded.CurrentHealth);

        areas.Tick(0.1f);
        Assert.Equal(55f, wounded.CurrentHealth);
        Assert.Equal(55f, onEdge.CurrentHealth);
        // One long tick has to deliver several heals: from 55 it takes three more of 15 to reach
        // 100.
        areas.Tick(10f);

        Assert.Equal(100f, wounded.CurrentHealth);
        Assert.Equal(100f, healthy.CurrentHealth);
        Assert.Equal(40f, outside.CurrentHealth);
        Assert.Equal(40f, enemy.CurrentHealth);
        Assert.Equal(40f, flyer.CurrentHealth);
        Assert.Equal(0f, dead.CurrentHealth);
    }

    [Fact]
    public void A_unit_effect_area_marks_enemies_inside_at_once_and_lets_them_go_when_they_leave_or_the_area_ends()
    {
        var staying = Add(ActorContent.Rifleman, BattleSide.RightPlayer, x: 1f);
        var leaving = Add(ActorContent.Flyer, BattleSide.RightPlayer, x: -1f);
        var ally = Add(ActorContent.Rifleman, x: 0f);
        var late = Add(ActorContent.Rifleman, BattleSide.RightPlayer, x: 5f);

        areas.Spawn(AreaContent.Smoke, AreaContent.Impact(Vector3.Zero));
        Assert.True(Slowed(staying));
        Assert.True(Slowed(leaving));
        Assert.False(Slowed(ally));

        leaving.Transform.Position = new Vector3(-3f, 0f, 0f);
        late.Transform.Position = new Vector3(0.5f, 0f, 0f);
        // Tick compares positions again, so it releases the unit now 3 away and slows the one now
        // 0.5 away.
        areas.Tick(0.1f);
        Assert.False(Slowed(leaving));
        Assert.True(Slowed(late));

        // The area is 6.95 s old after this tick and still holds its units; the next 0.05 s brings
        // it to 7 s, where it ends.
        areas.Tick(6.85f);
        Assert.True(Slowed(staying));
        areas.Tick(0.05f);
        Assert.False(Slowed(staying));
        Assert.False(Slowed(late));
        Assert.Equal(0, areas.ActiveCount);
    }

    [Fact]
    public void Two_areas_of_one_asset_are_separate_sources_and_clear_lifts_both()
    {
        var unit = Add(ActorContent.Rifleman, BattleSide.RightPlayer, x: 0f);
        var ended = new List<int>();
        areas.AreaEnded += ended.Add;

        areas.Spawn(AreaContent.Smoke, AreaContent.Impact(Vector3.Zero));
        areas.Tick(1f);
        areas.Spawn(AreaContent.Smoke, AreaContent.Impact(new Vector3(1f, 0f, 0f)));
        // The first area is now 7 s old and ends, but the second is only 6 s old and still covers
        // the unit, so losing one source must not lift the effect.
        areas.Tick(6f);
        Assert.Equal(new[] { 1 }, ended);
        Assert.True(Slowed(unit));

        areas.Clear();
        Assert.False(Slowed(unit));
        Assert.Equal(new[] { 1, 2 }, ended);
    }

    [Fact]
    public void A_unit_effect_area_that_takes_its_duration_from_the_power_lasts_that_many_seconds()
    {
        var unit = Add(ActorContent.Rifleman, BattleSide.RightPlayer, x: 0f);

        areas.Spawn(AreaContent.SmokeForPower, AreaContent.Impact(Vector3.Zero, basePower: 9.5f));
        // The power of 9.5 is read as seconds, so the unit is slowed at 9.4 s and free at 9.5 s.
        areas.Tick(9.4f);
        Assert.True(Slowed(unit));
        areas.Tick(0.1f);

        Assert.False(Slowed(unit));
        Assert.Equal(0, areas.ActiveCount);
        var failure = Assert.Throws<InvalidOperationException>(() => areas.Spawn(AreaContent.SmokeForPower, AreaContent.Impact(Vector3.Zero, basePower: 0f)));
        Assert.Contains("'smoke_for_power' takes its duration from the impact's power", failure.Message, StringComparison.Ordinal);
    }

    private static bool Slowed(UnitActor unit) => unit.Effects.IsActive(AreaContent.Slowed);

    /// <summary>
    /// Lower health is reached by a real hit of 100 - health, so 40 takes 60 damage and 0 kills the
    /// unit; this relies on units starting at 100. Dead units are registered too, which leaves it
    /// to the area to skip them.
    /// </summary>
    private UnitActor Add(UnitConfig config, BattleSide side = BattleSide.LeftPlayer, float x = 0f, float z = 0f, float health = 100f)
    {
        var unit = arena.SpawnAlone(config, side, x, z);
        if (health < 100f)
        {
            unit.ReceiveDamage(Hits.Of(100f - health, side.GetOpponent()));
        }

        registry.Register(unit);
        return unit;
    }
}
