using System.Globalization;
using System.Text.Json.Serialization;

namespace Korvane.Meta.Cards;

/// <summary>Card levels and stat growth, embedded in every unit and skill card asset.</summary>
public sealed class CardProgressionSettings
{
    [JsonInclude]
    private string? description;

    [JsonInclude]
    private int requiredRank;

    [JsonInclude]
    private int initialCardLevel;

    [JsonInclude]
    private int initialPieces;

    [JsonInclude]
    private int maximumCardLevel;

    [JsonInclude]
    private int basePiecesToUpgrade;

    [JsonInclude]
    private int piecesIncreasePerLevel;

    [JsonInclude]
    private int baseCoinCostToUpgrade;

    [JsonInclude]
    private int coinCostIncreasePerLevel;

    [JsonInclude]
    private float statIncreasePerLevel;

    public CardProgressionSettings()
    {
        description = null;
        requiredRank = 1;
        initialCardLevel = 1;
        initialPieces = 0;
        maximumCardLevel = 20;
        basePiecesToUpgrade = 2;
        piecesIncreasePerLevel = 2;
        baseCoinCostToUpgrade = 50;
        coinCostIncreasePerLevel = 25;
        statIncreasePerLevel = 0.1f;
    }

    public string? Description => description;

    /// <summary>Authored, but not read by the game.</summary>
    public int RequiredRank => requiredRank;

    public int InitialCardLevel => initialCardLevel;

    public int InitialPieces => initialPieces;

    public int MaximumCardLevel => maximumCardLevel;

    /// <summary>Pieces needed to upgrade from <paramref name="level"/>; 0 at the maximum level.</summary>
    public int GetPiecesToUpgrade(int level) =>
        level < maximumCardLevel ? basePiecesToUpgrade + piecesIncreasePerLevel * Math.Max(0, level - 1) : 0;

    /// <summary>Coins needed to upgrade from <paramref name="level"/>; 0 at the maximum level.</summary>
    public int GetUpgradeCost(int level) =>
        level < maximumCardLevel ? baseCoinCostToUpgrade + coinCostIncreasePerLevel * Math.Max(0, level - 1) : 0;

    /// <summary>
    /// 1 plus the per-level increase for every level above 1; a unit's health and damage and a
    /// skill's power are scaled by it. Levels below 1 count as 1.
    /// </summary>
    public float GetStatMultiplier(int level) => 1f + statIncreasePerLevel * Math.Max(0, level - 1);

    /// <summary>
    /// Levels run from 1 through the maximum, pieces and coin costs are never negative, stats never
    /// shrink from one level to the next, and every level scales stats by a positive, finite
    /// factor. The factor is linear in the level, so its two ends decide. <paramref name="owner"/>
    /// starts every message, naming the card asset.
    /// </summary>
    public void Validate(string owner)
    {
        if (initialCardLevel < 1 || maximumCardLevel < initialCardLevel)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "{0} requires card levels from 1 up to its maximum, but its initial level is {1} and its maximum {2}.",
                owner,
                initialCardLevel,
                maximumCardLevel));
        }

        RequireNotNegative(owner, nameof(initialPieces), initialPieces);
        RequireNotNegative(owner, nameof(basePiecesToUpgrade), basePiecesToUpgrade);
        RequireNotNegative(owner, nameof(piecesIncreasePerLevel), piecesIncreasePerLevel);
        RequireNotNegative(owner, nameof(baseCoinCostToUpgrade), baseCoinCostToUpgrade);
        RequireNotNegative(owner, nameof(coinCostIncreasePerLevel), coinCostIncreasePerLevel);

        foreach (var level in new[] { initialCardLevel, maximumCardLevel })
        {
            var multiplier = GetStatMultiplier(level);
            if (!float.IsFinite(multiplier) || !(multiplier > 0f))
            {
                throw new InvalidOperationException(string.Format(
                    CultureInfo.InvariantCulture,
                    "{0} scales stats by {1} at level {2}; a stat multiplier must be positive at every level.",
                    owner,
                    multiplier,
                    level));
            }
        }

        // After the multiplier check, which names the level where a steep fall (or a step that is
        // not a number) breaks the stats; this catches the gentle falls.
        if (statIncreasePerLevel < 0f)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "{0} requires a stat increase per level of 0 or more, not {1}.",
                owner,
                statIncreasePerLevel));
        }
    }

    private static void RequireNotNegative(string owner, string field, int value)
    {
        if (value < 0)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "{0} requires {1} of 0 or more, not {2}.",
                owner,
                field,
                value));
        }
    }
}
