using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>Damages every enemy in a disc around the landing point with the full amount.</summary>
[AssetType("AreaDamagePayloadConfig")]
public sealed class AreaDamagePayloadConfig : CombatEffectPayloadConfig
{
    [JsonInclude]
    private float radius;

    [JsonInclude]
    private float damageMultiplier;

    [JsonInclude]
    private DamageType damageType;

    [JsonInclude]
    private CombatLayerMask affectedLayers;

    public AreaDamagePayloadConfig()
    {
        radius = 1f;
        damageMultiplier = 1f;
        damageType = DamageType.Kinetic;
        affectedLayers = CombatLayerMask.Ground;
    }

    public float Radius => radius;

    public float DamageMultiplier => damageMultiplier;

    public DamageType DamageType => damageType;

    public CombatLayerMask AffectedLayers => affectedLayers;

    /// <summary>The check each hit makes, made once when the content loads.</summary>
    public override void ValidateBeforeUse()
    {
        if (!(radius > 0f) || !(damageMultiplier > 0f))
        {
            throw new InvalidOperationException("AreaDamagePayloadConfig '" + Name + "' requires a positive radius and damage multiplier.");
        }
    }
}
