/*
 * Checks which candidate TargetingSystem picks in its three queries: the closest enemy for an
 * attacker, the closest enemy unit for a bunker, and the first bombing target. Many cases are
 * one-line descriptions that TargetingScene turns into a registry with a seeker; the test runs one
 * query and compares the name of the answer, with "none" for null. Registration follows the order
 * in the description, and the tie cases rest on that. Other tests change or build the registry by
 * hand to cover dead or destroyed objects and refused arguments.
 */
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Tests.Battle.Combat;

/// <summary>
/// The seeker stands at x 0, depth 0 on the left side (facing +x) unless a case says otherwise;
/// candidates are enemies described as in <see cref="TargetingScene"/>.
/// </summary>
public sealed class TargetingSystemTests
{
    /// <summary>
    /// Distances that differ by a hair count as equal, and the next rule then decides: x 8 against
    /// 8.000001 goes to the smaller depth, while 8.01 loses outright. The same holds for depth 1
    /// against 1.0000001. In "a=U(1,4); c=U(2,0); b=B(1.5,0)" the units are settled first, c
    /// winning on depth; c at 2 is not closer than the bunker at 1.5, so b wins although a stands
    /// at 1. With range 5 a bunker still counts as in range at 6.25 but not at 6.3, so its own
    /// bonus widens the reach.
    /// </summary>
    [Theory]
    // Closest enemy ahead when nothing is in range (range 5).
    [InlineData("a=U(8,0); b=U(6,0)", 5f, "All", "b")]
    [InlineData("a=U(100,0)", 5f, "All", "a")]
    [InlineData("", 5f, "All", "none")]
    [InlineData("a=U(-0.5,0)", 5f, "All", "none")]
    [InlineData("a=U(-0.0001,0); b=U(9,0)", 5f, "All", "b")]
    [InlineData("a=U(8,2); b=U(8.000001,1)", 5f, "All", "b")]
    [InlineData("a=U(8,1); b=U(8,1)", 5f, "All", "a")]
    [InlineData("a=U(8,1); b=U(8,3)", 5f, "All", "a")]
    [InlineData("a=U(8,1); b=U(8.01,0)", 5f, "All", "a")]
    // Exactly at the seeker's x counts as ahead.
    [InlineData("a=U(0,3)", 5f, "All", "a")]
    // In-range units: depth first, then x distance, then registration order.
    [InlineData("a=U(1,2); b=U(4,0.5)", 5f, "All", "b")]
    [InlineData("a=U(4,1); b=U(2,1.0000001)", 5f, "All", "b")]
    [InlineData("a=U(4,1); b=U(4,1)", 5f, "All", "a")]
    [InlineData("a=U(4,-1); b=U(4,1)", 5f, "All", "a")]
    [InlineData("a=U(4.9,0); b=U(6,0)", 5f, "All", "a")]
    [InlineData("a=U(5,3); b=U(5.5,0)", 5f, "All", "a")]
    [InlineData("a=U(1,4); b=U(3,0)", 5f, "All", "b")]
    // Bunkers: preferred in range unless the chosen unit is strictly closer along x.
    [InlineData("a=U(2,0); b=B(3,0)", 5f, "All", "a")]
    [InlineData("a=U(3,0); b=B(3,0)", 5f, "All", "b")]
    [InlineData("b=B(3,0); a=U(3,0)", 5f, "All", "b")]
    [InlineData("a=U(4,0); b=B(3,5)", 5f, "All", "b")]
    [InlineData("a=U(1,4); c=U(2,0); b=B(1.5,0)", 5f, "All", "b")]
    [InlineData("b=B(6.25,0); a=U(6.2,0)", 5f, "All", "b")]
    [InlineData("b=B(6.3,0); a=U(6.2,0)", 5f, "All", "a")]
    [InlineData("b=B(4,0); c=B(3,0)", 5f, "All", "c")]
    [InlineData("b=B(3,0); c=B(3,1)", 5f, "All", "b")]
    [InlineData("t=T(5.5,0); a=U(6,0)", 5f, "All", "t")]
    [InlineData("t=T(1,0); a=U(1,0)", 5f, "All", "t")]
    // Only live enemies count.
    [InlineData("f=F(1,0); a=U(7,0)", 5f, "All", "a")]
    [InlineData("d=D(1,0); a=U(7,0)", 5f, "All", "a")]
    [InlineData("d=D(1,0)", 5f, "All", "none")]
    // Layers.
    [InlineData("air=U(1,0 air); a=U(4,0)", 5f, "Ground", "a")]
    [InlineData("a=U(1,0); air=U(4,0 air); b=B(2,0)", 5f, "Air", "air")]
    [InlineData("a=U(1,0); air=U(4,0 air)", 5f, "All", "a")]
    [InlineData("air=U(3,0 air)", 5f, "Ground", "none")]
    public void The_closest_enemy_follows_range_bunker_depth_and_layer_rules(string candidates, float range, string attacks, string expected)
    {
        // The layer mask belongs to the seeker, because FindClosestEnemy takes no layer argument;
        // the row gives it as the name of an enum value.
        var scene = new TargetingScene(candidates, seekerAttacks: Enum.Parse<CombatLayerMask>(attacks));

        var target = scene.Targeting.FindClosestEnemy(scene.Seeker, range);

        Assert.Equal(expected, TargetingScene.NameOf(target));
    }

