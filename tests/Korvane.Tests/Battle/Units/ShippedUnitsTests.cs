/*
 * Checks the unit assets that ship with the game, so that a content change which breaks a unit
 * fails here. The database is loaded once on first use and shared by the case list and the tests.
 * One test runs per unit name; the others look across the whole set.
 */
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Battle.Units;

public sealed class ShippedUnitsTests
{
    private static readonly Lazy<AssetDatabase> Content = new(() => TestAssets.Shipped());

    public static TheoryData<string> ShippedUnitNames()
    {
        var data = new TheoryData<string>();
        // The cases come from the content itself, so a newly added unit is tested without a change
        // here.
        foreach (var unit in Content.Value.All<UnitConfig>())
        {
            data.Add(unit.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedUnitNames))]
    public void Every_shipped_unit_is_usable_in_battle(string name)
    {
        var unit = Content.Value.Get<UnitConfig>(name);

        unit.Validate();
        var stats = unit.BuildBaseRuntimeStats();
        Assert.True(stats.MaxHealth > 0f);
        Assert.False(string.IsNullOrWhiteSpace(unit.DisplayName));
        Assert.False(string.IsNullOrWhiteSpace(unit.Prefab));
        Assert.False(string.IsNullOrWhiteSpace(unit.Preview));
        // The primary event has to lead back to a channel of the same name, or the attack
        // animation would find no weapon.
        Assert.Equal(unit.PrimaryAttackEvent, unit.ResolveAttackChannel(unit.PrimaryAttackEvent!).AnimationEvent);
    }

    [Fact]
    public void The_shipped_units_have_distinct_ids_and_cover_the_plain_soldiers_and_a_tank()
    {
        var units = Content.Value.All<UnitConfig>();

        // Ids are compared ordinally, so two that differ only in case count as distinct.
        Assert.Equal(units.Count, units.Select(unit => unit.Id).Distinct(StringComparer.Ordinal).Count());
        var classes = units.Select(unit => unit.UnitClass).ToHashSet();
        // The listed classes are a minimum; units of other classes may ship as well.
        Assert.Superset(new HashSet<UnitClass> { UnitClass.Rifleman, UnitClass.Sniper, UnitClass.Officer, UnitClass.MachineGunner, UnitClass.Tank }, classes);
    }

    [Fact]
    public void Shipped_tanks_pass_through_trenches_and_fight_on_the_ground()
    {
        var tanks = Content.Value.All<UnitConfig>().Where(unit => unit.UnitClass == UnitClass.Tank).ToList();

        // Assert.All passes on an empty list, so without this line the test would succeed with no
        // tanks at all.
        Assert.NotEmpty(tanks);
        Assert.All(tanks, tank =>
        {
            Assert.Equal(TrenchInteraction.PassThrough, tank.TrenchInteraction);
            Assert.Equal(CombatLayer.Ground, tank.CombatLayer);
        });
    }
}
