/*
 * Holds one unlock step: two thresholds, wins and arena level, and the unit and skill cards tied
 * to them. IsSatisfied needs both thresholds met, while BuildRequirementLabel names a single
 * obstacle at a time, wins before arena. The cards are kept as asset references that the list
 * properties resolve on each read, and Contains searches the same references by card id.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Assets;

namespace Korvane.Meta.Cards;

/// <summary>Cards that unlock together once the player has enough wins and a high enough arena.</summary>
public sealed class CardUnlockMilestone
{
    [JsonInclude]
    private string? id;

    [JsonInclude]
    private int requiredWins;

    [JsonInclude]
    private int requiredArenaLevel;

    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig>[] unitCards;

    [JsonInclude]
    private AssetRef<ArtillerySkillConfig>[] skillCards;

    public CardUnlockMilestone()
    {
        id = null;
        requiredWins = 0;
        requiredArenaLevel = 1;
        unitCards = Array.Empty<AssetRef<UnitDeploymentCardConfig>>();
        skillCards = Array.Empty<AssetRef<ArtillerySkillConfig>>();
    }

    public string? Id => id;

    public int RequiredWins => requiredWins;

    public int RequiredArenaLevel => requiredArenaLevel;

    /// <summary>An entry that names no card reads as null.</summary>
    public IReadOnlyList<UnitDeploymentCardConfig?> UnitCards => unitCards.Select(static card => card is { HasValue: true } ? card.Value : null).ToArray();

    /// <summary>
    /// Builds a new array on each read and keeps the slots, so index i here is entry i of the
    /// stored references, with null for an empty one.
    /// </summary>
    public IReadOnlyList<ArtillerySkillConfig?> SkillCards => skillCards.Select(static card => card is { HasValue: true } ? card.Value : null).ToArray();

    public bool IsSatisfied(int wins, int arenaLevel) => wins >= requiredWins && arenaLevel >= requiredArenaLevel;

    /// <summary>What still stands between the player and these cards, for the card screens.</summary>
    public string BuildRequirementLabel(int currentWins, int currentArenaLevel)
    {
        // Surplus wins clamp to 0: 12 wins against a required 10 leave 0, and the arena check
        // below decides.
        var remaining = Math.Max(0, requiredWins - currentWins);
        if (remaining == 1)
        {
            return "1 WIN LEFT";
        }

        if (remaining > 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} WINS LEFT", remaining);
        }

        // Reached only when no wins are missing. Level 2 of a required 3 gives "ARENA 3"; an empty
        // string means both conditions hold.
        return currentArenaLevel < requiredArenaLevel
            ? string.Format(CultureInfo.InvariantCulture, "ARENA {0}", requiredArenaLevel)
            : string.Empty;
    }

    /// <summary>Unit cards first, then skill cards, by ordinal id.</summary>
    internal bool Contains(string cardId)
    {
        foreach (var card in unitCards)
        {
            // HasValue is tested before Value is read, so empty entries are skipped; the id match
            // is case-sensitive.
            if (card is { HasValue: true } && string.Equals(card.Value.Id, cardId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        foreach (var card in skillCards)
        {
            if (card is { HasValue: true } && string.Equals(card.Value.Id, cardId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
