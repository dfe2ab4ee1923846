using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>
/// What the payloads that hit every enemy in an area share: the damage and the layers it reaches.
/// Each subclass gives the area's shape, its size and the words of its own failure.
/// </summary>
public abstract class MultiTargetDamagePayloadConfig : CombatEffectPayloadConfig
{
    [JsonInclude]
    private float damageMultiplier;

    [JsonInclude]
    private DamageType damageType;

    [JsonInclude]
    private CombatLayerMask affectedLayers;

    protected MultiTargetDamagePayloadConfig(DamageType defaultDamageType)
    {
        damageMultiplier = 1f;
        damageType = defaultDamageType;
        affectedLayers = CombatLayerMask.Ground;
    }

    public float DamageMultiplier => damageMultiplier;

    public DamageType DamageType => damageType;

    public CombatLayerMask AffectedLayers => affectedLayers;

    /// <summary>Whether the area has a size and the damage is positive; every hit checks this too.</summary>
    internal bool HasUsableValues => Extent > 0f && damageMultiplier > 0f;

    /// <summary>The area's size: a disc's radius, a strip's half width.</summary>
    protected abstract float Extent { get; }

    /// <summary>The message of a payload whose values cannot be used.</summary>
    protected abstract string InvalidValuesMessage { get; }

    /// <summary>The check each hit makes on the payload itself, made once when the content loads.</summary>
    public sealed override void ValidateBeforeUse()
    {
        if (!HasUsableValues)
        {
            throw InvalidValues();
        }
    }

    internal InvalidOperationException InvalidValues() => new(InvalidValuesMessage);
}
