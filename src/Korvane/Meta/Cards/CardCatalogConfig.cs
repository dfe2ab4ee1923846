/*
 * Holds the card catalog as loaded from JSON and checks that its parts agree. The private arrays
 * keep asset references, which the list properties turn into cards on every read, with null where
 * a reference is empty. Validate first builds the lists of accepted unit and skill cards, then
 * places starters and milestone cards against those lists through one shared set, and finally
 * compares counts to find cards that were never placed. The unlock lookups only read the milestone
 * array, and the position of a milestone in it is the unlock order.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Assets;

namespace Korvane.Meta.Cards;

/// <summary>
/// Every card the player can own: the unit and skill cards, the starters, and the milestones that
/// unlock the rest.
/// </summary>
[AssetType("CardCatalogConfig")]
[RequiredAsset(ShippedAssetName)]
public sealed class CardCatalogConfig : Asset
{
    public const string ShippedAssetName = "card_catalog";

    /// <summary>How many unit cards the starter deck holds.</summary>
    public const int StarterUnitCardCount = 3;

    /// <summary>How many skill cards the starter deck holds.</summary>
    public const int StarterSkillCardCount = 1;

    /// <summary>
    /// Longest analytics event name, in UTF-16 units; every card's unlock event,
    /// "cardUnlock:unit:" or "cardUnlock:skill:" followed by its id, must fit.
    /// </summary>
    public const int MaximumUnlockEventNameLength = 64;

    /// <summary>
    /// The two kind words serve in error messages and inside the event name that RequireCards
    /// measures, so they must stay equal to the category words ZumbraTrackingService uses. If they
    /// drift apart, the length checked here is no longer the length sent.
    /// </summary>
    private const string UnitKind = "unit";
    private const string SkillKind = "skill";

    /// <summary>
    /// The attribute lets System.Text.Json fill a private field. Array order is the catalog order
    /// that callers see.
    /// </summary>
    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig>[] unitCards;

    [JsonInclude]
    private AssetRef<ArtillerySkillConfig>[] skillCards;

    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig>[] defaultUnitLoadout;

    [JsonInclude]
    private AssetRef<ArtillerySkillConfig>[] defaultSkillLoadout;

    /// <summary>
    /// Elements are nullable because a JSON null can land in the array; the lookups skip such an
    /// entry and Validate rejects it.
    /// </summary>
    [JsonInclude]
    private CardUnlockMilestone?[] unlockMilestones;

    /// <summary>
    /// Starting from empty arrays means a property absent from the JSON leaves something with a
    /// length, so Validate reports a clear catalog error instead of failing on null.
    /// </summary>
    public CardCatalogConfig()
    {
        unitCards = Array.Empty<AssetRef<UnitDeploymentCardConfig>>();
        skillCards = Array.Empty<AssetRef<ArtillerySkillConfig>>();
        defaultUnitLoadout = Array.Empty<AssetRef<UnitDeploymentCardConfig>>();
        defaultSkillLoadout = Array.Empty<AssetRef<ArtillerySkillConfig>>();
        unlockMilestones = Array.Empty<CardUnlockMilestone?>();
    }

    /// <summary>In catalog order; an entry that names no card reads as null.</summary>
    public IReadOnlyList<UnitDeploymentCardConfig?> UnitCards => Resolve(unitCards);

    /// <summary>
    /// Each read builds a new array, so callers that loop should keep the result in a local, as
    /// Validate does.
    /// </summary>
    public IReadOnlyList<ArtillerySkillConfig?> SkillCards => Resolve(skillCards);

    /// <summary>The starter unit cards.</summary>
    public IReadOnlyList<UnitDeploymentCardConfig?> DefaultUnitLoadout => Resolve(defaultUnitLoadout);

    /// <summary>The starter skill card.</summary>
    public IReadOnlyList<ArtillerySkillConfig?> DefaultSkillLoadout => Resolve(defaultSkillLoadout);

    /// <summary>
    /// Unlike the card lists, this hands out the backing array itself, without a copy.
    /// </summary>
    public IReadOnlyList<CardUnlockMilestone?> UnlockMilestones => unlockMilestones;

    /// <summary>The first milestone, in list order, that holds a card with this id; none for a starter.</summary>
    public CardUnlockMilestone? GetUnlockMilestone(string cardId)
    {
        var index = GetUnlockOrder(cardId);
        return index < 0 ? null : unlockMilestones[index];
    }

    /// <summary>Index of the card's milestone, or -1.</summary>
    public int GetUnlockOrder(string cardId)
    {
        // Unlock order is the array index: a card held by the third milestone gives 2. The result
        // -1 covers starters and ids the catalog doesn't know alike.
        for (var i = 0; i < unlockMilestones.Length; i++)
        {
            if (unlockMilestones[i] is { } milestone && milestone.Contains(cardId))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Every card is in exactly one place: a starter or one milestone that cannot be open from the
    /// start. Ids are unique across both kinds and fit the unlock event, and every card's
    /// progression holds.
    /// </summary>
    public override void Validate()
    {
        // These calls come first because the later steps need lists free of nulls and duplicates
        // to compare against.
        var units = RequireCards(UnitCards, UnitKind, static card => card.Id, static card => card.Progression, out var unitIds);
        var skills = RequireCards(SkillCards, SkillKind, static card => card.Id, static card => card.Progression, out var skillIds);
        // RequireCards sees one kind at a time, so a clash between kinds is caught here. Ids must
        // differ across kinds because decks, progress and the reported-unlock list look cards up
        // by id alone.
        foreach (var id in skillIds)
        {
            if (unitIds.Contains(id))
            {
                throw new InvalidOperationException("Card catalog uses the id '" + id + "' for both a unit card and a skill card.");
            }
        }

        // The count includes null entries, which RequireStarters rejects afterwards.
        var starterUnits = DefaultUnitLoadout;
        if (starterUnits.Count != StarterUnitCardCount)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} requires exactly {1} starter unit cards.", Name, StarterUnitCardCount));
        }

        var starterSkills = DefaultSkillLoadout;
        if (starterSkills.Count != StarterSkillCardCount)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} requires exactly {1} starter skill cards.", Name, StarterSkillCardCount));
        }

        // Shared by the starter and milestone checks, so a card placed a second time fails at its
        // Add, wherever the first place was. Comparison is by reference, whatever equality an
        // asset type defines.
        var assigned = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        RequireStarters(starterUnits, units, UnitKind, assigned);
        RequireStarters(starterSkills, skills, SkillKind, assigned);
        RequireMilestones(units, skills, assigned);
        // Only catalog cards enter the set, each once, so equal counts prove that none is left
        // over. With 8 units and 4 skills, 4 starters and 7 milestone cards make 11 against 12,
        // and this throws.
        if (assigned.Count != units.Count + skills.Count)
        {
            throw new InvalidOperationException(Name + " requires every catalog card to be assigned to starters or one unlock milestone.");
        }
    }

    private static List<T> RequireCards<T>(
        IReadOnlyList<T?> cards,
        string kind,
        Func<T, string?> idOf,
        Func<T, CardProgressionSettings> progressionOf,
        out List<string> ids)
        where T : Asset
    {
        if (cards.Count == 0)
        {
            throw new InvalidOperationException("Card catalog requires at least one " + kind + " card.");
        }

        // Two sets are needed: one catches the same asset listed twice, the other two different
        // assets that share an id.
        var seen = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        var seenIds = new HashSet<string>(StringComparer.Ordinal);
        ids = new List<string>(cards.Count);
        var valid = new List<T>(cards.Count);
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var id = card is null ? null : idOf(card);
            if (card is null || string.IsNullOrWhiteSpace(id))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Card catalog {0} entry at index {1} is invalid.", kind, i));
            }

            if (!seen.Add(card) || !seenIds.Add(id))
            {
                throw new InvalidOperationException("Card catalog contains duplicate " + kind + " card '" + id + "'.");
            }

            // Must match the text BuildCardUnlockEventName produces, since that service throws on
            // a longer name when the unlock is reported. The prefix takes 16 characters for a unit
            // and 17 for a skill, so ids may have at most 48 and 47.
            var eventName = "cardUnlock:" + kind + ":" + id;
            if (eventName.Length > MaximumUnlockEventNameLength)
            {
                throw new InvalidOperationException(string.Format(
                    CultureInfo.InvariantCulture,
                    "Card catalog {0} card id '{1}' is too long: its unlock event '{2}' has {3} characters, more than {4}.",
                    kind,
                    id,
                    eventName,
                    eventName.Length,
                    MaximumUnlockEventNameLength));
            }

            progressionOf(card).Validate(card.ToString());
            ids.Add(id);
            valid.Add(card);
        }

        return valid;
    }

    private static void RequireStarters<T>(IReadOnlyList<T?> starters, List<T> catalogCards, string kind, HashSet<Asset> assigned)
        where T : Asset
    {
        for (var i = 0; i < starters.Count; i++)
        {
            var starter = starters[i];
            // Catalog membership is tested before Add, which keeps foreign cards out of the set
            // and the final count meaningful.
            if (starter is null || !catalogCards.Contains(starter, ReferenceEqualityComparer.Instance) || !assigned.Add(starter))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Default {0} loadout entry at index {1} is invalid.", kind, i));
            }
        }
    }

    private void RequireMilestones(List<UnitDeploymentCardConfig> units, List<ArtillerySkillConfig> skills, HashSet<Asset> assigned)
    {
        if (unlockMilestones.Length == 0)
        {
            throw new InvalidOperationException(Name + " requires card unlock milestones.");
        }

        var milestoneIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < unlockMilestones.Length; i++)
        {
            var milestone = unlockMilestones[i];
            // IsValidMilestone also records the id in the set, so call it once per milestone. Zero
            // wins at arena 1 is refused, while zero wins at arena 2 or one win at arena 1 passes.
            if (milestone is null || !IsValidMilestone(milestone, milestoneIds))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} has an invalid unlock milestone at index {1}.", Name, i));
            }

            RequireMilestoneCards(milestone, milestone.UnitCards, units, UnitKind, assigned);
            RequireMilestoneCards(milestone, milestone.SkillCards, skills, SkillKind, assigned);
        }
    }

    /// <summary>A milestone needs a fresh id, reachable requirements that are not met from the start, and a card.</summary>
    private static bool IsValidMilestone(CardUnlockMilestone milestone, HashSet<string> earlierIds) =>
        !string.IsNullOrWhiteSpace(milestone.Id)
        && earlierIds.Add(milestone.Id)
        && milestone.RequiredWins >= 0
        && milestone.RequiredArenaLevel >= 1
        && !(milestone.RequiredWins == 0 && milestone.RequiredArenaLevel == 1)
        && milestone.UnitCards.Count + milestone.SkillCards.Count > 0;

    private static void RequireMilestoneCards<T>(CardUnlockMilestone milestone, IReadOnlyList<T?> cards, List<T> catalogCards, string kind, HashSet<Asset> assigned)
        where T : Asset
    {
        // The set already holds the starters and the cards of earlier milestones, so a repeat of
        // either is reported against this milestone.
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card is null || !catalogCards.Contains(card, ReferenceEqualityComparer.Instance) || !assigned.Add(card))
            {
                throw new InvalidOperationException(string.Format(
                    CultureInfo.InvariantCulture,
                    "Unlock milestone '{0}' has an invalid or duplicate {1} card at index {2}.",
                    milestone.Id,
                    kind,
                    i));
            }
        }
    }

    private static T?[] Resolve<T>(AssetRef<T>[] entries)
        where T : Asset
    {
        // Empty references keep their slot as null instead of being dropped, so the indexes in
        // Validate's messages match the positions in the asset.
        var resolved = new T?[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            resolved[i] = entries[i] is { HasValue: true } entry ? entry.Value : null;
        }

        return resolved;
    }
}
