/*
 * Covers the registry that combat code asks for the targets of a side and for the units of both
 * sides. Register and Unregister must keep the side lists and the unit list in step, and the
 * clean-up and Clear must do the same in bulk. Most cases register test doubles, change something
 * and compare whole lists, so order counts as well as content. The registry is new for each case
 * because xUnit creates the class again.
 */
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Tests.Battle.Combat;

public sealed class BattleTargetRegistryTests
{
    private readonly BattleTargetRegistry registry = new();

    [Fact]
    public void Targets_are_listed_per_side_in_registration_order_and_units_of_both_sides_together()
    {
        var leftBunker = new TestBunker(BattleSide.LeftPlayer, 0f);
        var leftUnit = new TestUnit(BattleSide.LeftPlayer, 1f);
        var rightUnit = new TestUnit(BattleSide.RightPlayer, 9f);
        var rightBunker = new TestBunker(BattleSide.RightPlayer, 10f);

        registry.Register(leftBunker);
        // The right unit is registered before the left one, so the unit list can only match if it
        // follows registration order rather than side. Bunkers never enter that list.
        registry.Register(rightUnit);
        registry.Register(leftUnit);
        registry.Register(rightBunker);

        Assert.Equal(new ICombatTarget[] { leftBunker, leftUnit }, registry.GetTargets(BattleSide.LeftPlayer));
        Assert.Equal(new ICombatTarget[] { rightUnit, rightBunker }, registry.GetTargets(BattleSide.RightPlayer));
        Assert.Equal(new ICombatUnit[] { rightUnit, leftUnit }, registry.Units);
    }

    [Fact]
    public void The_lists_handed_out_are_live_views_not_copies()
    {
        // Both lists are fetched while empty and must show the unit registered afterwards, so a
        // caller can hold on to them.
        var left = registry.GetTargets(BattleSide.LeftPlayer);
        var units = registry.Units;

        var unit = new TestUnit(BattleSide.LeftPlayer, 1f);
        registry.Register(unit);

        Assert.Same(left, registry.GetTargets(BattleSide.LeftPlayer));
        Assert.Equal(new ICombatTarget[] { unit }, left);
        Assert.Equal(new ICombatUnit[] { unit }, units);
        // The list must not be a plain List, which a caller could cast back and change, putting
        // the side lists and the unit list out of step.
        Assert.IsNotType<List<ICombatTarget>>(left);
    }

    [Fact]
    public void Registering_the_same_target_twice_throws_and_leaves_it_listed_once()
    {
        var unit = new TestUnit(BattleSide.RightPlayer, 4f);
        registry.Register(unit);

        var failure = Assert.Throws<InvalidOperationException>(() => registry.Register(unit));

        // The refusal must come before anything is added, otherwise the unit would be listed twice
        // in spite of the exception.
        Assert.Equal("Combat target is already registered.", failure.Message);
        Assert.Single(registry.GetTargets(BattleSide.RightPlayer));
        Assert.Single(registry.Units);
    }

    [Fact]
    public void A_target_may_register_again_after_unregistering()
    {
        var unit = new TestUnit(BattleSide.LeftPlayer, 1f);
        var other = new TestUnit(BattleSide.LeftPlayer, 2f);
        registry.Register(unit);
        registry.Register(other);

        // Registering again puts the unit at the end, not back in its old place: unit, other
        // becomes other, unit.
        registry.Unregister(unit);
        registry.Register(unit);

        Assert.Equal(new ICombatTarget[] { other, unit }, registry.GetTargets(BattleSide.LeftPlayer));
        Assert.Equal(new ICombatUnit[] { other, unit }, registry.Units);
    }

    [Fact]
    public void Unregistering_removes_a_unit_from_both_lists_and_a_bunker_from_its_side()
    {
        var unit = new TestUnit(BattleSide.LeftPlayer, 1f);
        var bunker = new TestBunker(BattleSide.LeftPlayer, 0f);
        registry.Register(unit);
        registry.Register(bunker);

        registry.Unregister(unit);
        registry.Unregister(bunker);

        Assert.Empty(registry.GetTargets(BattleSide.LeftPlayer));
        Assert.Empty(registry.Units);
    }

