using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;
using Korvane.Meta.Save;

namespace Korvane.Meta.Cards;

/// <summary>
/// The player's card collection, kept in the save document: progress per card, unlocks by wins and
/// arena, the cards waiting for the new-cards popup and the views the menus read. The deck,
/// upgrades, pieces and battle loadouts are in the Decks part. Every change is saved at once, put
/// back when the save fails, and announced only after a good save. Lives on the persistent
/// Bootstrap object.
/// </summary>
public sealed partial class CardProgressionService : Component
{
    public const int MinimumUnitLoadoutSize = 3;
    public const int UnitLoadoutSize = 6;
    public const int MinimumSkillLoadoutSize = 1;
    public const int SkillLoadoutSize = 2;

    private const string StarterRequirement = "STARTER";

    private Bound? bound;

    /// <summary>Raised after every saved change of cards, after every coin change (for the views' coin flag) and after new unlocks.</summary>
    public event Action? Changed;

    /// <summary>Raised after <see cref="Changed"/> when milestones unlocked new cards.</summary>
    public event Action? NewCardsUnlocked;

    /// <summary>Scene reference: every card the player can own.</summary>
    public CardCatalogConfig? Catalog { get; set; }

    /// <summary>
    /// Validates the catalog, gives every catalog card a progress entry, unlocks the starters (and,
    /// once, what an older document had), normalises the deck, listens to wins, arena and coins, and
    /// saves. Ids that name no catalog card leave the unlocked, pending and deck lists; their
    /// progress entries stay, should the card come back.
    /// </summary>
    public void Initialize(SaveLoadService saveService, PlayerProgressionService playerProgression, GameResourceService resourceService)
    {
        ArgumentNullException.ThrowIfNull(saveService);
        ArgumentNullException.ThrowIfNull(playerProgression);
        ArgumentNullException.ThrowIfNull(resourceService);
        if (bound is not null)
        {
            throw new InvalidOperationException("CardProgressionService is already initialized.");
        }

        var catalog = Catalog ?? throw new InvalidOperationException("CardProgressionService requires a card catalog.");
        catalog.Validate();
        var state = new Bound(catalog, saveService, playerProgression, resourceService);
        var document = saveService.Data;
        foreach (var card in state.Cards)
        {
            var entry = saveService.GetOrCreateCard(card.Id, card.Settings.InitialCardLevel, card.Settings.InitialPieces);
            entry.level = Math.Clamp(entry.level, 1, card.Settings.MaximumCardLevel);
        }

        document.unlockedCardIds.RemoveAll(id => !state.Contains(id));
        document.pendingCardUnlockPresentationIds.RemoveAll(id => !state.Contains(id));

        // Every start, not only the first: a catalog update may have brought new starters.
        AddAbsent(document.unlockedCardIds, state.StarterIds);
        if (!document.cardUnlocksInitialized)
        {
            // A document from before unlocks existed keeps what its deck held and what it had earned.
            if (document.loadoutInitialized)
            {
                AddAbsent(document.unlockedCardIds, document.selectedUnitCardIds.Where(state.Contains));
                AddAbsent(document.unlockedCardIds, document.selectedSkillCardIds.Where(state.Contains));
                EvaluateUnlockMilestones(state, queuePresentation: false);
            }

            document.cardUnlocksInitialized = true;
        }

        NormalizeDeck(state);
        bound = state;
        playerProgression.ArenaLevelChanged += OnProgressionChanged;
        playerProgression.WinsChanged += OnProgressionChanged;
        resourceService.CoinsChanged += OnCoinsChanged;
        saveService.Save();
    }

    public MetaCardView GetCard(string cardId)
    {
        var state = Require();
        return BuildView(state, state.Find(cardId));
    }

    /// <summary>Every unit card in catalog order, then every skill card.</summary>
    public IReadOnlyList<MetaCardView> GetAllCards()
    {
        var state = Require();
        return state.Cards.Select(card => BuildView(state, card)).ToArray();
    }

    /// <summary>The card's stat rows at its current level.</summary>
    public IReadOnlyList<MetaCardStat> GetStats(string cardId)
    {
        var state = Require();
        var card = state.Find(cardId);
        return ResolveStats(card, RequireProgress(state, card.Id).level);
    }

    public bool IsUnlocked(string cardId) => IsUnlocked(Require(), cardId);

    /// <summary>The unlocked cards in unlock order.</summary>
    public IReadOnlyList<string> GetUnlockedCardIds() => Require().Data.unlockedCardIds.AsReadOnly();

