/*
 * Flattens the unit and skill card lists of the catalog into one uniform record type, so the rest
 * of the service can look cards up by id without caring which kind they are. Initialize validates
 * the catalog first, then builds a Bound, and publishes it to the service's field only after
 * progress, unlocks and deck have been brought in line with it. The lists of cards, starters and
 * milestones are computed once in the constructor, while player data is read through the save
 * service on demand.
 */
using System.Diagnostics.CodeAnalysis;
using Korvane.Engine.Assets;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;
using Korvane.Meta.Save;

namespace Korvane.Meta.Cards;

public sealed partial class CardProgressionService
{
    /// <summary>One catalog card as the service reads it, whatever its kind.</summary>
    private sealed record CatalogCard(
        string Id,
        MetaCardKind Kind,
        Asset Config,
        CardProgressionSettings Settings,
        string DisplayName,
        string? Preview,
        int EnergyCost);

    /// <summary>
    /// What <see cref="Initialize"/> was given and the validated catalog indexed by id, so nothing
    /// after it needs to check again.
    /// </summary>
    private sealed class Bound
    {
        /// <summary>
        /// Ordinal, like the id comparisons on the save lists, so ids differing only in case are
        /// different cards.
        /// </summary>
        private readonly Dictionary<string, CatalogCard> byId = new(StringComparer.Ordinal);

        public Bound(CardCatalogConfig catalog, SaveLoadService save, PlayerProgressionService player, GameResourceService resources)
        {
            Catalog = catalog;
            Save = save;
            Player = player;
            Resources = resources;
            var cards = new List<CatalogCard>();
            foreach (var unit in catalog.UnitCards)
            {
                // Skips null entries and cards without an id, which could not be keyed.
                if (unit is { Id: { } id })
                {
                    // The name falls back to empty because MetaCardView rejects a null one.
                    cards.Add(new CatalogCard(id, MetaCardKind.Unit, unit, unit.Progression, unit.Unit?.DisplayName ?? string.Empty, unit.Preview, unit.EnergyCost));
                }
            }

            foreach (var skill in catalog.SkillCards)
            {
                if (skill is { Id: { } id })
                {
                    cards.Add(new CatalogCard(id, MetaCardKind.Skill, skill, skill.Progression, skill.DisplayName ?? string.Empty, skill.Icon, skill.EnergyCost));
                }
            }

            Cards = cards;
            foreach (var card in cards)
            {
                // Units and skills share one id space: Add throws ArgumentException if a skill
                // repeats a unit's id.
                byId.Add(card.Id, card);
            }

            StarterUnitIds = IdsOf(catalog.DefaultUnitLoadout, static card => card.Id);
            StarterSkillIds = IdsOf(catalog.DefaultSkillLoadout, static card => card.Id);
            // Initialize appends absent starters in this order, which becomes their unlock order.
            StarterIds = StarterUnitIds.Concat(StarterSkillIds).ToArray();
            Milestones = catalog.UnlockMilestones
                .OfType<CardUnlockMilestone>()
                .Select(milestone => (milestone, (IReadOnlyList<string>)IdsOf(milestone.UnitCards, static card => card.Id).Concat(IdsOf(milestone.SkillCards, static card => card.Id)).ToArray()))
                .ToArray();
        }

        public CardCatalogConfig Catalog { get; }

        public SaveLoadService Save { get; }

        public PlayerProgressionService Player { get; }

        public GameResourceService Resources { get; }

        /// <summary>
        /// Fetched from the save service at each access rather than kept here.
        /// </summary>
        public PlayerSaveData Data => Save.Data;

        /// <summary>Unit cards in catalog order, then skill cards.</summary>
        public IReadOnlyList<CatalogCard> Cards { get; }

        public IReadOnlyList<string> StarterUnitIds { get; }

        public IReadOnlyList<string> StarterSkillIds { get; }

        /// <summary>The starter units, then the starter skill.</summary>
        public IReadOnlyList<string> StarterIds { get; }

        /// <summary>Each milestone in list order with its unit card ids, then its skill card ids.</summary>
        public IReadOnlyList<(CardUnlockMilestone Milestone, IReadOnlyList<string> CardIds)> Milestones { get; }

        public bool Contains([NotNullWhen(true)] string? cardId) => cardId is not null && byId.ContainsKey(cardId);

        public bool TryFind([NotNullWhen(true)] string? cardId, [NotNullWhen(true)] out CatalogCard? card)
        {
            // Assigned up front because a null id short-circuits the lookup, which would leave the
            // out parameter unset.
            card = null;
            return cardId is not null && byId.TryGetValue(cardId, out card);
        }

        /// <summary>The card with that id; an unknown id is the caller's mistake.</summary>
        public CatalogCard Find(string cardId)
        {
            ArgumentNullException.ThrowIfNull(cardId);
            // An unknown id throws KeyNotFoundException; use TryFind where a miss is expected.
            return byId.TryGetValue(cardId, out var card) ? card : throw new KeyNotFoundException("Unknown card id '" + cardId + "'.");
        }

        /// <summary>
        /// Drops null cards and null ids but keeps order and duplicates, so a, null, b gives two
        /// ids.
        /// </summary>
        private static string[] IdsOf<T>(IEnumerable<T?> cards, Func<T, string?> idOf)
            where T : class =>
            cards.Select(card => card is null ? null : idOf(card)).OfType<string>().ToArray();
    }
}
