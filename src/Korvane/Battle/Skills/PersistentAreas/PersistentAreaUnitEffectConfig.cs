using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>A zone whose enemy units carry a unit effect while they stay inside it.</summary>
[AssetType("PersistentAreaUnitEffectConfig")]
public sealed class PersistentAreaUnitEffectConfig : PersistentAreaConfig
{
    [JsonInclude]
    private float radius;

    [JsonInclude]
    private float duration;

    [JsonInclude]
    private float refreshInterval;

    [JsonInclude]
    private CombatLayerMask affectedLayers;

    [JsonInclude]
    private AssetRef<UnitEffectConfig> effect;

    [JsonInclude]
    private AssetRef<PersistentAreaPresentationConfig> presentation;

    /// <summary>
    /// When set, the area lasts as many seconds as the impact's power: a skill whose cards show its
    /// power as a duration then lasts what its card says at its level.
    /// </summary>
    [JsonInclude]
    private bool durationFromPower;

    public PersistentAreaUnitEffectConfig()
    {
        radius = 2f;
        duration = 7f;
        refreshInterval = 0.1f;
        affectedLayers = CombatLayerMask.All;
        effect = AssetRef<UnitEffectConfig>.None;
        presentation = AssetRef<PersistentAreaPresentationConfig>.None;
        durationFromPower = false;
    }

    public override float Radius => radius;

    public override float Duration => duration;

    public override float RefreshInterval => refreshInterval;

    public override CombatLayerMask AffectedLayers => affectedLayers;

    public UnitEffectConfig? Effect => effect.HasValue ? effect.Value : null;

    public override PersistentAreaPresentationConfig? Presentation => presentation.HasValue ? presentation.Value : null;

    public bool DurationFromPower => durationFromPower;

    internal override float GetDuration(float basePower)
    {
        if (!durationFromPower)
        {
            return duration;
        }

        if (!(basePower > 0f))
        {
            throw new InvalidOperationException("PersistentAreaUnitEffectConfig '" + Name + "' takes its duration from the impact's power, which must be positive (was " + basePower + ").");
        }

        return basePower;
    }

    public override void Validate()
    {
        var unitEffect = Effect;
        if (!HasUsableBase || unitEffect is null)
        {
            throw InvalidValues();
        }

        unitEffect.Validate();
    }
}