    /// <summary>What still stands between the player and the card: empty once unlocked, "STARTER" for a starter.</summary>
    public string GetUnlockRequirement(string cardId)
    {
        var state = Require();
        return GetUnlockRequirement(state, state.Find(cardId));
    }

    /// <summary>The unlocked cards the new-cards popup has not shown yet, in unlock order; false when there are none.</summary>
    public bool TryGetPendingUnlockedCards(out IReadOnlyList<MetaCardView> cards)
    {
        var state = Require();
        var pending = state.Data.pendingCardUnlockPresentationIds;
        cards = pending.Select(id => BuildView(state, state.Find(id))).ToArray();
        return cards.Count > 0;
    }

    /// <summary>
    /// Takes the cards the popup showed off the pending list and saves; cards unlocked while it was
    /// open stay pending for the next one. Raises no event.
    /// </summary>
    public void ConfirmPendingCardUnlockPresentation(IEnumerable<string> shownCardIds)
    {
        ArgumentNullException.ThrowIfNull(shownCardIds);
        var state = Require();
        var pending = state.Data.pendingCardUnlockPresentationIds;
        var shown = new HashSet<string>(shownCardIds, StringComparer.Ordinal);
        var before = pending.ToArray();
        if (pending.RemoveAll(shown.Contains) == 0)
        {
            return;
        }

        SaveOrRestore(state, () =>
        {
            pending.Clear();
            pending.AddRange(before);
        });
    }

    protected override void OnDestroy()
    {
        if (bound is { } state)
        {
            state.Player.ArenaLevelChanged -= OnProgressionChanged;
            state.Player.WinsChanged -= OnProgressionChanged;
            state.Resources.CoinsChanged -= OnCoinsChanged;
        }
    }

    /// <summary>Unlocks the cards of every satisfied milestone; true when any was new.</summary>
    private static bool EvaluateUnlockMilestones(Bound state, bool queuePresentation)
    {
        var document = state.Data;
        var wins = state.Player.Wins;
        var arenaLevel = state.Player.ArenaLevel;
        var unlockedAny = false;
        foreach (var (milestone, cardIds) in state.Milestones)
        {
            if (!milestone.IsSatisfied(wins, arenaLevel))
            {
                continue;
            }

            foreach (var id in cardIds)
            {
                if (document.unlockedCardIds.Contains(id, StringComparer.Ordinal))
                {
                    continue;
                }

                document.unlockedCardIds.Add(id);
                unlockedAny = true;
                if (queuePresentation && !document.pendingCardUnlockPresentationIds.Contains(id, StringComparer.Ordinal))
                {
                    document.pendingCardUnlockPresentationIds.Add(id);
                }
            }
        }

        return unlockedAny;
    }

    private static void AddAbsent(List<string> ids, IEnumerable<string> additions)
    {
        foreach (var id in additions)
        {
            if (!ids.Contains(id, StringComparer.Ordinal))
            {
                ids.Add(id);
            }
        }
    }

    private static bool IsUnlocked(Bound state, string cardId) => state.Data.unlockedCardIds.Contains(cardId, StringComparer.Ordinal);

