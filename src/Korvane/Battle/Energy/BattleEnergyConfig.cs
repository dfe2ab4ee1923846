using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Energy;

/// <summary>
/// Energy rules of a classic battle: the cap, the starting amount and the regeneration rate, the
/// same for both sides. <see cref="Validate"/> is the one rule set: the content load, a map's
/// override check and the energy system all call it.
/// </summary>
[AssetType("BattleEnergyConfig")]
[RequiredAsset(ShippedAssetName)]
public sealed class BattleEnergyConfig : Asset
{
    /// <summary>The energy rules of classic battles whose map does not bring its own.</summary>
    public const string ShippedAssetName = "energy_standard";

    [JsonInclude]
    private int maximumEnergy;

    [JsonInclude]
    private int initialEnergy;

    [JsonInclude]
    private float regenerationPerSecond;

    public BattleEnergyConfig()
    {
        maximumEnergy = 10;
        initialEnergy = 5;
        regenerationPerSecond = 1f;
    }

    public int MaximumEnergy => maximumEnergy;

    /// <summary>What each side holds when the battle starts.</summary>
    public int InitialEnergy => initialEnergy;

    /// <summary>Energy per second at production multiplier 1 and side multiplier 1.</summary>
    public float RegenerationPerSecond => regenerationPerSecond;

    public override void Validate()
    {
        // Written as the ranges that work, so a rate that is not a number fails too.
        var valid = maximumEnergy > 0
            && initialEnergy >= 0
            && initialEnergy <= maximumEnergy
            && regenerationPerSecond > 0f;
        if (!valid)
        {
            throw new InvalidOperationException("BattleEnergyConfig '" + Name + "' contains invalid values.");
        }
    }
}
