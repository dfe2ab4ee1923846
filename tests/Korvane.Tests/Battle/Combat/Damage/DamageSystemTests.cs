/*
 * Covers a single hit from a source on a target. TryApplyDamage multiplies the amount by the
 * target's overall and per-type factors, delivers the result and returns true. A hit that cannot
 * land, through death, immunity or a missing side of the exchange, returns false and leaves the
 * target untouched. Invalid amounts, negative factors and friendly fire throw instead, since they
 * point to a mistake in the caller or the data.
 */
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;

namespace Korvane.Tests.Battle.Combat.Damage;

public sealed class DamageSystemTests
{
    private readonly DamageSystem damage = new();

    /// <summary>
    /// Both factors multiply the amount: fire 8 x 1.5 x 0.25 = 3, and toxic 1 x 2 x 3 = 6. The
    /// 0.001 row shows that tiny hits are neither rounded away nor raised to a minimum.
    /// </summary>
    [Theory]
    // taken multiplier, type factors (kinetic, explosive, fire, toxic), type, amount -> applied
    [InlineData(1f, 1f, 1f, 1f, 1f, DamageType.Kinetic, 10f, 10f)]
    [InlineData(0.5f, 1f, 1f, 1f, 1f, DamageType.Kinetic, 10f, 5f)]
    [InlineData(1f, 1f, 2f, 1f, 1f, DamageType.Explosive, 10f, 20f)]
    [InlineData(1.5f, 1f, 1f, 0.25f, 1f, DamageType.Fire, 8f, 3f)]
    [InlineData(2f, 0f, 0f, 0f, 3f, DamageType.Toxic, 1f, 6f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, DamageType.Kinetic, 0.001f, 0.001f)]
    public void The_applied_amount_carries_the_overall_and_the_type_multiplier(
        float taken, float kinetic, float explosive, float fire, float toxic, DamageType type, float amount, float expected)
    {
        var source = new DamageSourceSnapshot(BattleSide.LeftPlayer);
        var target = new HitTarget(BattleSide.RightPlayer, 0f)
        {
            DamageTakenMultiplier = taken,
            DamageMultipliers = new DamageTypeMultipliers(kinetic, explosive, fire, toxic),
        };

        Assert.True(damage.TryApplyDamage(source, target, amount, type));

        var hit = Assert.Single(target.Hits);
        Assert.Same(source, hit.Source);
        // The hit carries the amount before the factors as well as after, so a receiver can tell
        // the two apart.
        Assert.Equal(amount, hit.OriginalAmount);
        Assert.Equal(expected, hit.Amount, 5);
        Assert.Equal(type, hit.DamageType);
    }

    /// <summary>
    /// Either factor at zero is enough to make the target immune; it then gets no hit at all, not
    /// one of zero damage.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void A_target_immune_to_the_hit_refuses_it_and_hears_nothing(float taken, float fireFactor)
    {
        var target = new HitTarget(BattleSide.RightPlayer, 0f)
        {
            DamageTakenMultiplier = taken,
            DamageMultipliers = new DamageTypeMultipliers(1f, 1f, fireFactor, 1f),
        };

        Assert.False(damage.TryApplyDamage(new DamageSourceSnapshot(BattleSide.LeftPlayer), target, 10f, DamageType.Fire));
        Assert.Empty(target.Hits);
    }

    [Fact]
    public void Hits_on_a_dead_target_or_without_a_source_are_refused()
    {
        var dead = new HitTarget(BattleSide.RightPlayer, 0f) { Health = 0f };
        var alive = new HitTarget(BattleSide.RightPlayer, 0f);

        Assert.False(damage.TryApplyDamage(new DamageSourceSnapshot(BattleSide.LeftPlayer), dead, 10f, DamageType.Kinetic));
        // A missing source or target is an ordinary refusal here, not an exception.
        Assert.False(damage.TryApplyDamage(null!, alive, 10f, DamageType.Kinetic));
        Assert.False(damage.TryApplyDamage(new DamageSourceSnapshot(BattleSide.LeftPlayer), null!, 10f, DamageType.Kinetic));
        Assert.Empty(dead.Hits);
        Assert.Empty(alive.Hits);
    }

    [Fact]
    public void A_dead_attacker_deals_nothing_but_a_snapshot_of_its_side_still_does()
    {
        var shooter = new HitUnit(BattleSide.LeftPlayer, 0f) { Health = 0f };
        var target = new HitTarget(BattleSide.RightPlayer, 5f);

        // A unit passed as the source is checked for being alive at the time of the hit. A
        // snapshot holds only the side here, so damage that outlasts its shooter has to be dealt
        // through one.
        Assert.False(damage.TryApplyDamage(shooter, target, 10f, DamageType.Kinetic));
        Assert.True(damage.TryApplyDamage(new DamageSourceSnapshot(shooter.Side), target, 10f, DamageType.Kinetic));
        Assert.Single(target.Hits);
    }

    [Fact]
    public void Friendly_fire_is_a_programming_error()
    {
        // Source and target share a side, which throws rather than returning false, so callers
        // must filter by side before they apply damage.
        var target = new HitTarget(BattleSide.LeftPlayer, 0f);

        var failure = Assert.Throws<InvalidOperationException>(() =>
            damage.TryApplyDamage(new DamageSourceSnapshot(BattleSide.LeftPlayer), target, 10f, DamageType.Kinetic));

        Assert.Equal("DamageSystem cannot apply friendly fire.", failure.Message);
        Assert.Empty(target.Hits);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_non_positive_amount_is_out_of_range(float amount)
    {
        var target = new HitTarget(BattleSide.RightPlayer, 0f);

        var failure = Assert.Throws<ArgumentOutOfRangeException>(() =>
            damage.TryApplyDamage(new DamageSourceSnapshot(BattleSide.LeftPlayer), target, amount, DamageType.Kinetic));

        Assert.Equal("amount", failure.ParamName);
        Assert.StartsWith("Damage must be greater than zero.", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(-0.5f, 1f)]
    [InlineData(1f, -0.5f)]
    public void A_negative_multiplier_fails_at_hit_time(float taken, float kinetic)
    {
        var target = new HitTarget(BattleSide.RightPlayer, 0f)
        {
            DamageTakenMultiplier = taken,
            DamageMultipliers = new DamageTypeMultipliers(kinetic, 1f, 1f, 1f),
        };

        // Nothing rejects a negative factor when the target is set up, so it surfaces on the first
        // hit. Both rows expect the same message, whether the overall or the kinetic factor is the
        // negative one.
        var failure = Assert.Throws<InvalidOperationException>(() =>
            damage.TryApplyDamage(new DamageSourceSnapshot(BattleSide.LeftPlayer), target, 10f, DamageType.Kinetic));

        Assert.Equal("Damage taken multiplier cannot be negative.", failure.Message);
    }
}
