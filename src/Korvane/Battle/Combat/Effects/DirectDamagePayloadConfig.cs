using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>Damages the shot's primary target, wherever it stands when the impact resolves.</summary>
[AssetType("DirectDamagePayloadConfig")]
public sealed class DirectDamagePayloadConfig : CombatEffectPayloadConfig
{
    [JsonInclude]
    private float damageMultiplier;

    [JsonInclude]
    private DamageType damageType;

    public DirectDamagePayloadConfig()
    {
        damageMultiplier = 1f;
        damageType = DamageType.Kinetic;
    }

    public float DamageMultiplier => damageMultiplier;

    public DamageType DamageType => damageType;

    /// <summary>The check each hit makes on the payload itself; whether a shot has a primary target is the hit's own.</summary>
    public override void ValidateBeforeUse()
    {
        if (!(damageMultiplier > 0f))
        {
            throw new InvalidOperationException("DirectDamagePayloadConfig '" + Name + "' requires a positive damage multiplier.");
        }
    }
}