    [Fact]
    public void Unregistering_what_is_not_registered_or_nothing_is_not_an_error()
    {
        var registered = new TestUnit(BattleSide.RightPlayer, 5f);
        registry.Register(registered);

        registry.Unregister(null);
        // This unit has the same side and position as the registered one but is another object, so
        // it must not remove it.
        registry.Unregister(new TestUnit(BattleSide.RightPlayer, 5f));
        registry.Unregister(new TestBunker(BattleSide.LeftPlayer, 0f));

        Assert.Equal(new ICombatTarget[] { registered }, registry.GetTargets(BattleSide.RightPlayer));
        Assert.Equal(new ICombatUnit[] { registered }, registry.Units);
    }

    [Fact]
    public void Registering_nothing_names_the_parameter()
    {
        var failure = Assert.Throws<ArgumentNullException>(() => registry.Register(null!));

        Assert.Equal("target", failure.ParamName);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_unknown_side_is_refused(int side)
    {
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => registry.GetTargets((BattleSide)side));

        Assert.Equal("side", failure.ParamName);
        Assert.Equal((BattleSide)side, failure.ActualValue);
        Assert.StartsWith("Unknown battle side.", failure.Message, StringComparison.Ordinal);
        // Registering reads the side from the target, so a target with an unknown side is refused
        // as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => registry.Register(new TestUnit((BattleSide)side, 0f)));
    }

    [Fact]
    public void The_clean_up_removes_unavailable_targets_from_every_list_and_keeps_the_order_of_the_rest()
    {
        var first = new TestUnit(BattleSide.LeftPlayer, 1f, name: "first");
        var dead = new TestUnit(BattleSide.LeftPlayer, 2f, name: "dead");
        var last = new TestUnit(BattleSide.LeftPlayer, 3f, name: "last");
        var ruined = new TestBunker(BattleSide.RightPlayer, 10f);
        var enemy = new TestUnit(BattleSide.RightPlayer, 8f, name: "enemy");
        foreach (var target in new ICombatTarget[] { first, dead, last, ruined, enemy })
        {
            registry.Register(target);
        }

        // Changing IsAlive does not notify the registry. Dead targets stay listed until
        // RemoveUnavailableTargets runs, so code that walks the lists in between has to check
        // availability itself.
        dead.IsAlive = false;
        ruined.IsAlive = false;

        // Until the clean-up the dead stay listed.
        Assert.Contains(dead, registry.Units);
        registry.RemoveUnavailableTargets();

        Assert.Equal(new ICombatTarget[] { first, last }, registry.GetTargets(BattleSide.LeftPlayer));
        Assert.Equal(new ICombatTarget[] { enemy }, registry.GetTargets(BattleSide.RightPlayer));
        Assert.Equal(new ICombatUnit[] { first, last, enemy }, registry.Units);
    }

    [Fact]
    public void The_clean_up_removes_a_unit_whose_scene_object_was_destroyed()
    {
        using var scene = new SceneFixture();
        var unit = new GameObject("unit").AddComponent<SceneUnit>();
        registry.Register(unit);
        // The first clean-up shows that a unit whose scene object still exists is kept, so the
        // later removal can only come from the destruction.
        registry.RemoveUnavailableTargets();
        Assert.Single(registry.Units);

        GameObject.Destroy(unit.GameObject);
        scene.Step();
        // The unit still reports itself alive after its object is gone, so a clean-up that looked
        // only at IsAlive would keep it for good.
        Assert.True(unit.IsAlive);
        registry.RemoveUnavailableTargets();

        Assert.Empty(registry.Units);
        Assert.Empty(registry.GetTargets(BattleSide.LeftPlayer));
    }

    [Fact]
    public void Clear_empties_every_list()
    {
        registry.Register(new TestUnit(BattleSide.LeftPlayer, 1f));
        registry.Register(new TestBunker(BattleSide.RightPlayer, 10f));

        registry.Clear();

        Assert.Empty(registry.GetTargets(BattleSide.LeftPlayer));
        Assert.Empty(registry.GetTargets(BattleSide.RightPlayer));
        Assert.Empty(registry.Units);
    }
}