    /// <summary>
    /// The forward distance here is 10 minus the candidate's x. A unit at 12 is therefore 2 behind
    /// and one at 10.001 is just behind, while 7 is 3 ahead. In "a=U(7,0); b=B(6,0)" the unit is 3
    /// away and the bunker 4, so the unit keeps its place by being strictly closer.
    /// </summary>
    [Theory]
    [InlineData("a=U(12,0); b=U(3,0)", "b")]
    [InlineData("a=U(10.001,0)", "none")]
    [InlineData("a=U(10,2)", "a")]
    [InlineData("a=U(7,0); b=B(6,0)", "a")]
    [InlineData("a=U(6,0); b=B(6,0)", "b")]
    [InlineData("a=U(4,0); b=U(1,0)", "a")]
    public void A_right_side_seeker_looks_towards_minus_x(string candidates, string expected)
    {
        var scene = new TargetingScene(candidates, BattleSide.RightPlayer, seekerX: 10f);

        Assert.Equal(expected, TargetingScene.NameOf(scene.Targeting.FindClosestEnemy(scene.Seeker, 5f)));
    }

    [Fact]
    public void A_bunker_with_its_own_range_bonus_is_measured_with_it()
    {
        // The unit at 6.5 is nearer but out of range 5, so it could win only if nothing were in
        // range. The bunker's bonus stretches the range to 5 + 2 = 7, which puts it exactly on the
        // edge, and the edge counts.
        var scene = new TargetingScene("a=U(6.5,0)");
        var bunker = new TestBunker(BattleSide.RightPlayer, 7f, unitAttackRangeBonus: 2f, name: "far bunker");
        scene.Registry.Register(bunker);

        Assert.Same(bunker, scene.Targeting.FindClosestEnemy(scene.Seeker, 5f));
    }

