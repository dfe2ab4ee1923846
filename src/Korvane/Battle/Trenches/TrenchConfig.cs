using System.Text.Json.Serialization;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Trenches;

/// <summary>How many units a trench holds, the cover it gives them and how they leave it on an attack order.</summary>
[AssetType("TrenchConfig")]
[RequiredAsset(ShippedAssetName)]
public sealed class TrenchConfig : Asset
{
    /// <summary>The trench configuration of every shipped map.</summary>
    public const string ShippedAssetName = "trench_standard";

    [JsonInclude]
    private int capacity;

    [JsonInclude]
    private AssetRef<UnitEffectConfig> effect;

    [JsonInclude]
    private float attackExitDelayMin;

    [JsonInclude]
    private float attackExitDelayMax;

    public TrenchConfig()
    {
        capacity = 8;
        effect = AssetRef<UnitEffectConfig>.None;
        attackExitDelayMin = 0f;
        attackExitDelayMax = 0.4f;
    }

    public int Capacity => capacity;

    /// <summary>What every holding occupant carries; none only in content that fails validation.</summary>
    public UnitEffectConfig? Effect => effect.HasValue ? effect.Value : null;

    public float AttackExitDelayMin => attackExitDelayMin;

    public float AttackExitDelayMax => attackExitDelayMax;

    public float AttackRangeMultiplier => RequireEffect().AttackRangeMultiplier;

    public float DamageTakenMultiplier => RequireEffect().DamageTakenMultiplier;

    /// <summary>A trench never shortens range and never increases damage taken.</summary>
    public override void Validate()
    {
        var cover = RequireEffect();
        cover.Validate();

        // Written as the ranges that work, so NaN fails too.
        var valid = capacity >= 1
            && cover.AttackRangeMultiplier >= 1f
            && cover.DamageTakenMultiplier > 0f
            && cover.DamageTakenMultiplier <= 1f
            && attackExitDelayMin >= 0f
            && attackExitDelayMax >= attackExitDelayMin;
        if (!valid)
        {
            throw new InvalidOperationException("TrenchConfig '" + Name + "' contains invalid values.");
        }
    }

    private UnitEffectConfig RequireEffect() =>
        Effect ?? throw new InvalidOperationException("TrenchConfig '" + Name + "' requires an effect.");
}
