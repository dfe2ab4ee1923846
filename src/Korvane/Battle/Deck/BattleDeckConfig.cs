using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Battle.Maps;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Deck;

/// <summary>
/// The deck asset a classic player setup names. A battle's hands come from the side's loadout,
/// not from this list.
/// </summary>
[AssetType("BattleDeckConfig")]
[RequiredAsset(ShippedAssetName)]
public sealed class BattleDeckConfig : Asset
{
    /// <summary>The deck both sides of a classic battle are dealt from.</summary>
    public const string ShippedAssetName = "deck_default";

    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig>[] cards;

    public BattleDeckConfig()
    {
        cards = Array.Empty<AssetRef<UnitDeploymentCardConfig>>();
    }

    /// <summary>The cards in order; an entry that names no card reads as null.</summary>
    public IReadOnlyList<UnitDeploymentCardConfig?> Cards =>
        cards.Select(card => card is { HasValue: true } ? card.Value : null).ToArray();

    /// <summary>
    /// What a battle checks when it deals hands from this deck: enough cards for a full hand, a card
    /// in every entry, and no card twice, by asset or by id. Each card checks its own values.
    /// </summary>
    public override void ValidateBeforeUse()
    {
        var owner = "BattleDeckConfig '" + Name + "'";
        var entries = Cards;
        if (entries.Count < BattleDeckSystem.HandSize)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "{0} requires at least {1} cards to provide a full hand.",
                owner,
                BattleDeckSystem.HandSize));
        }

        var seenCards = new HashSet<UnitDeploymentCardConfig>(ReferenceEqualityComparer.Instance);
        var seenIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var card = entries[i] ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} card at index {1} is invalid.", owner, i));

            // A blank id is the card's own error.
            if (!seenCards.Add(card) || (!string.IsNullOrWhiteSpace(card.Id) && !seenIds.Add(card.Id)))
            {
                throw new InvalidOperationException(owner + " contains duplicate card '" + card.Id + "'.");
            }
        }
    }

    /// <summary>
    /// What a classic battle checks of each card it deals from this deck that depends on the battle:
    /// a cost the side can ever pay, and a squad that fits the side's spawn points. The scene deals
    /// this deck to both sides on every map, with the standard energy unless the map brings its own,
    /// so each pairing is checked here.
    /// </summary>
    public override void ValidateBeforeUse(AssetDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Name != ShippedAssetName)
        {
            return;
        }

        var owner = "BattleDeckConfig '" + Name + "'";
        var dealt = Cards.OfType<UnitDeploymentCardConfig>().ToList();
        foreach (var map in content.All<BattleMapConfig>())
        {
            DealtCardRules.RequireAffordable(owner, dealt, DealtCardRules.EnergyOf(map, content));
            DealtCardRules.RequireRoom(owner, dealt, map, BattleSide.LeftPlayer);
            DealtCardRules.RequireRoom(owner, dealt, map, BattleSide.RightPlayer);
        }
    }
}
