/*
 * Runs the screen on which a player views, selects, swaps and upgrades the cards of one kind.
 * Initialize must come first: it checks the scene references and takes the card service; Show then
 * subscribes to the service and calls Refresh, which binds the deck slots, rebuilds the grid and
 * fills the details panel. Clicks on tiles move the focus, and the panel's buttons call back into
 * SelectAvailableCard and Upgrade, which ask the service to make the change. When no card can
 * simply be added, the screen enters replacement mode, held in replacementCardId, until a deck
 * slot is clicked or the mode is cancelled. Hide ends both the subscription and that mode.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Cards;

namespace Korvane.Meta.UI;

/// <summary>
/// The card screen of one kind: the deck as a fixed row of slots, the rest of that kind as a grid
/// (unlocked first), and the focused card's details with its action and upgrade. Every change goes
/// through the card service; the screen rebuilds from its change event while shown.
/// </summary>
public sealed class CardCollectionMenu : Component
{
    public const string AddLabel = "ADD";
    public const string SelectLabel = "SELECT";
    public const string CancelLabel = "CANCEL";
    public const string CollectionTilePrefix = "Collection_";
    /// <summary>
    /// The screen opens from this scale to 1. OutBack runs slightly past the target before it
    /// settles.
    /// </summary>
    public const float ShowScale = 0.92f;
    public const float ShowDuration = 0.22f;
    public const float TileDuration = 0.2f;
    /// <summary>
    /// Delay added per grid position: the tile at index 8 starts after 0.2 seconds and is done
    /// after 0.4.
    /// </summary>
    public const float TileStagger = 0.025f;

    /// <summary>
    /// CollectionViews hands out this very list, and Refresh empties and refills it, so a caller
    /// must not keep it or its tiles across a refresh.
    /// </summary>
    private readonly List<MetaCardButtonView> collectionViews = new();
    /// <summary>
    /// The handlers are created once, so adding and removing a listener use the same instance and
    /// each refresh can bind its tiles without new delegates.
    /// </summary>
    private readonly Action hide;
    private readonly Action refresh;
    private readonly Action<MetaCardButtonView> selectedSlotClicked;
    private readonly Action<MetaCardButtonView> collectionCardClicked;
    private Parts? parts;
    private CardProgressionService? cards;
    private string? replacementCardId;
    /// <summary>
    /// Set by the first refresh that finds a card and by clicks on tiles. Once set it is not
    /// cleared, so the same card stays in focus when it moves between grid and deck.
    /// </summary>
    private string? focusedCardId;
    private bool initialized;
    private Tween? showTween;
    /// <summary>
    /// True exactly while refresh is attached to the service's Changed event; StartObserving and
    /// StopObserving rely on it to be repeatable.
    /// </summary>
    private bool observingCards;

    public CardCollectionMenu()
    {
        hide = Hide;
        refresh = Refresh;
        selectedSlotClicked = HandleSelectedSlotClick;
        collectionCardClicked = HandleCollectionCardClick;
    }

    /// <summary>A card took a deck slot: the card that left, then the card that came in.</summary>
    public event Action<string, string>? CardReplaced;

    /// <summary>
    /// Raised only after the service accepted the upgrade.
    /// </summary>
    public event Action<string>? CardUpgraded;

    /// <summary>Scene setting: the kind of card shown.</summary>
    public MetaCardKind CardKind { get; set; }

    /// <summary>Scene reference: hides the screen.</summary>
    public Button? BackButtonReference { get; set; }

    /// <summary>Scene references: the deck slots, six for units and two for skills.</summary>
    public IReadOnlyList<MetaCardButtonView?>? SelectedSlots { get; set; }

    /// <summary>Scene reference: the grid, whose content root holds the grid tiles.</summary>
    public CardCollectionScrollViewView? CollectionScrollView { get; set; }

    /// <summary>Scene reference: makes a grid tile; its copies carry a <see cref="MetaCardButtonView"/>.</summary>
    public ObjectTemplate? CollectionTileTemplate { get; set; }

    /// <summary>Scene reference.</summary>
    public CardDetailsPanelView? DetailsPanel { get; set; }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>The card shown in the details panel; kept while the screen is hidden.</summary>
    public string? FocusedCardId => focusedCardId;

    /// <summary>The card waiting for a deck slot, or null outside replacement mode.</summary>
    public string? ReplacementCardId => replacementCardId;

    /// <summary>
    /// Like the other members that go through Wired, this throws until Initialize has succeeded.
    /// </summary>
    public IReadOnlyList<MetaCardButtonView> SelectedViews => Wired.SelectedSlots;

    /// <summary>The grid tiles of the last refresh, in grid order.</summary>
    public IReadOnlyList<MetaCardButtonView> CollectionViews => collectionViews;

    public CardDetailsPanelView Details => Wired.DetailsPanel;

    public Button BackButton => Wired.BackButton;

    public RectTransform BackTarget => Wired.BackButton.GameObject.RequireComponent<RectTransform>();

    public Button ActionButton => Wired.DetailsPanel.ActionButton
        ?? throw new InvalidOperationException("CardCollectionMenu '" + Name + "' has a details panel without an action button.");

    public RectTransform ActionTarget => Wired.DetailsPanel.ActionTarget;

    public Button UpgradeButton => Wired.DetailsPanel.UpgradeButton;

    public RectTransform UpgradeTarget => Wired.DetailsPanel.UpgradeTarget;

    private Parts Wired => parts ?? throw NotInitialized();

    /// <summary>Once; later calls do nothing. Checks the references, takes the card service, wires the back button and hides the screen.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        // Any kind other than Unit gets the skill deck's size.
        var slotCount = CardKind == MetaCardKind.Unit ? CardProgressionService.UnitLoadoutSize : CardProgressionService.SkillLoadoutSize;
        if (BackButtonReference is not { } back || CollectionScrollView is not { } grid || CollectionTileTemplate is not { } template
            || DetailsPanel is not { } details || SelectedSlots is not { } slotList || slotList.Count != slotCount)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture, "{0} '{1}' requires exactly {2} scene slots and all UI references.", nameof(CardCollectionMenu), Name, slotCount));
        }

        // Copying into an array without nulls lets the rest of the class use the slots unchecked;
        // an unassigned one is reported here by its index.
        var slots = new MetaCardButtonView[slotCount];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = slotList[i] ?? throw new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "Selected card slot {0} is not assigned in '{1}'.", i, Name));
        }

        // Fetched once and kept, so the service must exist before this call. All checks come
        // before the listener is added and the flag set, so a failed call leaves nothing wired and
        // can be repeated.
        cards = G.Cards ?? throw new InvalidOperationException("CardCollectionMenu '" + Name + "' requires an active card progression service.");
        parts = new Parts(back, slots, grid, template, details);
        back.OnClick.AddListener(hide);
        initialized = true;
        GameObject.SetActive(false);
    }

    public void Show()
    {
        if (!initialized)
        {
            throw NotInitialized();
        }

        // Opening always starts outside replacement mode.
        replacementCardId = null;
        // Must precede Refresh, which does nothing while the object is inactive.
        GameObject.SetActive(true);
        StartObserving();
        Refresh();

        // Stops a scale animation left from an earlier Show, which would otherwise compete with
        // the new one.
        Tweens.Kill(Transform);
        Transform.LocalScale = new Vector3(ShowScale);
        showTween = Transform.ScaleTo(1f, ShowDuration).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>Whether the screen is still scaling in: its tiles are not where they will rest yet.</summary>
    public bool IsOpening => showTween is { IsActive: true };

    public void Hide()
    {
        StopObserving();
        Tweens.Kill(Transform);
        // StopReplacementMode needs the wired slots, so hiding a screen that was never initialised
        // skips it.
        if (initialized)
        {
            // Runs while the object may still be active, so the details panel gets its normal
            // action back in place of CANCEL before the screen disappears.
            StopReplacementMode();
        }

        GameObject.SetActive(false);
    }

    /// <summary>Rebinds the deck slots, rebuilds the grid and shows the focused card; nothing while hidden.</summary>
    public void Refresh()
    {
        if (!initialized || !GameObject.ActiveSelf)
        {
            return;
        }

        var wired = Wired;
        var service = RequireCards();
        var selected = service.GetSelectedCards(CardKind);
        // Walks the slots, not the cards, so every slot is bound again: with six slots and four
        // cards, indexes 0 to 3 show cards and 4 and 5 become empty. The index given here is the
        // one a later replacement sends to the service.
        for (var i = 0; i < wired.SelectedSlots.Count; i++)
        {
            if (i < selected.Count)
            {
                wired.SelectedSlots[i].Bind(selected[i], MetaCardLocation.Selected, i, selectedSlotClicked);
            }
            else
            {
                wired.SelectedSlots[i].BindEmpty(i, selectedSlotClicked);
            }
        }

        ClearGrid();
        var available = GetAvailableCardsForDisplay();
        for (var i = 0; i < available.Count; i++)
        {
            var card = available[i];
            var tile = wired.CollectionTileTemplate.Instantiate(wired.CollectionScrollView.Content.Transform);
            tile.Name = CollectionTilePrefix + card.Id;
            // Checked on the copy because the template itself does not reveal whether it carries
            // the component.
            var view = tile.GetComponent<MetaCardButtonView>() ?? throw new InvalidOperationException(
                "CardCollectionMenu '" + Name + "' has a grid tile template without a MetaCardButtonView.");
            view.Bind(card, MetaCardLocation.Collection, i, collectionCardClicked);
            // Starts at nothing and grows after a delay by grid position. Since the grid is
            // rebuilt on every refresh, this plays again after each change, not only on opening.
            tile.Transform.LocalScale = Vector3.Zero;
            tile.Transform.ScaleTo(1f, TileDuration).SetDelay(i * TileStagger).SetEase(Ease.OutBack).SetUnscaled();
            collectionViews.Add(view);
        }

        // Picks a card only when none is focused yet: the first in the deck, else the first in the
        // grid, else none.
        focusedCardId ??= selected.Count > 0 ? selected[0].Id : available.Count > 0 ? available[0].Id : null;
        if (focusedCardId is not { } focused)
        {
            wired.DetailsPanel.Hide();
            return;
        }

        FocusCard(focused);
        // Asks the service again by id, since the focused card may have changed level or place
        // since it was last shown.
        ShowDetails(service.GetCard(focused));
    }

    public bool TryGetCollectionCard(string cardId, [NotNullWhen(true)] out MetaCardButtonView? view) =>
        TryFind(collectionViews, RequireId(cardId), out view);

    /// <summary>
    /// Searches deck slots only. An empty slot has no card id and cannot match, because RequireId
    /// rejects blank ids.
    /// </summary>
    public bool TryGetSelectedCard(string cardId, [NotNullWhen(true)] out MetaCardButtonView? view) =>
        TryFind(Wired.SelectedSlots, RequireId(cardId), out view);

    /// <summary>The deck slot holding the card, else its grid tile.</summary>
    public bool TryGetCard(string cardId, [NotNullWhen(true)] out MetaCardButtonView? view)
    {
        var id = RequireId(cardId);
        return TryFind(Wired.SelectedSlots, id, out view) || TryFind(collectionViews, id, out view);
    }

    /// <summary>The first tile, deck first, whose card can be upgraded now.</summary>
    public bool TryGetFirstUpgradeableCard([NotNullWhen(true)] out MetaCardButtonView? view)
    {
        // Empty slots fail the pattern and are skipped.
        view = Wired.SelectedSlots.Concat(collectionViews).FirstOrDefault(tile => tile.Card is { CanUpgrade: true });
        return view is not null;
    }

    public bool TryGetFirstUpgradeableCardTarget(
        [NotNullWhen(true)] out string? cardId,
        [NotNullWhen(true)] out RectTransform? target,
        [NotNullWhen(true)] out Button? button)
    {
        // All three results stay null when false is returned; on success they describe the same
        // tile.
        cardId = null;
        target = null;
        button = null;
        if (!TryGetFirstUpgradeableCard(out var view) || view.Card is not { } card)
        {
            return false;
        }

        cardId = card.Id;
        target = view.Target;
        button = view.ClickButton;
        return true;
    }

    protected override void OnDisable() => StopObserving();

    protected override void OnDestroy()
    {
        StopObserving();
        // The button may be destroyed before this screen, in which case there is no listener left
        // to remove.
        if (parts is { BackButton: { IsDestroyed: false } back })
        {
            back.OnClick.RemoveListener(hide);
        }
    }

    private static string RequireId(string cardId)
    {
        if (string.IsNullOrWhiteSpace(cardId))
        {
            throw new ArgumentException("Card id is required.", nameof(cardId));
        }

        return cardId;
    }

    private static bool TryFind(IEnumerable<MetaCardButtonView> tiles, string cardId, [NotNullWhen(true)] out MetaCardButtonView? view)
    {
        view = tiles.FirstOrDefault(tile => string.Equals(tile.Card?.Id, cardId, StringComparison.Ordinal));
        return view is not null;
    }

    /// <summary>
    /// Unlocked cards come first, each group by unlock order: unlocked 5 and 2 with a locked 1 give
    /// 2, 5, 1. Cards with equal order keep the service's sequence.
    /// </summary>
    private IReadOnlyList<MetaCardView> GetAvailableCardsForDisplay() =>
        RequireCards().GetAvailableCards(CardKind)
            .OrderBy(card => card.Unlocked ? 0 : 1)
            .ThenBy(card => card.UnlockOrder)
            .ToArray();

    private void ClearGrid()
    {
        foreach (var view in collectionViews)
        {
            // A tile may still be waiting or growing, so its animation is stopped before the
            // object goes. Hiding it as well takes it off the screen regardless of when the
            // destruction takes effect.
            Tweens.Kill(view.GameObject);
            view.GameObject.SetActive(false);
            GameObject.Destroy(view.GameObject);
        }

        collectionViews.Clear();
    }

    private void FocusCard(string cardId)
    {
        // Visits every tile, so the previously focused one loses its mark in the same pass.
        foreach (var tile in Wired.SelectedSlots.Concat(collectionViews))
        {
            tile.SetFocused(tile.Card is { } card && string.Equals(card.Id, cardId, StringComparison.Ordinal));
        }
    }

    private void ShowDetails(MetaCardView card)
    {
        var service = RequireCards();
        var id = card.Id;
        string? label;
        Action? action;
        // Decides the action button: a card in the deck gets none, a locked card shows its
        // requirement without an action, and an unlocked one can be added or, with the deck full,
        // selected for a swap.
        if (card.Selected)
        {
            label = null;
            action = null;
        }
        else if (!card.Unlocked)
        {
            label = card.UnlockRequirement;
            action = null;
        }
        else
        {
            label = service.CanAddCard(CardKind) ? AddLabel : SelectLabel;
            // Captures the id, so the button acts on the card it was shown for.
            action = () => SelectAvailableCard(id);
        }

        Wired.DetailsPanel.Show(card, service.GetStats(id), label, action, () => Upgrade(id));
    }

    private void HandleCollectionCardClick(MetaCardButtonView tile)
    {
        if (tile.Card is not { } card)
        {
            return;
        }

        // Stored before anything is drawn, so the next refresh returns to this card. Deck slots
        // arrive here too, through HandleSelectedSlotClick.
        focusedCardId = card.Id;
        FocusCard(card.Id);
        ShowDetails(card);
    }

    private void SelectAvailableCard(string cardId)
    {
        // The service decides at the moment of the click, whatever the label promised. A refusal
        // leads into replacement mode, where nothing is changed until a deck slot is chosen.
        if (RequireCards().TryAddCard(cardId))
        {
            SoundManager.PlaySound(SoundId.UiResearchBuy, force: true);
            Refresh();
            return;
        }

        replacementCardId = cardId;
        foreach (var slot in Wired.SelectedSlots)
        {
            slot.SetReplacementTarget(true);
        }

        Wired.DetailsPanel.SetAction(CancelLabel, true, StopReplacementMode);
    }

    private void HandleSelectedSlotClick(MetaCardButtonView slot)
    {
        // Read before the service call, because the refresh binds the slot to the incoming card
        // and the outgoing id is still needed for CardReplaced. An empty slot has nothing to swap
        // or show.
        if (slot.Card is not { } previous)
        {
            return;
        }

        if (replacementCardId is { } replacement)
        {
            // A refused swap leaves replacement mode on, so the player can pick another slot or
            // cancel.
            if (!RequireCards().TryReplaceCard(CardKind, slot.SlotIndex, replacement))
            {
                return;
            }

            SoundManager.PlaySound(SoundId.UiResearchBuy, force: true);
            replacementCardId = null;
            Refresh();
            // Raised after the refresh, so listeners find the new card already in its slot.
            CardReplaced?.Invoke(previous.Id, replacement);
            return;
        }

        HandleCollectionCardClick(slot);
    }

    private void StopReplacementMode()
    {
        replacementCardId = null;
        foreach (var slot in Wired.SelectedSlots)
        {
            slot.SetReplacementTarget(false);
        }

        // Restores the focused card's own label and action over CANCEL; skipped when nothing is
        // focused or the screen is already hidden.
        if (focusedCardId is { } focused && GameObject.ActiveSelf)
        {
            ShowDetails(RequireCards().GetCard(focused));
        }
    }

    private void Upgrade(string cardId)
    {
        // There is no refresh here, unlike after adding or swapping: the new values reach the
        // screen through the service's Changed event.
        if (!RequireCards().TryUpgrade(cardId))
        {
            SoundManager.PlaySound(SoundId.UiNegative, force: true);
            return;
        }

        SoundManager.PlaySound(SoundId.UiResearchBuy, force: true);
        CardUpgraded?.Invoke(cardId);
    }

    private void StartObserving()
    {
        // Calling Show twice must not subscribe twice, or each change would rebuild the grid two
        // times.
        if (observingCards)
        {
            return;
        }

        RequireCards().Changed += refresh;
        observingCards = true;
    }

    /// <summary>
    /// Hide, OnDisable and OnDestroy all call this and may follow one another; the flag makes
    /// repeats do nothing. A subscription left behind would keep the service calling into a
    /// destroyed screen.
    /// </summary>
    private void StopObserving()
    {
        if (!observingCards)
        {
            return;
        }

        if (cards is { } service)
        {
            service.Changed -= refresh;
        }

        observingCards = false;
    }

    private CardProgressionService RequireCards() => cards ?? throw NotInitialized();

    private InvalidOperationException NotInitialized() => new("CardCollectionMenu '" + Name + "' is not initialized yet.");

    /// <summary>The screen's references, checked at initialisation.</summary>
    private sealed record Parts(
        Button BackButton,
        IReadOnlyList<MetaCardButtonView> SelectedSlots,
        CardCollectionScrollViewView CollectionScrollView,
        ObjectTemplate CollectionTileTemplate,
        CardDetailsPanelView DetailsPanel);
}
