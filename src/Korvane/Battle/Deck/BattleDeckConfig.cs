// The asset reader writes these fields, so they cannot be readonly.
#pragma warning disable IDE0044

using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Deck;

/// <summary>
/// The deck asset a classic player setup names. A battle's hands come from the side's loadout,
/// not from this list.
/// </summary>
[AssetType("BattleDeckConfig")]
public sealed class BattleDeckConfig : Asset
{
    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig>[] cards;

    public BattleDeckConfig()
    {
        cards = Array.Empty<AssetRef<UnitDeploymentCardConfig>>();
    }

    /// <summary>The cards in order; an entry that names no card reads as null.</summary>
    public IReadOnlyList<UnitDeploymentCardConfig?> Cards =>
        cards.Select(card => card is { HasValue: true } ? card.Value : null).ToArray();
}
