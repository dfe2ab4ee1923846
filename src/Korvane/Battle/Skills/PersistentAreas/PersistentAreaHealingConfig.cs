/*
 * Holds the tuning of a healing zone and exposes it through the members its base type declares,
 * plus the tick interval and healing multiplier that belong to this kind. The constructor sets
 * starting values for a field the content leaves out, and Validate rejects a config that cannot
 * work.
 */
using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>A zone that heals the caster's own living units inside it every tick; bunkers are never healed.</summary>
[AssetType("PersistentAreaHealingConfig")]
public sealed class PersistentAreaHealingConfig : PersistentAreaConfig
{
    [JsonInclude]
    private float radius;

    [JsonInclude]
    private float duration;

    [JsonInclude]
    private float tickInterval;

    [JsonInclude]
    private float healingMultiplierPerTick;

    [JsonInclude]
    private CombatLayerMask affectedLayers;

    [JsonInclude]
    private AssetRef<PersistentAreaPresentationConfig> presentation;

    public PersistentAreaHealingConfig()
    {
        radius = 2f;
        duration = 7f;
        tickInterval = 1f;
        healingMultiplierPerTick = 1f;
        affectedLayers = CombatLayerMask.Ground;
        presentation = AssetRef<PersistentAreaPresentationConfig>.None;
    }

    public override float Radius => radius;

    public override float Duration => duration;

    public float TickInterval => tickInterval;

    /// <summary>
    /// Returns the same field as TickInterval, so code that knows only the base type refreshes the
    /// area at the healing pace.
    /// </summary>
    public override float RefreshInterval => tickInterval;

    /// <summary>Each tick heals this times the impact's base power.</summary>
    public float HealingMultiplierPerTick => healingMultiplierPerTick;

    public override CombatLayerMask AffectedLayers => affectedLayers;

    public override PersistentAreaPresentationConfig? Presentation => presentation.HasValue ? presentation.Value : null;

    public override void Validate()
    {
        // The negated comparison also rejects a multiplier that is not a number, which a plain "<=
        // 0" test would let through.
        if (!HasUsableBase || !(healingMultiplierPerTick > 0f))
        {
            throw InvalidValues();
        }
    }
}
