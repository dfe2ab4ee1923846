/*
 * Covers damage dealt to an area at once, either a disc around a point or a strip running forward
 * from an origin. Add creates a recording target and registers it; the area system finds targets
 * through that registry and passes each hit to a DamageSystem. The cases compare the returned
 * count with the hits the targets recorded. The count covers hits that were really applied, not
 * targets that were merely in reach.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Targets;

namespace Korvane.Tests.Battle.Combat.Damage;

public sealed class AreaDamageSystemTests
{
    private readonly BattleTargetRegistry registry = new();
    private readonly AreaDamageSystem areaDamage;
    private readonly DamageSourceSnapshot leftSource = new(BattleSide.LeftPlayer);

    public AreaDamageSystemTests()
    {
        areaDamage = new AreaDamageSystem(registry, new DamageSystem());
    }

    [Fact]
    public void A_disc_hits_every_enemy_within_its_radius_in_x_z_whatever_the_height_and_only_enemies()
    {
        var centre = Add(BattleSide.RightPlayer, 10f);
        var onEdge = Add(BattleSide.RightPlayer, 15f);
        // Offsets of 3 in x and 4 in z give a distance of exactly 5, so this target is on the rim
        // without lying on an axis.
        var diagonalEdge = Add(BattleSide.RightPlayer, 13f, z: 4f);
        // Height is ignored: 50 up but only 1 away in x still counts as inside.
        var high = Add(BattleSide.RightPlayer, 9f, y: 50f);
        var outside = Add(BattleSide.RightPlayer, 15.01f);
        var ally = Add(BattleSide.LeftPlayer, 10f);

        var count = areaDamage.Apply(leftSource, new Vector3(10f, 0f, 0f), 5f, 7f, DamageType.Explosive, CombatLayerMask.Ground);

        Assert.Equal(4, count);
        foreach (var hit in new[] { centre, onEdge, diagonalEdge, high })
        {
            var damage = Assert.Single(hit.Hits);
            Assert.Equal(7f, damage.Amount);
            Assert.Equal(DamageType.Explosive, damage.DamageType);
        }

        Assert.Empty(outside.Hits);
        Assert.Empty(ally.Hits);
    }

    [Fact]
    public void Targets_off_the_affected_layers_dead_or_immune_are_not_counted()
    {
        var ground = Add(BattleSide.RightPlayer, 1f);
        var air = Add(BattleSide.RightPlayer, 1f, layer: CombatLayer.Air);
        var dead = Add(BattleSide.RightPlayer, 1f);
        dead.Health = 0f;
        var immune = Add(BattleSide.RightPlayer, 1f);
        // A kinetic factor of zero makes the damage system refuse the hit, so this target is in
        // reach but missing from the count.
        immune.DamageMultipliers = new DamageTypeMultipliers(0f, 1f, 1f, 1f);

        Assert.Equal(1, areaDamage.Apply(leftSource, Vector3.Zero, 2f, 5f, DamageType.Kinetic, CombatLayerMask.Ground));
        Assert.Single(ground.Hits);
        Assert.Empty(air.Hits);
        Assert.Empty(dead.Hits);
        Assert.Empty(immune.Hits);

        // Adding the air layer raises the count from 1 to 2: the ground target is hit a second
        // time and the air target for the first time, while the dead and immune ones still stay
        // out.
        Assert.Equal(2, areaDamage.Apply(leftSource, Vector3.Zero, 2f, 5f, DamageType.Kinetic, CombatLayerMask.All));
        Assert.Single(air.Hits);
    }

    [Fact]
    public void Deaths_and_unregistrations_caused_by_the_hits_do_not_disturb_the_walk()
    {
        var first = Add(BattleSide.RightPlayer, 0f);
        var second = Add(BattleSide.RightPlayer, 0.5f);
        var third = Add(BattleSide.RightPlayer, 1f);

        // The first victim's death takes it and the next target out of the registry mid-call.
        first.OnHit = victim =>
        {
            registry.Unregister(victim);
            registry.Unregister(second);
        };

        var count = areaDamage.Apply(leftSource, Vector3.Zero, 2f, 5f, DamageType.Kinetic, CombatLayerMask.Ground);

        // The second target is hit although it was unregistered before its turn, so the victims
        // are settled before the first hit lands.
        Assert.Equal(3, count);
        Assert.Single(first.Hits);
        Assert.Single(second.Hits);
        Assert.Single(third.Hits);
    }

    [Theory]
    // Left side at x 0 facing +x, strip length 4, half-width 1.
    [InlineData(BattleSide.LeftPlayer, 0f, 0f, true)]
    [InlineData(BattleSide.LeftPlayer, 4f, 0f, true)]
    [InlineData(BattleSide.LeftPlayer, 2f, 1f, true)]
    [InlineData(BattleSide.LeftPlayer, 2f, -1f, true)]
    [InlineData(BattleSide.LeftPlayer, -0.01f, 0f, false)]
    [InlineData(BattleSide.LeftPlayer, 4.01f, 0f, false)]
    [InlineData(BattleSide.LeftPlayer, 2f, 1.01f, false)]
    // Right side at x 0 facing -x.
    [InlineData(BattleSide.RightPlayer, -4f, 0f, true)]
    [InlineData(BattleSide.RightPlayer, 0f, 0f, true)]
    [InlineData(BattleSide.RightPlayer, 0.01f, 0f, false)]
    [InlineData(BattleSide.RightPlayer, -4.01f, 0f, false)]
    public void A_forward_strip_runs_from_the_origin_its_length_ahead_both_ends_included(BattleSide shooterSide, float x, float z, bool hit)
    {
        var target = Add(shooterSide.GetOpponent(), x, z: z, y: 3f);
        var source = new DamageSourceSnapshot(shooterSide);

        // The forward direction turns the strip with the shooter: the left side covers x 0 to 4
        // and the right side x 0 to -4. Height does not matter here either, as the target sits at
        // y 3.
        var count = areaDamage.ApplyForward(source, Vector3.Zero, shooterSide.GetForwardDirection(), 4f, 1f, 6f, DamageType.Fire, CombatLayerMask.Ground);

        Assert.Equal(hit ? 1 : 0, count);
        Assert.Equal(hit ? 1 : 0, target.Hits.Count);
    }

    /// <summary>
    /// The rows fit a rule that multiplies the x offset by the direction and accepts 0 to length.
    /// With direction 0.5, x 8 gives 4 and is in, while x 8.02 gives 4.01 and is out; with -0.5, x
    /// 1 gives -0.5, which is behind the origin.
    /// </summary>
    [Theory]
    // Length 4 from x 0: a direction of size 0.5 reaches x 8 (or -8), one of size 2 only x 2.
    [InlineData(0f, 0.5f, 4f, 6f, true)]
    [InlineData(0f, 0.5f, 4f, 8f, true)]
    [InlineData(0f, 0.5f, 4f, 8.02f, false)]
    [InlineData(0f, -0.5f, 4f, -6f, true)]
    [InlineData(0f, -0.5f, 4f, -8f, true)]
    [InlineData(0f, -0.5f, 4f, 1f, false)]
    [InlineData(0f, 2f, 4f, 2f, true)]
    [InlineData(0f, 2f, 4f, 2.01f, false)]
    // On the far end, where the rule's rounding keeps a target past origin + length / direction.
    [InlineData(-5.164562f, 0.21018802f, 1.7667222f, 3.2408757f, true)]
    [InlineData(-11.190964f, 0.8882394f, 8.461443f, -1.6648796f, true)]
    public void A_forward_strip_keeps_the_same_targets_in_a_step_whatever_the_size_of_its_direction(float originX, float direction, float length, float x, bool hit)
    {
        Add(BattleSide.RightPlayer, x);
        var origin = new Vector3(originX, 0f, 0f);

        var outside = areaDamage.ApplyForward(leftSource, origin, direction, length, 1f, 6f, DamageType.Fire, CombatLayerMask.Ground);
        // The same strip is applied again while the registry is in an indexed step, which must not
        // change who is hit. This matters most in the rows at the far end, where a search cut off
        // at origin + length / direction would lose the target.
        registry.BeginIndexedStep(0f);
        var inside = areaDamage.ApplyForward(leftSource, origin, direction, length, 1f, 6f, DamageType.Fire, CombatLayerMask.Ground);
        registry.EndIndexedStep();

        // Comparing both counts as a pair shows on failure which of the two calls went wrong. The
        // target has to survive the first 6 damage for the second count to be 1.
        Assert.Equal((hit ? 1 : 0, hit ? 1 : 0), (outside, inside));
    }

    [Fact]
    public void A_forward_strip_never_hits_its_own_side()
    {
        var ally = Add(BattleSide.LeftPlayer, 1f);
        var enemy = Add(BattleSide.RightPlayer, 1f);

        // The ally stands at the same spot as the enemy and on an allowed layer, so only its side
        // can keep it out.
        Assert.Equal(1, areaDamage.ApplyForward(leftSource, Vector3.Zero, 1f, 4f, 1f, 6f, DamageType.Fire, CombatLayerMask.All));
        Assert.Empty(ally.Hits);
        Assert.Single(enemy.Hits);
    }

    [Theory]
    [InlineData(0f, 1f, "radius", "Area damage radius must be greater than zero.")]
    [InlineData(-1f, 1f, "radius", "Area damage radius must be greater than zero.")]
    [InlineData(1f, 0f, "amount", "Area damage must be greater than zero.")]
    [InlineData(float.NaN, 1f, "radius", "Area damage radius must be greater than zero.")]
    public void A_disc_with_a_non_positive_radius_or_amount_is_out_of_range(float radius, float amount, string parameter, string message)
    {
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() =>
            areaDamage.Apply(leftSource, Vector3.Zero, radius, amount, DamageType.Kinetic, CombatLayerMask.All));

        Assert.Equal(parameter, failure.ParamName);
        Assert.StartsWith(message, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Direction has an error of its own, while length, half-width and damage share one that always
    /// names length. A bad half-width or amount is therefore reported under that name too, as in
    /// the row with amount -2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, "forwardDirection", "Forward area direction cannot be zero.")]
    [InlineData(1f, 0f, 1f, 1f, "length", "Forward area length, half-width and damage must be greater than zero.")]
    [InlineData(1f, 1f, 0f, 1f, "length", "Forward area length, half-width and damage must be greater than zero.")]
    [InlineData(-1f, 1f, 1f, -2f, "length", "Forward area length, half-width and damage must be greater than zero.")]
    public void A_strip_with_no_direction_or_a_non_positive_size_is_out_of_range(
        float direction, float length, float halfWidth, float amount, string parameter, string message)
    {
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() =>
            areaDamage.ApplyForward(leftSource, Vector3.Zero, direction, length, halfWidth, amount, DamageType.Fire, CombatLayerMask.All));

        Assert.Equal(parameter, failure.ParamName);
        Assert.StartsWith(message, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_collaborators_and_sources_are_named()
    {
        Assert.Equal("registry", Assert.Throws<ArgumentNullException>(() => new AreaDamageSystem(null!, new DamageSystem())).ParamName);
        Assert.Equal("damage", Assert.Throws<ArgumentNullException>(() => new AreaDamageSystem(registry, null!)).ParamName);
        // An area without a source throws, unlike a single hit in DamageSystem, which just returns
        // false.
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() =>
            areaDamage.Apply(null!, Vector3.Zero, 1f, 1f, DamageType.Kinetic, CombatLayerMask.All)).ParamName);
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() =>
            areaDamage.ApplyForward(null!, Vector3.Zero, 1f, 1f, 1f, 1f, DamageType.Kinetic, CombatLayerMask.All)).ParamName);
    }

    /// <summary>
    /// Targets must be registered to be found, so this does it straight away; one made only with
    /// new would never be hit.
    /// </summary>
    private HitTarget Add(BattleSide side, float x, float z = 0f, float y = 0f, CombatLayer layer = CombatLayer.Ground)
    {
        var target = new HitTarget(side, x, z, y, layer);
        registry.Register(target);
        return target;
    }
}
