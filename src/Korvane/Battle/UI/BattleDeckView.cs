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

    private readonly Action<UnitDeploymentCardConfig> playRequested;
    private readonly Action<BattleSide> handChanged;
    private readonly Action<BattleSide, float, float> energyChanged;
    private BattleContext? battleContext;
    private BattleSide playerSide;
    private bool acceptsPlayerCommands;
    private bool commandsEnabled;
    private bool initialized;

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

    public void Initialize(BattleContext context, BattleSide side, bool acceptsCommands)
    {
        ValidateSlots();
        ArgumentNullException.ThrowIfNull(context);
        battleContext = context;
        playerSide = side;
        acceptsPlayerCommands = acceptsCommands;
        commandsEnabled = acceptsCommands;
        context.Decks.HandChanged += handChanged;
        context.Energy.EnergyChanged += energyChanged;
        initialized = true;
        RefreshHand();
    }

    public void Dispose()
    {
        if (!initialized)
        {
            return;
        }

        battleContext!.Decks.HandChanged -= handChanged;
        battleContext.Energy.EnergyChanged -= energyChanged;
        initialized = false;
    }

    public void SetCommandsEnabled(bool enabled)
    {
        if (!initialized)
        {
            throw new InvalidOperationException("BattleDeckView '" + Name + "' must be initialized before changing command state.");
        }

        commandsEnabled = enabled;
        var slots = HandSlots!;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i]!.Card is not null)
            {
                slots[i]!.SetCommandsEnabled(enabled && acceptsPlayerCommands);
            }
        }

        RefreshSlots(battleContext!.Energy.GetCurrent(playerSide));
    }

    /// <summary>Where the slot holding <paramref name="card"/> is, for the tutorial's pointer; false when no visible slot holds it.</summary>
    public bool TryGetCardTarget(UnitDeploymentCardConfig? card, out RectTransform? target)
    {
        target = null;
        if (card is null || HandSlots is not { } slots)
        {
            return false;
        }

        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } slot && ReferenceEquals(slot.Card, card))
            {
                target = slot.RectTransform;
                return slot.GameObject.ActiveInHierarchy;
            }
        }

        return false;
    }

    private void ValidateSlots()
    {
        var slots = HandSlots;
        if (slots is null || slots.Length != HandSlotCount)
        {
            throw new InvalidOperationException($"BattleDeckView '{Name}' requires exactly {HandSlotCount} hand slots.");
        }

        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is null)
            {
                throw new InvalidOperationException("handSlots contains a null entry.");
            }

            for (var j = 0; j < i; j++)
            {
                if (ReferenceEquals(slots[i], slots[j]))
                {
                    throw new InvalidOperationException("handSlots contains a duplicate reference.");
                }
            }
        }
    }

    private void RefreshHand()
    {
        var context = battleContext!;
        var hand = context.Decks.GetHand(playerSide);
        var slots = HandSlots!;
        for (var i = 0; i < slots.Length; i++)
        {
            // A hand shorter than the slots (a deck of fewer cards) leaves the rest empty.
            if (i < hand.Count)
            {
                slots[i]!.Configure(hand[i], acceptsPlayerCommands && commandsEnabled, playRequested);
            }
            else
            {
                slots[i]!.Clear();
            }
        }

        RefreshSlots(context.Energy.GetCurrent(playerSide));
    }

    private void RefreshSlots(float energy)
    {
        var slots = HandSlots!;
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i]!.Refresh(energy);
        }
    }

    private void OnPlayRequested(UnitDeploymentCardConfig card)
    {
        var context = battleContext;
        if (initialized && acceptsPlayerCommands && commandsEnabled && context!.MatchState == BattleMatchState.Running)
        {
            context.Decks.TryPlay(playerSide, card);
        }
    }

    private void OnHandChanged(BattleSide side)
    {
        if (side == playerSide)
        {
            RefreshHand();
        }
    }

    private void OnEnergyChanged(BattleSide side, float previous, float current)
    {
        if (side == playerSide)
        {
            RefreshSlots(current);
        }
    }
}
