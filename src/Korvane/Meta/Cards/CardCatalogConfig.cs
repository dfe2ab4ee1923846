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
public sealed class CardCatalogConfig : Asset
{
    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig>[] unitCards;

    [JsonInclude]
    private AssetRef<ArtillerySkillConfig>[] skillCards;

    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig>[] defaultUnitLoadout;

    [JsonInclude]
    private AssetRef<ArtillerySkillConfig>[] defaultSkillLoadout;

    [JsonInclude]
    private CardUnlockMilestone?[] unlockMilestones;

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

    public IReadOnlyList<ArtillerySkillConfig?> SkillCards => Resolve(skillCards);

    /// <summary>The starter unit cards.</summary>
    public IReadOnlyList<UnitDeploymentCardConfig?> DefaultUnitLoadout => Resolve(defaultUnitLoadout);

    /// <summary>The starter skill card.</summary>
    public IReadOnlyList<ArtillerySkillConfig?> DefaultSkillLoadout => Resolve(defaultSkillLoadout);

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
        for (var i = 0; i < unlockMilestones.Length; i++)
        {
            if (unlockMilestones[i] is { } milestone && milestone.Contains(cardId))
            {
                return i;
            }
        }

        return -1;
    }

    private static T?[] Resolve<T>(AssetRef<T>[] entries)
        where T : Asset
    {
        var resolved = new T?[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            resolved[i] = entries[i] is { HasValue: true } entry ? entry.Value : null;
        }

        return resolved;
    }
}
