/*
 * Holds the settings of one aura, which UnitAuraSystem validates when it starts observing a unit
 * and then reads at each refresh.
 */
using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>An effect a unit spreads to the allies around it, refreshed every interval.</summary>
[AssetType("UnitAuraConfig")]
public sealed class UnitAuraConfig : Asset
{
    [JsonInclude]
    private AssetRef<UnitEffectConfig> effect;

    [JsonInclude]
    private float radius;

    [JsonInclude]
    private float refreshInterval;

    [JsonInclude]
    private CombatLayerMask affectedLayers;

    public UnitAuraConfig()
    {
        // The other defaults pass Validate; this one does not, so an effect must be assigned.
        effect = AssetRef<UnitEffectConfig>.None;
        radius = 5f;
        refreshInterval = 0.2f;
        affectedLayers = CombatLayerMask.Ground;
    }

    /// <summary>
    /// Null while unassigned; UnitAuraSystem calls Validate before it stores this as non-null.
    /// </summary>
    public UnitEffectConfig? Effect => effect.HasValue ? effect.Value : null;

    /// <summary>Reach in the x-z plane, edge included.</summary>
    public float Radius => radius;

    /// <summary>
    /// A minimum spacing in seconds: at 0.2 with ticks of 0.15, refreshes come every second tick,
    /// 0.3 apart.
    /// </summary>
    public float RefreshInterval => refreshInterval;

    public CombatLayerMask AffectedLayers => affectedLayers;

    public override void Validate()
    {
        if (!effect.HasValue)
        {
            throw new InvalidOperationException("UnitAuraConfig '" + Name + "' requires an effect.");
        }

        effect.Value.Validate();
        // The negated comparisons also reject NaN, which `<= 0f` would let through.
        if (!(radius > 0f) || !(refreshInterval > 0f) || affectedLayers == CombatLayerMask.None)
        {
            throw new InvalidOperationException("UnitAuraConfig '" + Name + "' contains invalid values.");
        }
    }
}
