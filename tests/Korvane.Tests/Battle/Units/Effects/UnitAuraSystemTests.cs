/*
 * Drives a UnitAuraSystem by hand to check who receives an aura, when it is refreshed and what
 * ends it. Add and AddUnstarted create units in the arena and pass them to Watch, which puts them
 * in the registry and has the aura system observe them. A test then moves, kills or unobserves
 * units and calls Tick, and reads the outcome from each unit's effects.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;
using Korvane.Tests.Battle.Units.Actor;

namespace Korvane.Tests.Battle.Units.Effects;

/// <summary>
/// An aura system of its own over units that started in a battle and were then taken out of its
/// step, so each case decides alone when auras refresh.
/// </summary>
public sealed class UnitAuraSystemTests : IDisposable
{
    private readonly UnitArena arena = new();
    /// <summary>
    /// The aura system under test is built on this registry, so a unit has to be registered here as
    /// well as observed.
    /// </summary>
    private readonly BattleTargetRegistry registry = new();
    private readonly UnitAuraSystem auras;

    public UnitAuraSystemTests()
    {
        auras = new UnitAuraSystem(registry);
    }

    public void Dispose()
    {
        // The aura system goes first, because it observes units that the arena created.
        auras.Dispose();
        arena.Dispose();
    }

    /// <summary>
    /// The officer stands at x 10, z 1, and its reach of 5 includes the boundary: offsets of 3 and
    /// 4 give exactly 5 and count, 5.01 does not. Height is left out of the distance.
    /// </summary>
    public static TheoryData<string, bool> Allies => new()
    {
        { "ally at 3, 4 (5 away)", true },
        { "ally at 5.01", false },
        { "ally at 0, 0 at another height", true },
        { "flying ally at 1", false },
        { "enemy at 1", false },
        { "dead ally at 1", false },
        { "ally not started at 1", false },
    };

    [Theory]
    [MemberData(nameof(Allies))]
    public void An_aura_reaches_living_allies_on_its_layers_within_its_radius_in_the_x_z_plane(string ally, bool receives)
    {
        var officer = Add(ActorContent.Officer, x: 10f, z: 1f);
        // These labels must match the rows of Allies exactly. The row for the unit that has not
        // started has no arm of its own and is served by the default one.
        var unit = ally switch
        {
            "ally at 3, 4 (5 away)" => Add(ActorContent.Rifleman, x: 13f, z: 5f),
            "ally at 5.01" => Add(ActorContent.Rifleman, x: 15.01f, z: 1f),
            "ally at 0, 0 at another height" => Add(ActorContent.Rifleman, x: 10f, z: 1f, y: 3f),
            "flying ally at 1" => Add(ActorContent.Flyer, x: 11f, z: 1f),
            "enemy at 1" => Add(ActorContent.Rifleman, BattleSide.RightPlayer, x: 11f, z: 1f),
            "dead ally at 1" => Add(ActorContent.Rifleman, x: 11f, z: 1f, dead: true),
            _ => AddUnstarted(ActorContent.Rifleman, x: 11f, z: 1f),
        };

        // The first tick refreshes even with no time passed, so the cases need not wait for an
        // interval.
        auras.Tick(0f);

        Assert.Equal(receives, unit.Effects.IsActive(ActorContent.CommandEffect));
        // An officer stands within its own radius but does not receive its own aura.
        Assert.False(officer.Effects.IsActive(ActorContent.CommandEffect));
    }

    /// <summary>
    /// The rows fit an interval above 0.1 and at most 0.2. With steps of 0.1 the first tick
    /// refreshes at once; if its 0.1 counted toward the next interval, one more step would be
    /// enough, so the expected two show that the interval starts afresh.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.2f, 1)]
    public void An_aura_refreshes_once_its_interval_has_run_out_and_drops_the_overshoot(float step, int stepsToNotice)
    {
        Add(ActorContent.Officer, x: 0f);
        var rifleman = Add(ActorContent.Rifleman, x: 1f);
        auras.Tick(step);
        Assert.True(rifleman.Effects.IsActive(ActorContent.CommandEffect));

        // The walk out is noticed only at the next refresh; the effect is kept until then.
        rifleman.Transform.Position = new Vector3(9f, 0f, 0f);
        // Starts at 1 because the last of the stepsToNotice ticks, the one that drops the effect,
        // comes after the loop.
        for (var i = 1; i < stepsToNotice; i++)
        {
            auras.Tick(step);
            Assert.True(rifleman.Effects.IsActive(ActorContent.CommandEffect));
        }

        auras.Tick(step);
        Assert.False(rifleman.Effects.IsActive(ActorContent.CommandEffect));
    }

    [Fact]
    public void Two_sources_of_one_aura_effect_count_once_and_it_ends_only_out_of_reach_of_both()
    {
        Add(ActorContent.Officer, x: 0f);
        var captain = Add(ActorContent.Captain, x: 2f);
        var rifleman = Add(ActorContent.Rifleman, x: 1f);
        var changes = new List<bool>();
        rifleman.Effects.EffectActivityChanged += (_, active) => changes.Add(active);

        auras.Tick(0f);
        Assert.Equal(1.2f, rifleman.Effects.AttackRangeMultiplier, 5);
        // The captain is a source as well, but still receives the same effect from the officer 2
        // away.
        Assert.Equal(1.2f, captain.Effects.AttackRangeMultiplier, 5);

        // Out of the captain's reach (2) but still in the officer's (5).
        rifleman.Transform.Position = new Vector3(4.5f, 0f, 0f);
        auras.Tick(0.5f);
        Assert.True(rifleman.Effects.IsActive(ActorContent.CommandEffect));

        // Now 6 from the officer and 8 from the captain, so no source is left. The recorded
        // changes show one start and one end across the whole walk.
        rifleman.Transform.Position = new Vector3(-6f, 0f, 0f);
        auras.Tick(0.5f);
        Assert.False(rifleman.Effects.IsActive(ActorContent.CommandEffect));
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void When_the_source_dies_every_recipient_loses_the_effect_at_once()
    {
        var officer = Add(ActorContent.Officer, x: 0f);
        var near = Add(ActorContent.Rifleman, x: 1f);
        var far = Add(ActorContent.Rifleman, x: -3f);
        auras.Tick(0f);

        officer.ReceiveDamage(Hits.Of(1000f));

        // No tick has run since the death, so the loss comes from the death itself; the later tick
        // shows that a dead source does not start again.
        Assert.False(near.Effects.IsActive(ActorContent.CommandEffect));
        Assert.False(far.Effects.IsActive(ActorContent.CommandEffect));
        auras.Tick(1f);
        Assert.False(near.Effects.IsActive(ActorContent.CommandEffect));
    }

    [Fact]
    public void A_recipient_that_dies_or_is_no_longer_observed_leaves_every_aura()
    {
        Add(ActorContent.Officer, x: 0f);
        var dying = Add(ActorContent.Rifleman, x: 1f);
        var leaving = Add(ActorContent.Rifleman, x: 2f);
        var dyingChanges = new List<bool>();
        auras.Tick(0f);
        // Subscribing after the first tick leaves the start of the effect out, so the list holds
        // just the one end caused by the death.
        dying.Effects.EffectActivityChanged += (_, active) => dyingChanges.Add(active);

        dying.ReceiveDamage(Hits.Of(1000f));
        auras.Unobserve(leaving);

        Assert.Equal(new[] { false }, dyingChanges);
        Assert.False(leaving.Effects.IsActive(ActorContent.CommandEffect));
        // Unobserving a unit a second time does nothing and does not throw.
        auras.Unobserve(leaving);
    }

    [Fact]
    public void Clear_ends_every_aura_but_keeps_observing_the_units()
    {
        Add(ActorContent.Officer, x: 0f);
        var rifleman = Add(ActorContent.Rifleman, x: 1f);
        auras.Tick(0f);

        auras.Clear();
        Assert.False(rifleman.Effects.IsActive(ActorContent.CommandEffect));
        // The officer is still in reach and a full interval has passed, yet the aura does not come
        // back after Clear.
        auras.Tick(1f);
        Assert.False(rifleman.Effects.IsActive(ActorContent.CommandEffect));

        var failure = Assert.Throws<InvalidOperationException>(() => auras.Observe(rifleman));
        Assert.Equal("Unit aura system already observes this unit.", failure.Message);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        Assert.Throws<ArgumentNullException>("registry", () => new UnitAuraSystem(null!));
        Assert.Throws<ArgumentNullException>("unit", () => auras.Observe(null!));
        Assert.Throws<ArgumentOutOfRangeException>("deltaTime", () => auras.Tick(-0.01f));
        auras.Unobserve(null);
    }

    private UnitActor Add(UnitConfig config, BattleSide side = BattleSide.LeftPlayer, float x = 0f, float z = 0f, float y = 0f, bool dead = false)
    {
        var unit = arena.SpawnAlone(config, side, x, z);
        // SpawnAlone takes only x and z, so the height is set afterwards.
        unit.Transform.Position = new Vector3(x, y, z);
        if (dead)
        {
            // The unit dies before Watch, so the aura system meets it already dead instead of
            // seeing it die.
            unit.ReceiveDamage(Hits.Of(1000f));
        }

        Watch(unit);
        return unit;
    }

    private UnitActor AddUnstarted(UnitConfig config, float x, float z)
    {
        var unit = arena.Create(config, x: x, z: z);
        // Disabled before any scene step runs, which keeps the unit from starting.
        unit.Enabled = false;
        Watch(unit);
        return unit;
    }

    private void Watch(UnitActor unit)
    {
        registry.Register(unit);
        auras.Observe(unit);
    }
}