    private static CardProgressSaveData RequireProgress(Bound state, string cardId)
    {
        foreach (var entry in state.Data.cards)
        {
            if (string.Equals(entry.cardId, cardId, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        throw new InvalidOperationException("Progress for card '" + cardId + "' is missing.");
    }

    private static MetaCardView BuildView(Bound state, CatalogCard card)
    {
        var progress = RequireProgress(state, card.Id);
        var document = state.Data;
        var deck = card.Kind == MetaCardKind.Unit ? document.selectedUnitCardIds : document.selectedSkillCardIds;
        return new MetaCardView(
            card.Id,
            card.DisplayName,
            card.Preview,
            card.Kind,
            card.Settings,
            card.EnergyCost,
            progress.level,
            progress.pieces,
            deck.Contains(card.Id, StringComparer.Ordinal),
            IsUnlocked(state, card.Id),
            state.Resources.IsEnoughCoins(card.Settings.GetUpgradeCost(progress.level)),
            ResolveResistanceText(card),
            GetUnlockRequirement(state, card),
            state.Catalog.GetUnlockOrder(card.Id));
    }

    private static string GetUnlockRequirement(Bound state, CatalogCard card)
    {
        if (IsUnlocked(state, card.Id))
        {
            return string.Empty;
        }

        var milestone = state.Catalog.GetUnlockMilestone(card.Id);
        return milestone is null
            ? StarterRequirement
            : milestone.BuildRequirementLabel(state.Player.Wins, state.Player.ArenaLevel);
    }

    private static IReadOnlyList<MetaCardStat> ResolveStats(CatalogCard card, int level) => card.Config switch
    {
        UnitDeploymentCardConfig unit => MetaCardPresentationResolver.Resolve(unit, level).Stats,
        ArtillerySkillConfig skill => MetaCardPresentationResolver.Resolve(skill, level).Stats,
        _ => throw new InvalidOperationException("Card '" + card.Id + "' is neither a unit nor a skill card."),
    };

    /// <summary>The unit's resistances; a skill card has none.</summary>
    private static string ResolveResistanceText(CatalogCard card) =>
        card.Config is UnitDeploymentCardConfig { Unit: { } unit } ? MetaCardPresentationResolver.FormatResistances(unit.DamageMultipliers) : string.Empty;

    /// <summary>Saves; when the save fails, <paramref name="restore"/> puts the in-memory change back and the failure goes on.</summary>
    private static void SaveOrRestore(Bound state, Action restore)
    {
        try
        {
            state.Save.Save();
        }
        catch
        {
            restore();
            throw;
        }
    }

    private Bound Require() => bound ?? throw new InvalidOperationException("CardProgressionService must be initialized before use.");

    private void OnProgressionChanged(int value) => PublishNewUnlocks();

    private void OnCoinsChanged(int coins) => Changed?.Invoke();

    /// <summary>Unlocks what wins and arena now allow, as one saved batch, then announces it.</summary>
    private void PublishNewUnlocks()
    {
        var state = Require();
        var document = state.Data;
        var unlockedBefore = document.unlockedCardIds.Count;
        var pendingBefore = document.pendingCardUnlockPresentationIds.Count;
        if (!EvaluateUnlockMilestones(state, queuePresentation: true))
        {
            return;
        }

        // A batch only appends, so cutting the lists back undoes it.
        SaveOrRestore(state, () =>
        {
            document.unlockedCardIds.RemoveRange(unlockedBefore, document.unlockedCardIds.Count - unlockedBefore);
            document.pendingCardUnlockPresentationIds.RemoveRange(pendingBefore, document.pendingCardUnlockPresentationIds.Count - pendingBefore);
        });
        Changed?.Invoke();
        NewCardsUnlocked?.Invoke();
    }
}

/// <summary>
/// One card as the menus see it: its catalog data with the player's progress. Immutable: the menus
/// ask the card service again after every change.
/// </summary>
public sealed class MetaCardView
{
    public MetaCardView(
        string id,
        string displayName,
        string? preview,
        MetaCardKind kind,
        CardProgressionSettings settings,
        int energyCost,
        int level,
        int pieces,
        bool selected,
        bool unlocked,
        bool hasEnoughCoins,
        string? resistanceText,
        string? unlockRequirement,
        int unlockOrder)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(displayName);
        ArgumentNullException.ThrowIfNull(settings);
        Id = id;
        DisplayName = displayName;
        Preview = preview;
        Kind = kind;
        Settings = settings;
        EnergyCost = energyCost;
        Level = level;
        Pieces = pieces;
        Selected = selected;
        Unlocked = unlocked;
        HasEnoughCoins = hasEnoughCoins;
        ResistanceText = resistanceText ?? string.Empty;
        UnlockRequirement = unlockRequirement ?? string.Empty;
        UnlockOrder = unlockOrder;
    }

    public string Id { get; }

    public string DisplayName { get; }

    /// <summary>Sprite name: the unit card's preview or the skill's icon.</summary>
    public string? Preview { get; }

    public MetaCardKind Kind { get; }

    public CardProgressionSettings Settings { get; }

    public int EnergyCost { get; }

    public int Level { get; }

    public int Pieces { get; }

    /// <summary>The card is in the deck.</summary>
    public bool Selected { get; }

    public bool Unlocked { get; }

    /// <summary>The coin balance covers <see cref="UpgradeCost"/>.</summary>
    public bool HasEnoughCoins { get; }

    public string ResistanceText { get; }

    public string UnlockRequirement { get; }

    /// <summary>Index of the card's unlock milestone; -1 for a starter.</summary>
    public int UnlockOrder { get; }

    public bool IsMaximumLevel => Level >= Settings.MaximumCardLevel;

    public int PiecesToUpgrade => Settings.GetPiecesToUpgrade(Level);

    public int UpgradeCost => Settings.GetUpgradeCost(Level);

    public bool CanUpgrade => Unlocked && !IsMaximumLevel && Pieces >= PiecesToUpgrade && HasEnoughCoins;
}

/// <summary>One stat row of a card: what it is, its label, its value and its change at the next level (none at the maximum).</summary>
public readonly record struct MetaCardStat(MetaCardStatType Type, string Label, string Value, string? NextLevelValue);
