/*
 * Checks the small rules that the combat code builds on: picking a multiplier by damage type,
 * validating multipliers, matching a layer against a mask, and telling whether a target can still
 * be used. Each is a plain function of its input, so the cases are tables of values and need no
 * battle.
 */
using Korvane.Battle.Combat.Contracts;

namespace Korvane.Tests.Battle.Combat;

public sealed class CombatContractsTests
{
    [Theory]
    [InlineData(DamageType.Kinetic, 0.5f)]
    [InlineData(DamageType.Explosive, 1.5f)]
    [InlineData(DamageType.Fire, 0f)]
    [InlineData(DamageType.Toxic, 2f)]
    public void Each_damage_type_reads_its_own_multiplier(DamageType type, float expected)
    {
        // The four factors all differ, so reading the wrong one for a type gives a wrong number;
        // 1.5 can only come from the explosive slot.
        var multipliers = new DamageTypeMultipliers(0.5f, 1.5f, 0f, 2f);

        Assert.Equal(expected, multipliers.GetMultiplier(type));
        Assert.Equal(1f, DamageTypeMultipliers.Standard.GetMultiplier(type));
    }

    [Fact]
    public void An_unknown_damage_type_is_refused_with_its_value()
    {
        // The lookup has no fallback factor: a type it does not know throws instead of counting as
        // 1.
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => DamageTypeMultipliers.Standard.GetMultiplier((DamageType)4));

        Assert.Equal("damageType", failure.ParamName);
        Assert.Equal((DamageType)4, failure.ActualValue);
        Assert.StartsWith("Unknown damage type.", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Zero is valid because it stands for immunity to a type. Each factor is made negative in a
    /// row of its own, so leaving one out of the check fails a case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(-0.01f, 1f, 1f, 1f, false)]
    [InlineData(1f, -1f, 1f, 1f, false)]
    [InlineData(1f, 1f, -1f, 1f, false)]
    [InlineData(1f, 1f, 1f, -1f, false)]
    public void Validation_refuses_only_negative_multipliers(float kinetic, float explosive, float fire, float toxic, bool valid)
    {
        var multipliers = new DamageTypeMultipliers(kinetic, explosive, fire, toxic);

        if (valid)
        {
            // Passing here means returning without an exception.
            multipliers.Validate("BunkerConfig 'left'");
        }
        else
        {
            var failure = Assert.Throws<InvalidOperationException>(() => multipliers.Validate("BunkerConfig 'left'"));
            Assert.Equal("BunkerConfig 'left' contains a negative damage type multiplier.", failure.Message);
        }
    }

    [Theory]
    [InlineData(CombatLayerMask.None, CombatLayer.Ground, false)]
    [InlineData(CombatLayerMask.None, CombatLayer.Air, false)]
    [InlineData(CombatLayerMask.Ground, CombatLayer.Ground, true)]
    [InlineData(CombatLayerMask.Ground, CombatLayer.Air, false)]
    [InlineData(CombatLayerMask.Air, CombatLayer.Ground, false)]
    [InlineData(CombatLayerMask.Air, CombatLayer.Air, true)]
    [InlineData(CombatLayerMask.All, CombatLayer.Ground, true)]
    [InlineData(CombatLayerMask.All, CombatLayer.Air, true)]
    public void A_layer_mask_contains_the_layers_whose_bits_it_sets(CombatLayerMask mask, CombatLayer layer, bool expected)
    {
        Assert.Equal(expected, mask.Contains(layer));
    }

    [Fact]
    public void A_missing_target_is_not_available_and_a_live_one_is()
    {
        var target = new TestUnit(Korvane.Battle.BattleSide.LeftPlayer, 0f);

        // Null is answered with false rather than an exception, so callers can test a target they
        // may no longer have.
        Assert.False(CombatTargetUtility.IsAvailable(null));
        Assert.True(CombatTargetUtility.IsAvailable(target));
        target.IsAlive = false;
        Assert.False(CombatTargetUtility.IsAvailable(target));
    }
}
