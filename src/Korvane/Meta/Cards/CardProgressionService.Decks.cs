using System.Globalization;
using Korvane.Battle.AI;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;
using Korvane.Meta.Save;

namespace Korvane.Meta.Cards;

/// <summary>The deck, upgrades, pieces and battle loadouts of the card service.</summary>
public sealed partial class CardProgressionService
{
    /// <summary>The deck of that kind, in slot order.</summary>
    public IReadOnlyList<MetaCardView> GetSelectedCards(MetaCardKind kind)
    {
        var state = Require();
        return DeckOf(state, kind).Select(id => BuildView(state, state.Find(id))).ToArray();
    }

    /// <summary>Every card of that kind, in catalog order, that is not in the deck, locked or not.</summary>
    public IReadOnlyList<MetaCardView> GetAvailableCards(MetaCardKind kind)
    {
        var state = Require();
        var deck = DeckOf(state, kind);
        return state.Cards
            .Where(card => card.Kind == kind && !deck.Contains(card.Id, StringComparer.Ordinal))
            .Select(card => BuildView(state, card))
            .ToArray();
    }

    public bool CanAddCard(MetaCardKind kind)
    {
        var state = Require();
        return DeckOf(state, kind).Count < MaximumDeckSize(kind);
    }

    /// <summary>Appends the card to its deck; false when it is locked, already there, or the deck is full.</summary>
    public bool TryAddCard(string cardId)
    {
        var state = Require();
        var card = state.Find(cardId);
        var deck = DeckOf(state, card.Kind);
        if (!IsUnlocked(state, card.Id) || deck.Contains(card.Id, StringComparer.Ordinal) || deck.Count >= MaximumDeckSize(card.Kind))
        {
            return false;
        }

        deck.Add(card.Id);
        SaveOrRestore(state, () => deck.RemoveAt(deck.Count - 1));
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Puts the replacement into that slot of the deck; the card that leaves stays unlocked. False
    /// when the replacement is of another kind, locked or already in the deck, or the slot is not in
    /// the deck.
    /// </summary>
    public bool TryReplaceCard(MetaCardKind kind, int selectedSlotIndex, string replacementCardId)
    {
        var state = Require();
        var deck = DeckOf(state, kind);
        var replacement = state.Find(replacementCardId);
        var refused = replacement.Kind != kind
            || !IsUnlocked(state, replacement.Id)
            || deck.Contains(replacement.Id, StringComparer.Ordinal)
            || selectedSlotIndex < 0
            || selectedSlotIndex >= deck.Count
            || deck.Count > MaximumDeckSize(kind);
        if (refused)
        {
            return false;
        }

        ReplaceSlot(state, deck, selectedSlotIndex, replacement.Id);
        return true;
    }

    /// <summary>The same for unit cards, with the slot named by the card in it; false when that card is not in the deck.</summary>
    public bool TryReplaceUnitCard(string selectedCardId, string replacementCardId)
    {
        ArgumentNullException.ThrowIfNull(selectedCardId);
        var state = Require();
        var deck = state.Data.selectedUnitCardIds;
        var replacement = state.Find(replacementCardId);
        var slot = deck.FindIndex(id => string.Equals(id, selectedCardId, StringComparison.Ordinal));
        if (replacement.Kind != MetaCardKind.Unit || !IsUnlocked(state, replacement.Id) || deck.Contains(replacement.Id, StringComparer.Ordinal) || slot < 0)
        {
            return false;
        }

        ReplaceSlot(state, deck, slot, replacement.Id);
        return true;
    }

    /// <summary>
    /// Raises the card one level for its pieces and coins, in one saved step; false, with nothing
    /// changed, when the card is locked, at its maximum level, or pieces or coins are short.
    /// </summary>
    public bool TryUpgrade(string cardId)
    {
        var state = Require();
        var card = state.Find(cardId);
        var progress = RequireProgress(state, card.Id);
        var settings = card.Settings;
        if (progress.level >= settings.MaximumCardLevel || !IsUnlocked(state, card.Id))
        {
            return false;
        }

        var piecesNeeded = settings.GetPiecesToUpgrade(progress.level);
        if (piecesNeeded <= 0 || progress.pieces < piecesNeeded)
        {
            return false;
        }

        if (!state.Resources.TrySpendCoinsWithoutSave(settings.GetUpgradeCost(progress.level), out var coinsBefore))
        {
            return false;
        }

        var levelBefore = progress.level;
        var piecesBefore = progress.pieces;
        progress.level = levelBefore + 1;
        progress.pieces = piecesBefore - piecesNeeded;
        SaveOrRestore(state, () =>
        {
            progress.level = levelBefore;
            progress.pieces = piecesBefore;
            state.Resources.RestoreCoinsWithoutSave(coinsBefore);
        });

        // The coin event makes this service raise Changed.
        state.Resources.PublishCoinsChanged();
        return true;
    }

    /// <summary>Adds the pieces of several cards (locked ones too) in one saved step; one bad entry changes nothing.</summary>
    public void AddPieces(IReadOnlyDictionary<string, int> rewards)
    {
        var state = Require();
        AddPieces(state, rewards, () =>
        {
            state.Save.Save();
            return true;
        });
    }

    /// <summary>
    /// Adds the pieces and lets <paramref name="recordAlongside"/> record what paid for them (a chest
    /// claim) with its own save, which writes the whole document and so the pieces too: both are
    /// kept or neither. When it refuses (false) or throws, the pieces are put back and nothing is
    /// announced; its own state is its own to put back.
    /// </summary>
    public bool AddPieces(IReadOnlyDictionary<string, int> rewards, Func<bool> recordAlongside)
    {
        ArgumentNullException.ThrowIfNull(recordAlongside);
        return AddPieces(Require(), rewards, recordAlongside);
    }

    public void AddPieces(string cardId, int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        var state = Require();
        var progress = RequireProgress(state, state.Find(cardId).Id);
        var before = progress.pieces;
        progress.pieces = checked(before + amount);
        SaveOrRestore(state, () => progress.pieces = before);
        Changed?.Invoke();
    }

    /// <summary>The human side's loadout: the deck at the saved card levels.</summary>
    public BattleSideLoadout CreatePlayerBattleLoadout()
    {
        var state = Require();
        var document = state.Data;
        RequireDeckSize(document.selectedUnitCardIds.Count, MinimumUnitLoadoutSize, UnitLoadoutSize, "Player loadout requires {0}-{1} unit cards.");
        RequireDeckSize(document.selectedSkillCardIds.Count, MinimumSkillLoadoutSize, SkillLoadoutSize, "Player loadout requires {0}-{1} skill cards.");
        return BuildLoadout(state, document.selectedUnitCardIds, document.selectedSkillCardIds, id => RequireProgress(state, id).level);
    }

    /// <summary>
    /// A bot side's loadout: a random deck of the player's unlocked cards at the player's levels,
    /// lowered at random when the profile asks. Every draw comes from <paramref name="random"/>, the
    /// battle's own stream, so a seeded battle gets the same bot deck.
    /// </summary>
    public BattleSideLoadout CreateBotBattleLoadout(BattleBotConfig botConfig, SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(botConfig);
        ArgumentNullException.ThrowIfNull(random);
        var state = Require();
        var units = UnlockedIds(state, MetaCardKind.Unit);
        if (units.Count < MinimumUnitLoadoutSize)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "The player has fewer than {0} unit cards available for the bot.", MinimumUnitLoadoutSize));
        }

        var skills = UnlockedIds(state, MetaCardKind.Skill);
        if (skills.Count < MinimumSkillLoadoutSize)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "The player has fewer than {0} skill cards available for the bot.", MinimumSkillLoadoutSize));
        }

        Shuffle(units, random);
        Shuffle(skills, random);
        var reduction = botConfig.RandomizeCardLevels ? botConfig.MaximumCardLevelReduction : 0;
        return BuildLoadout(
            state,
            units.Take(UnitLoadoutSize).ToArray(),
            skills.Take(SkillLoadoutSize).ToArray(),
            id =>
            {
                var level = RequireProgress(state, id).level;
                return reduction == 0 ? level : Math.Max(1, level - DrawInclusive(random, reduction));
            });
    }

    /// <summary>Walks from the last slot to the first, dropping unknown, wrong-kind, locked and repeated ids; the last of repeats stays.</summary>
    private static void CleanDeck(Bound state, List<string> deck, MetaCardKind kind)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = deck.Count - 1; i >= 0; i--)
        {
            var id = deck[i];
            var keep = state.TryFind(id, out var card) && card.Kind == kind && IsUnlocked(state, id) && seen.Add(id);
            if (!keep)
            {
                deck.RemoveAt(i);
            }
        }
    }

    /// <summary>Cleans both decks and puts the starters back into one that is new or out of its size. The caller saves.</summary>
    private static void NormalizeDeck(Bound state)
    {
        var document = state.Data;
        CleanDeck(state, document.selectedUnitCardIds, MetaCardKind.Unit);
        CleanDeck(state, document.selectedSkillCardIds, MetaCardKind.Skill);
        var units = document.selectedUnitCardIds;
        if (!document.loadoutInitialized || units.Count < MinimumUnitLoadoutSize || units.Count > UnitLoadoutSize)
        {
            ResetToStarters(state, units, state.StarterUnitIds, "Starter unit card '");
        }

        var skills = document.selectedSkillCardIds;
        if (!document.loadoutInitialized || skills.Count < MinimumSkillLoadoutSize || skills.Count > SkillLoadoutSize)
        {
            ResetToStarters(state, skills, state.StarterSkillIds, "Starter skill card '");
        }

        document.loadoutInitialized = true;
    }

    private static void ResetToStarters(Bound state, List<string> deck, IReadOnlyList<string> starters, string messageStart)
    {
        deck.Clear();
        foreach (var id in starters)
        {
            if (!IsUnlocked(state, id))
            {
                throw new InvalidOperationException(messageStart + id + "' is not permanently unlocked.");
            }

            deck.Add(id);
        }
    }

    private static List<string> DeckOf(Bound state, MetaCardKind kind) => kind switch
    {
        MetaCardKind.Unit => state.Data.selectedUnitCardIds,
        MetaCardKind.Skill => state.Data.selectedSkillCardIds,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown card kind."),
    };

    private static int MaximumDeckSize(MetaCardKind kind) => kind switch
    {
        MetaCardKind.Unit => UnitLoadoutSize,
        MetaCardKind.Skill => SkillLoadoutSize,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown card kind."),
    };

    private static void RequireDeckSize(int count, int minimum, int maximum, string format)
    {
        if (count < minimum || count > maximum)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, format, minimum, maximum));
        }
    }

    /// <summary>The unlocked cards of that kind in catalog order.</summary>
    private static List<string> UnlockedIds(Bound state, MetaCardKind kind) =>
        state.Cards.Where(card => card.Kind == kind && IsUnlocked(state, card.Id)).Select(static card => card.Id).ToList();

    /// <summary>Forward Fisher-Yates: each slot from the first takes a uniform pick of itself and the slots after it.</summary>
    private static void Shuffle(List<string> ids, SeededRandom random)
    {
        for (var i = 0; i < ids.Count - 1; i++)
        {
            var j = random.Range(i, ids.Count);
            (ids[i], ids[j]) = (ids[j], ids[i]);
        }
    }

    /// <summary>A uniform integer in 0..<paramref name="maximum"/>, both included; the generator's upper bound is exclusive.</summary>
    private static int DrawInclusive(SeededRandom random, int maximum) =>
        maximum <= 0 ? 0 : random.Range(0, maximum == int.MaxValue ? int.MaxValue : maximum + 1);

    private static BattleSideLoadout BuildLoadout(Bound state, IReadOnlyList<string> unitIds, IReadOnlyList<string> skillIds, Func<string, int> resolveCardLevel)
    {
        ArgumentNullException.ThrowIfNull(resolveCardLevel);
        var units = new List<UnitCardLoadoutEntry>(unitIds.Count);
        foreach (var id in unitIds)
        {
            if (!state.TryFind(id, out var card) || card.Config is not UnitDeploymentCardConfig unit)
            {
                throw new InvalidOperationException("Loadout contains unknown unit card '" + id + "'.");
            }

            units.Add(new UnitCardLoadoutEntry(unit, resolveCardLevel(id)));
        }

        var skills = new List<SkillCardLoadoutEntry>(skillIds.Count);
        foreach (var id in skillIds)
        {
            if (!state.TryFind(id, out var card) || card.Config is not ArtillerySkillConfig skill)
            {
                throw new InvalidOperationException("Loadout contains unknown skill card '" + id + "'.");
            }

            skills.Add(new SkillCardLoadoutEntry(skill, resolveCardLevel(id)));
        }

        return new BattleSideLoadout(units, skills);
    }

    private void ReplaceSlot(Bound state, List<string> deck, int slot, string replacementId)
    {
        var leaving = deck[slot];
        deck[slot] = replacementId;
        SaveOrRestore(state, () => deck[slot] = leaving);
        Changed?.Invoke();
    }

    private bool AddPieces(Bound state, IReadOnlyDictionary<string, int> rewards, Func<bool> save)
    {
        if (rewards is null || rewards.Count == 0)
        {
            throw new ArgumentException("At least one card reward is required.", nameof(rewards));
        }

        var changes = new List<(CardProgressSaveData Progress, int Before, int After)>(rewards.Count);
        foreach (var (cardId, amount) in rewards)
        {
            if (amount <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(rewards), amount, "Card reward amount must be positive.");
            }

            var progress = RequireProgress(state, state.Find(cardId).Id);
            changes.Add((progress, progress.pieces, checked(progress.pieces + amount)));
        }

        foreach (var (progress, _, after) in changes)
        {
            progress.pieces = after;
        }

        bool saved;
        try
        {
            saved = save();
        }
        catch
        {
            RestorePieces(changes);
            throw;
        }

        if (!saved)
        {
            RestorePieces(changes);
            return false;
        }

        Changed?.Invoke();
        return true;
    }

    private static void RestorePieces(List<(CardProgressSaveData Progress, int Before, int After)> changes)
    {
        foreach (var (progress, before, _) in changes)
        {
            progress.pieces = before;
        }
    }
}
