/*
 * Holds the tuning of a damaging area and checks it, while PersistentAreaDamageSystem does the
 * work: it calls Validate on spawn, then reads the values again at each refresh.
 */
using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>A cloud that damages every enemy target inside it (units and bunkers) at a fixed rhythm.</summary>
[AssetType("PersistentAreaDamageConfig")]
public sealed class PersistentAreaDamageConfig : PersistentAreaConfig
{
    [JsonInclude]
    private float radius;

    [JsonInclude]
    private float duration;

    [JsonInclude]
    private float tickInterval;

    /// <summary>
    /// Scales the power stored at spawn. With the defaults, 8 s at a 1 s interval gives 8 ticks of
    /// 0.5, so a target inside throughout is dealt 4 times the base damage before any other
    /// modifiers.
    /// </summary>
    [JsonInclude]
    private float damageMultiplierPerTick;

    [JsonInclude]
    private DamageType damageType;

    [JsonInclude]
    private CombatLayerMask affectedLayers;

    [JsonInclude]
    private AssetRef<PersistentAreaPresentationConfig> presentation;

    /// <summary>
    /// These defaults alone do not pass Validate, because no presentation is set.
    /// </summary>
    public PersistentAreaDamageConfig()
    {
        radius = 2f;
        duration = 8f;
        tickInterval = 1f;
        damageMultiplierPerTick = 0.5f;
        damageType = DamageType.Toxic;
        affectedLayers = CombatLayerMask.Ground;
        presentation = AssetRef<PersistentAreaPresentationConfig>.None;
    }

    public override float Radius => radius;

    public override float Duration => duration;

    public float TickInterval => tickInterval;

    /// <summary>
    /// The first tick lands one interval after the spawn, not at once.
    /// </summary>
    public override float RefreshInterval => tickInterval;

    /// <summary>Each tick deals this times the impact's base damage.</summary>
    public float DamageMultiplierPerTick => damageMultiplierPerTick;

    public DamageType DamageType => damageType;

    public override CombatLayerMask AffectedLayers => affectedLayers;

    public override PersistentAreaPresentationConfig? Presentation => presentation.HasValue ? presentation.Value : null;

    /// <summary>
    /// The negated comparison makes a NaN multiplier fail as well as zero or a negative one.
    /// </summary>
    public override void Validate()
    {
        if (!HasUsableBase || !(damageMultiplierPerTick > 0f))
        {
            throw InvalidValues();
        }
    }
}
