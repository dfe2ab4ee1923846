using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>
/// Damages every enemy in a strip that starts at the shooter and runs its attack range forward
/// (a flamethrower's flame). Skills have no attack range, so they cannot carry it.
/// </summary>
[AssetType("ForwardAreaDamagePayloadConfig")]
public sealed class ForwardAreaDamagePayloadConfig : CombatEffectPayloadConfig
{
    [JsonInclude]
    private float halfWidth;

    [JsonInclude]
    private float damageMultiplier;

    [JsonInclude]
    private DamageType damageType;

    [JsonInclude]
    private CombatLayerMask affectedLayers;

    public ForwardAreaDamagePayloadConfig()
    {
        halfWidth = 0.9f;
        damageMultiplier = 1f;
        damageType = DamageType.Fire;
        affectedLayers = CombatLayerMask.Ground;
    }

    public float HalfWidth => halfWidth;

    public float DamageMultiplier => damageMultiplier;

    public DamageType DamageType => damageType;

    public CombatLayerMask AffectedLayers => affectedLayers;

    /// <summary>The payload's own part of the check each hit makes; the attack range comes with the shot.</summary>
    public override void ValidateBeforeUse()
    {
        if (!(halfWidth > 0f) || !(damageMultiplier > 0f))
        {
            throw new InvalidOperationException("ForwardAreaDamagePayloadConfig '" + Name + "' contains invalid values.");
        }
    }
}
