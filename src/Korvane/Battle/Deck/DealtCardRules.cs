using System.Globalization;
using Korvane.Battle.Energy;
using Korvane.Battle.Maps;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Deck;

/// <summary>
/// What a classic battle requires of the cards it deals that depends on the battle's energy and
/// map, checked when the content loads for each pairing the game can make.
/// </summary>
internal static class DealtCardRules
{
    /// <summary>The energy a classic battle on <paramref name="map"/> plays with: the map's own, else the standard one.</summary>
    public static BattleEnergyConfig EnergyOf(BattleMapConfig map, AssetDatabase content) =>
        map.EnergyConfigOverride ?? content.Get<BattleEnergyConfig>(BattleEnergyConfig.ShippedAssetName);

    /// <summary>A card costing more than a side can hold could never be played.</summary>
    public static void RequireAffordable(string owner, IEnumerable<UnitDeploymentCardConfig> cards, BattleEnergyConfig energy)
    {
        foreach (var card in cards.Where(card => card.EnergyCost > energy.MaximumEnergy))
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "{0} card '{1}' costs {2} energy, more than the {3} of {4}.",
                owner,
                card.Id,
                card.EnergyCost,
                energy.MaximumEnergy,
                energy));
        }
    }

    /// <summary>A squad that cannot stand on the side's points would fail mid-battle after its energy was spent.</summary>
    public static void RequireRoom(string owner, IEnumerable<UnitDeploymentCardConfig> cards, BattleMapConfig map, BattleSide side)
    {
        var root = map.RequireTemplate().Inert.GetComponent<BattleMapRoot>()
            ?? throw new InvalidOperationException(map + " requires a BattleMapRoot prefab.");
        var layout = (side == BattleSide.LeftPlayer ? root.LeftSpawnPointLayout : root.RightSpawnPointLayout)
            ?? throw new InvalidOperationException(map + " requires spawn point layouts for both sides.");
        foreach (var card in cards.Where(card => card.UnitCount > layout.PointCount))
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "{0} card '{1}' deploys {2} units, more than the {3} spawn points of the {4} side of {5}.",
                owner,
                card.Id,
                card.UnitCount,
                layout.PointCount,
                side,
                map));
        }
    }
}