    [Fact]
    public void A_dead_target_is_skipped_until_the_clean_up_removes_it()
    {
        var scene = new TargetingScene("a=U(1,0); b=U(3,0)");
        var a = (TestUnit)scene["a"];

        // Only the flag changes and the registry is not told, so the query itself has to pass over
        // the dead unit.
        a.IsAlive = false;

        Assert.Equal("b", TargetingScene.NameOf(scene.Targeting.FindClosestEnemy(scene.Seeker, 5f)));
        Assert.Contains(a, scene.Registry.Units);
        scene.Registry.RemoveUnavailableTargets();
        Assert.DoesNotContain(a, scene.Registry.Units);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false: a guard written as
    /// "range &lt;= 0" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_range_that_is_not_positive_is_refused(float range)
    {
        var scene = new TargetingScene("a=U(1,0)");

        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => scene.Targeting.FindClosestEnemy(scene.Seeker, range));

        Assert.Equal("unitAttackRange", failure.ParamName);
        // The actual value is a boxed float, and Equals treats NaN as equal to NaN, so this holds
        // for the NaN row too.
        Assert.Equal(range, failure.ActualValue);
        // Only the start is compared, since the exception adds the parameter name and the actual
        // value to its message.
        Assert.StartsWith("Unit attack range must be greater than zero.", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_seeker_is_refused_by_every_query()
    {
        // With an empty registry a query could return null without touching the seeker, so the
        // exceptions show that the argument itself is checked.
        var targeting = new TargetingSystem(new BattleTargetRegistry());

        Assert.Equal("seeker", Assert.Throws<ArgumentNullException>(() => targeting.FindClosestEnemy(null!, 5f)).ParamName);
        Assert.Equal("seeker", Assert.Throws<ArgumentNullException>(() => targeting.FindFirstBombingTarget(null!)).ParamName);
        Assert.Equal("seeker", Assert.Throws<ArgumentNullException>(() => targeting.FindClosestEnemyUnit(null!, CombatLayerMask.All)).ParamName);
    }

    [Fact]
    public void A_destroyed_seeker_counts_as_missing_and_a_destroyed_target_is_never_chosen()
    {
        using var scene = new SceneFixture();
        var registry = new BattleTargetRegistry();
        var targeting = new TargetingSystem(registry);
        // The seeker keeps its default side and position; the first assertion depends on that side
        // being the enemy of RightPlayer.
        var seeker = new GameObject("seeker").AddComponent<SceneUnit>();
        var enemy = new GameObject("enemy").AddComponent<SceneUnit>();
        enemy.Side = BattleSide.RightPlayer;
        enemy.Transform.Position = new System.Numerics.Vector3(2f, 0f, 0f);
        registry.Register(seeker);
        registry.Register(enemy);
        // Proves that the pair is a valid match while both live, so the results below come from
        // the destruction alone.
        Assert.Same(enemy, targeting.FindClosestEnemy(seeker, 5f));

        GameObject.Destroy(enemy.GameObject);
        GameObject.Destroy(seeker.GameObject);
        // Gives the requested destructions a frame to take effect before the queries run.
        scene.Step();

        // A living bunker asks here, because the destroyed seeker would be refused. The enemy was
        // not taken out of the registry, so null means that the query skipped it.
        Assert.Null(targeting.FindClosestEnemyUnit(new TestBunker(BattleSide.LeftPlayer, 0f), CombatLayerMask.All));
        // The variable still holds a reference, yet the query reports it as a null argument: the
        // check has to cover destroyed components as well as plain null.
        Assert.Equal("seeker", Assert.Throws<ArgumentNullException>(() => targeting.FindClosestEnemy(seeker, 5f)).ParamName);
        Assert.Equal("seeker", Assert.Throws<ArgumentNullException>(() => targeting.FindFirstBombingTarget(seeker)).ParamName);
    }

    /// <summary>
    /// Only x counts. In the first row both units are 5 away in a straight line, but b wins with x
    /// 3 against 5. Equal x goes to the one registered first, whatever the depth. Bunkers and plain
    /// targets are not units and are passed over, and the mask None matches nothing.
    /// </summary>
    [Theory]
    [InlineData("a=U(5,0); b=U(3,4)", "All", "b")]
    [InlineData("a=U(3,0); b=U(3,2)", "All", "a")]
    [InlineData("a=U(3,2); b=U(3,0)", "All", "a")]
    [InlineData("b=B(1,0); a=U(5,0)", "All", "a")]
    [InlineData("t=T(1,0)", "All", "none")]
    [InlineData("f=F(1,0); a=U(5,0)", "All", "a")]
    [InlineData("d=D(1,0); a=U(5,0)", "All", "a")]
    [InlineData("a=U(-1,0)", "All", "none")]
    [InlineData("a=U(0,1)", "All", "a")]
    [InlineData("a=U(1,0); air=U(3,0 air)", "Air", "air")]
    [InlineData("air=U(1,0 air); a=U(3,0)", "Ground", "a")]
    [InlineData("a=U(1,0); air=U(3,0 air)", "None", "none")]
    [InlineData("a=U(100,0)", "All", "a")]
    public void The_closest_enemy_unit_of_a_bunker_is_the_nearest_along_x_with_no_range_limit(string candidates, string layers, string expected)
    {
        // The bunker's query walks the unit list of both sides, so the seeker's own side must be skipped.
        var scene = new TargetingScene(candidates);
        var bunker = new TestBunker(BattleSide.LeftPlayer, 0f, name: "own bunker");
        scene.Registry.Register(bunker);

        // Unlike the other two queries, this one gets its layers as an argument.
        var target = scene.Targeting.FindClosestEnemyUnit(bunker, Enum.Parse<CombatLayerMask>(layers));

        Assert.Equal(expected, TargetingScene.NameOf(target));
    }

    /// <summary>
    /// Bunkers compete with units on distance alone, and plain targets are left out. As above, x 4
    /// and 4.000001 count as equal, so depth 1 beats depth 3, while 4.01 is already farther.
    /// </summary>
    [Theory]
    [InlineData("a=U(5,0); b=B(3,0)", "All", "b")]
    [InlineData("a=U(4,3); b=U(4.000001,1)", "All", "b")]
    [InlineData("a=U(4,1); b=U(4,1)", "All", "a")]
    [InlineData("a=U(4,1); b=U(4.01,0)", "All", "a")]
    [InlineData("a=U(-1,0)", "All", "none")]
    [InlineData("a=U(0,2)", "All", "a")]
    [InlineData("a=U(100,0)", "All", "a")]
    [InlineData("t=T(1,0); a=U(3,0)", "All", "a")]
    [InlineData("d=D(1,0); f=F(2,0); a=U(3,0)", "All", "a")]
    [InlineData("air=U(1,0 air); a=U(3,0)", "Ground", "a")]
    [InlineData("a=U(1,0); air=U(3,0 air)", "Air", "air")]
    public void The_first_bombing_target_is_the_nearest_ahead_then_the_nearest_in_depth(string candidates, string attacks, string expected)
    {
        var scene = new TargetingScene(candidates, seekerAttacks: Enum.Parse<CombatLayerMask>(attacks));

        var target = scene.Targeting.FindFirstBombingTarget(scene.Seeker);

        Assert.Equal(expected, TargetingScene.NameOf(target));
    }

    [Fact]
    public void A_right_side_bomber_measures_its_forward_distance_towards_minus_x()
    {
        // Seen from x 10 towards minus x, a is 8 ahead, b is 4 ahead and c is 1 behind. Measured
        // towards plus x, c would be the only one ahead.
        var scene = new TargetingScene("a=U(2,0); b=B(6,0); c=U(11,0)", BattleSide.RightPlayer, seekerX: 10f);

        Assert.Equal("b", TargetingScene.NameOf(scene.Targeting.FindFirstBombingTarget(scene.Seeker)));
    }
}
