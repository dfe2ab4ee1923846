using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Bunkers;

/// <summary>A bunker's health, resistances and automatic gun. The map gives one to each side's bunker.</summary>
[AssetType("BunkerConfig")]
public sealed class BunkerConfig : Asset
{
    [JsonInclude]
    private float maxHealth;

    [JsonInclude]
    private float unitAttackRangeBonus;

    [JsonInclude]
    private float weaponRange;

    [JsonInclude]
    private float weaponDamage;

    [JsonInclude]
    private float weaponAttackInterval;

    [JsonInclude]
    private CombatLayerMask attackTargetLayers;

    [JsonInclude]
    private DamageTypeMultipliers damageMultipliers;

    public BunkerConfig()
    {
        maxHealth = 1000f;
        unitAttackRangeBonus = 1.25f;
        weaponRange = 4.5f;
        weaponDamage = 20f;
        weaponAttackInterval = 1f;
        attackTargetLayers = CombatLayerMask.All;
        damageMultipliers = DamageTypeMultipliers.Standard;
    }

    public float MaxHealth => maxHealth;

    /// <summary>Added to a unit's allowed range when it measures whether this bunker is in range.</summary>
    public float UnitAttackRangeBonus => unitAttackRangeBonus;

    /// <summary>The gun's reach along x.</summary>
    public float WeaponRange => weaponRange;

    /// <summary>One gun hit, kinetic, before the target's multipliers.</summary>
    public float WeaponDamage => weaponDamage;

    public float WeaponAttackInterval => weaponAttackInterval;

    public CombatLayerMask AttackTargetLayers => attackTargetLayers;

    public DamageTypeMultipliers DamageMultipliers => damageMultipliers;

    /// <summary>The one rule set: the content load and every bunker that starts with this config call it.</summary>
    public override void Validate()
    {
        damageMultipliers.Validate("BunkerConfig '" + Name + "'");

        // Written as the ranges that work, so NaN fails too.
        var valid = maxHealth > 0f
            && unitAttackRangeBonus >= 0f
            && weaponRange > 0f
            && weaponDamage > 0f
            && weaponAttackInterval > 0f
            && attackTargetLayers != CombatLayerMask.None;
        if (!valid)
        {
            throw new InvalidOperationException("BunkerConfig '" + Name + "' contains invalid values.");
        }
    }
}
