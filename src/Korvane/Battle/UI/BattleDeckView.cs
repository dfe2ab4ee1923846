/*
 * Binds a fixed row of card slots to one side's hand and energy in a battle. Initialize checks the
 * slots, subscribes to the deck and energy events and draws once; from then on a hand change
 * reconfigures the slots, while an energy change only refreshes them. A tap comes back through the
 * callback given to each slot and is passed to the deck system if the gates allow it. The bound
 * record doubles as the initialized flag: it is null before Initialize and after Dispose, and the
 * event handlers do nothing then. Dispose must come before another Initialize, or the handlers
 * would be subscribed twice.
 */
using Korvane.Battle.Deck;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>
/// The hand of the HUD's side as three card slots. A tapped slot plays its card, only for a human
/// side, with the tutorial's gate open and while the match runs.
/// </summary>
public sealed class BattleDeckView : Component
{
    public const int HandSlotCount = 3;

    /// <summary>
    /// Created once in the constructor, so reconfiguring the slots on each hand change passes the
    /// same delegate instead of allocating one.
    /// </summary>
    private readonly Action<UnitDeploymentCardConfig> playRequested;
    private readonly Action<BattleSide> handChanged;
    private readonly Action<BattleSide, float, float> energyChanged;
    private Bound? bound;
    private BattleSide playerSide;
    /// <summary>
    /// Fixed by Initialize, unlike commandsEnabled, which can be switched later; a card is playable
    /// only when both are true.
    /// </summary>
    private bool acceptsPlayerCommands;
    private bool commandsEnabled;

    public BattleDeckView()
    {
        playRequested = OnPlayRequested;
        handChanged = OnHandChanged;
        energyChanged = OnEnergyChanged;
    }

    /// <summary>Scene reference: the three slots, left to right.</summary>
    public CardSlotView?[]? HandSlots { get; set; }

    /// <summary>The first-battle tutorial's gate of the hand.</summary>
    public bool CommandsEnabled => commandsEnabled;

    /// <summary>
    /// The slots and the context are checked before anything is subscribed, so a throw here leaves
    /// no handler behind. The side and both flags must be set before RefreshHand, which reads them.
    /// </summary>
    public void Initialize(BattleContext context, BattleSide side, bool acceptsCommands)
    {
        var slots = ValidateSlots();
        ArgumentNullException.ThrowIfNull(context);
        playerSide = side;
        acceptsPlayerCommands = acceptsCommands;
        commandsEnabled = acceptsCommands;
        context.Decks.HandChanged += handChanged;
        context.Energy.EnergyChanged += energyChanged;
        var hand = new Bound(context, slots);
        bound = hand;
        RefreshHand(hand);
    }

    /// <summary>
    /// Does nothing when not initialized, so a repeated call is harmless. It unsubscribes through
    /// the context kept at Initialize and leaves the slots as last drawn.
    /// </summary>
    public void Dispose()
    {
        if (bound is not { } hand)
        {
            return;
        }

        hand.Battle.Decks.HandChanged -= handChanged;
        hand.Battle.Energy.EnergyChanged -= energyChanged;
        bound = null;
    }

    public void SetCommandsEnabled(bool enabled)
    {
        if (bound is not { } hand)
        {
            throw new InvalidOperationException("BattleDeckView '" + Name + "' must be initialized before changing command state.");
        }

        // The raw request is stored even for a side that takes no commands; the combination with
        // acceptsPlayerCommands below keeps such a side's slots disabled.
        commandsEnabled = enabled;
        foreach (var slot in hand.Slots)
        {
            // Empty slots are skipped; they get their state from RefreshHand when a card arrives.
            if (slot.Card is not null)
            {
                slot.SetCommandsEnabled(enabled && acceptsPlayerCommands);
            }
        }

        RefreshSlots(hand.Slots, hand.Battle.Energy.GetCurrent(playerSide));
    }

    /// <summary>Where the slot holding <paramref name="card"/> is, for the tutorial's pointer; false when no visible slot holds it.</summary>
    public bool TryGetCardTarget(UnitDeploymentCardConfig? card, out RectTransform? target)
    {
        target = null;
        // This reads HandSlots, not the bound copy, so it also works before Initialize and has to
        // tolerate null entries.
        if (card is null || HandSlots is not { } slots)
        {
            return false;
        }

        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } slot && ReferenceEquals(slot.Card, card))
            {
                // The target is set even if the slot is inactive, so a caller can get false
                // together with a non-null target.
                target = slot.RectTransform;
                return slot.GameObject.ActiveInHierarchy;
            }
        }

        return false;
    }

    /// <summary>The slots checked: exactly three, none missing, none twice.</summary>
    private CardSlotView[] ValidateSlots()
    {
        var slots = HandSlots;
        if (slots is null || slots.Length != HandSlotCount)
        {
            throw new InvalidOperationException($"BattleDeckView '{Name}' requires exactly {HandSlotCount} hand slots.");
        }

        // The result is a new array, so replacing entries of HandSlots later does not change which
        // slots are drawn.
        var checkedSlots = new CardSlotView[slots.Length];

        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot)
            {
                throw new InvalidOperationException("handSlots contains a null entry.");
            }

            checkedSlots[i] = slot;

            // Each entry is compared with those before it: slot 2 against 0 and 1. A slot listed
            // twice would be configured for one card and then overwritten by the next.
            for (var j = 0; j < i; j++)
            {
                if (ReferenceEquals(slots[i], slots[j]))
                {
                    throw new InvalidOperationException("handSlots contains a duplicate reference.");
                }
            }
        }

        return checkedSlots;
    }

    /// <summary>
    /// Hand index equals slot index: with two cards, slots 0 and 1 are configured and slot 2 is
    /// cleared. Cards beyond the last slot are not shown.
    /// </summary>
    private void RefreshHand(Bound shown)
    {
        var context = shown.Battle;
        var hand = context.Decks.GetHand(playerSide);
        var slots = shown.Slots;
        for (var i = 0; i < slots.Length; i++)
        {
            // A hand shorter than the slots (a deck of fewer cards) leaves the rest empty.
            if (i < hand.Count)
            {
                slots[i].Configure(hand[i], acceptsPlayerCommands && commandsEnabled, playRequested);
            }
            else
            {
                slots[i].Clear();
            }
        }

        RefreshSlots(slots, context.Energy.GetCurrent(playerSide));
    }

    private static void RefreshSlots(CardSlotView[] slots, float energy)
    {
        foreach (var slot in slots)
        {
            slot.Refresh(energy);
        }
    }

    private void OnPlayRequested(UnitDeploymentCardConfig card)
    {
        // The gates are tested again at the moment of the tap, because the match state can change
        // without the slots being reconfigured.
        if (bound is { } hand && acceptsPlayerCommands && commandsEnabled && hand.Battle.MatchState == BattleMatchState.Running)
        {
            // The result is ignored and nothing is redrawn here; the slots follow when HandChanged
            // is raised.
            hand.Battle.Decks.TryPlay(playerSide, card);
        }
    }

    private void OnHandChanged(BattleSide side)
    {
        if (side == playerSide && bound is { } hand)
        {
            RefreshHand(hand);
        }
    }

    private void OnEnergyChanged(BattleSide side, float previous, float current)
    {
        if (side == playerSide && bound is { } hand)
        {
            // Draws the value carried by the event, with no second query to the energy system.
            RefreshSlots(hand.Slots, current);
        }
    }

    /// <summary>The battle and the checked slots while the hand is shown.</summary>
    private sealed record Bound(BattleContext Battle, CardSlotView[] Slots);
}
