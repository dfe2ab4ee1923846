using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>Three multipliers that temporarily change a unit: damage dealt, damage taken and attack range.</summary>
[AssetType("UnitEffectConfig")]
// The effects a unit view shows an icon for (the unit view templates fetch them by these names).
[RequiredAsset("effect_trench_cover")]
[RequiredAsset("effect_trench_light_cover")]
[RequiredAsset("effect_officer_command")]
public sealed class UnitEffectConfig : Asset
{
    [JsonInclude]
    private float damageDealtMultiplier;

    [JsonInclude]
    private float damageTakenMultiplier;

    [JsonInclude]
    private float attackRangeMultiplier;

    public UnitEffectConfig()
    {
        damageDealtMultiplier = 1f;
        damageTakenMultiplier = 1f;
        attackRangeMultiplier = 1f;
    }

    public float DamageDealtMultiplier => damageDealtMultiplier;

    /// <summary>0 makes the unit immune.</summary>
    public float DamageTakenMultiplier => damageTakenMultiplier;

    public float AttackRangeMultiplier => attackRangeMultiplier;

    public override void Validate()
    {
        // Written as "not greater than" so NaN fails too.
        if (!(damageDealtMultiplier > 0f) || !(damageTakenMultiplier >= 0f) || !(attackRangeMultiplier > 0f))
        {
            throw new InvalidOperationException("UnitEffectConfig '" + Name + "' contains invalid multipliers.");
        }
    }
}
