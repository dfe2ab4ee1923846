using System.Text.Json.Serialization;
using Korvane.Battle.Deck;
using Korvane.Engine.Assets;

namespace Korvane.Battle.AutoSpawn;

/// <summary>How often a recruited unit card produces its squad in auto-spawn battles.</summary>
public sealed class UnitProduction
{
// The asset reader writes these private fields, so they cannot be readonly.
#pragma warning disable IDE0044
    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig> card;

    [JsonInclude]
    private float intervalSeconds;
#pragma warning restore IDE0044

    public UnitProduction()
    {
        card = AssetRef<UnitDeploymentCardConfig>.None;
        intervalSeconds = 15f;
    }

    public UnitDeploymentCardConfig? Card => card.HasValue ? card.Value : null;

    /// <summary>Seconds of battle per squad before any frequency upgrade.</summary>
    public float IntervalSeconds => intervalSeconds;
}
