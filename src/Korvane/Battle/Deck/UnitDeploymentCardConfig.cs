using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Meta.Cards;

namespace Korvane.Battle.Deck;

/// <summary>
/// A unit card: which unit it deploys, how many, and what a play costs. A battle checks it when it
/// builds a deck, and the card catalog checks ids; the complete content checks it when it loads.
/// </summary>
[AssetType("UnitDeploymentCardConfig")]
public sealed class UnitDeploymentCardConfig : Asset
{
    [JsonInclude]
    private string? id;

    [JsonInclude]
    private AssetRef<UnitConfig> unit;

    [JsonInclude]
    private int unitCount;

    [JsonInclude]
    private int energyCost;

    [JsonInclude]
    private CardProgressionSettings progression;

    public UnitDeploymentCardConfig()
    {
        id = null;
        unit = AssetRef<UnitConfig>.None;
        unitCount = 1;
        energyCost = 1;
        progression = new CardProgressionSettings();
    }

    /// <summary>The card's key in saves, loadouts and the catalog; compared ordinally.</summary>
    public string? Id => id;

    public UnitConfig? Unit => unit.HasValue ? unit.Value : null;

    /// <summary>Units per play: the squad size.</summary>
    public int UnitCount => unitCount;

    public int EnergyCost => energyCost;

    public CardProgressionSettings Progression => progression;

    /// <summary>The unit's preview picture.</summary>
    public string? Preview => Unit?.Preview;

    /// <summary>What a battle checks of each card when it builds a deck, and what a play at any level would need.</summary>
    public override void ValidateBeforeUse()
    {
        var owner = "UnitDeploymentCardConfig '" + Name + "'";
        if (string.IsNullOrWhiteSpace(id))
        {
            throw new InvalidOperationException(owner + " requires a non-empty id.");
        }

        var unitConfig = Unit ?? throw new InvalidOperationException(owner + " requires a unit.");
        if (string.IsNullOrWhiteSpace(unitConfig.Preview))
        {
            throw new InvalidOperationException(owner + " requires a unit preview.");
        }

        if (unitCount <= 0)
        {
            throw new InvalidOperationException(owner + " requires a positive unit count, not " + unitCount.ToString(CultureInfo.InvariantCulture) + ".");
        }

        if (energyCost <= 0)
        {
            throw new InvalidOperationException(owner + " requires a positive energy cost, not " + energyCost.ToString(CultureInfo.InvariantCulture) + ".");
        }

        progression.Validate(owner);
    }

    /// <summary>The unit's base stats with health and damage scaled by the card level.</summary>
    public UnitRuntimeStats BuildRuntimeStats(int cardLevel)
    {
        var unitConfig = Unit ?? throw new InvalidOperationException("UnitDeploymentCardConfig '" + Name + "' requires a unit.");
        var baseStats = unitConfig.BuildBaseRuntimeStats();
        var multiplier = progression.GetStatMultiplier(cardLevel);
        return new UnitRuntimeStats(
            baseStats.MaxHealth * multiplier,
            baseStats.Damage * multiplier,
            baseStats.AttackRange,
            baseStats.ShotsBeforeReload,
            baseStats.AttackCooldown,
            baseStats.MovementSpeed,
            baseStats.TargetRefreshInterval);
    }
}
