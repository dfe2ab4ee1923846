using Korvane.Audio;
using Korvane.Battle.Energy;
using Korvane.Battle.Spawning;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Battle.Deck;

/// <summary>
/// Both sides' unit cards in a classic battle: a hand of three dealt from the side's loadout, the
/// rest in a queue. A played card spends energy, spawns its squad and, when the side rotates,
/// goes to the back of the queue while the queue's front card takes its slot.
/// </summary>
public sealed class BattleDeckSystem
{
    public const int HandSize = 3;

    private readonly BattleEnergySystem energy;
    private readonly UnitDeploymentSystem spawning;

    // The battle's stream: both shuffles draw from it, left first, so a battle's seed fixes its decks.
    private readonly SeededRandom random;
    private readonly SidePair<UnitCardLoadoutEntry[]> loadouts;
    private SidePair<PlayerDeck> decks;
    private SidePair<BattleDeckRuntimeRules> runtimeRules;

    public BattleDeckSystem(BattleEnergySystem energySystem, UnitDeploymentSystem spawnSystem, BattleSideLoadout? leftLoadout, BattleSideLoadout? rightLoadout, SeededRandom random)
        : this(energySystem, spawnSystem, leftLoadout, rightLoadout, BattleDeckRuntimeRules.Standard, BattleDeckRuntimeRules.Standard, random)
    {
    }

    public BattleDeckSystem(
        BattleEnergySystem energySystem,
        UnitDeploymentSystem spawnSystem,
        BattleSideLoadout? leftLoadout,
        BattleSideLoadout? rightLoadout,
        BattleDeckRuntimeRules leftRuntimeRules,
        BattleDeckRuntimeRules rightRuntimeRules,
        SeededRandom random)
    {
        energy = energySystem ?? throw new ArgumentNullException(nameof(energySystem));
        spawning = spawnSystem ?? throw new ArgumentNullException(nameof(spawnSystem));
        this.random = random ?? throw new ArgumentNullException(nameof(random));

        // Both loadouts pass their checks before either deck is dealt.
        loadouts = new(ValidateAndCopy(BattleSide.LeftPlayer, leftLoadout), ValidateAndCopy(BattleSide.RightPlayer, rightLoadout));
        runtimeRules = new(leftRuntimeRules, rightRuntimeRules);
        decks = new(BuildDeck(loadouts.Left, runtimeRules.Left), BuildDeck(loadouts.Right, runtimeRules.Right));
    }

    /// <summary>The side's hand or deck changed.</summary>
    public event Action<BattleSide>? HandChanged;

    /// <summary>Raised after each successful play.</summary>
    public event Action<BattleSide, UnitDeploymentCardConfig>? CardPlayed;

    /// <summary>The three hand slots, live.</summary>
    public IReadOnlyList<UnitDeploymentCardConfig> GetHand(BattleSide side) => Deck(side).Hand;

    /// <summary>The queue's front card, or null when the queue is empty.</summary>
    public UnitDeploymentCardConfig? GetNextCard(BattleSide side)
    {
        var queue = Deck(side).Queue;
        return queue.Count > 0 ? queue.Peek() : null;
    }

    /// <summary>The number of cards waiting behind the hand.</summary>
    public int GetQueueCount(BattleSide side) => Deck(side).Queue.Count;

    public int GetCardLevel(BattleSide side, UnitDeploymentCardConfig card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return Deck(side).Levels[card];
    }

    public BattleDeckRuntimeRules GetRuntimeRules(BattleSide side) => runtimeRules[side];

    /// <summary>A change of the shuffle rule deals the side's deck again; a change of rotation only takes effect from the next play.</summary>
    public void SetRuntimeRules(BattleSide side, BattleDeckRuntimeRules rules)
    {
        var current = GetRuntimeRules(side);
        if (current == rules)
        {
            return;
        }

        runtimeRules = runtimeRules.With(side, rules);
        if (current.Shuffle == rules.Shuffle)
        {
            return;
        }

        decks = decks.With(side, BuildDeck(loadouts[side], rules));

        HandChanged?.Invoke(side);
    }

    /// <summary>The card is in the side's hand and the side can pay for it.</summary>
    public bool CanPlay(BattleSide side, UnitDeploymentCardConfig card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return Array.IndexOf(Deck(side).Hand, card) >= 0 && energy.CanSpend(side, card.EnergyCost);
    }

    /// <summary>The only way a card is played. Refused (false, nothing spent) when the card is not in hand or the side cannot pay.</summary>
    public bool TryPlay(BattleSide side, UnitDeploymentCardConfig card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var deck = Deck(side);
        var slot = Array.IndexOf(deck.Hand, card);
        if (slot < 0 || !energy.TrySpend(side, card.EnergyCost))
        {
            if (side == BattleSide.LeftPlayer)
            {
                SoundManager.PlaySound(SoundId.UiNegative);
            }

            return false;
        }

        spawning.SpawnSquad(side, card.Unit!, card.UnitCount, card.BuildRuntimeStats(deck.Levels[card]));
        if (GetRuntimeRules(side).RotatePlayedCard)
        {
            deck.Queue.Enqueue(card);
            deck.Hand[slot] = deck.Queue.Dequeue();
            HandChanged?.Invoke(side);
        }

        CardPlayed?.Invoke(side, card);
        if (side == BattleSide.LeftPlayer)
        {
            SoundManager.PlaySound(SoundId.UiResearchBuy);
        }

        return true;
    }

    private PlayerDeck Deck(BattleSide side) => decks[side];

    private UnitCardLoadoutEntry[] ValidateAndCopy(BattleSide side, BattleSideLoadout? loadout)
    {
        if (loadout is null)
        {
            throw new InvalidOperationException($"{side} requires a battle loadout.");
        }

        var entries = loadout.Units;
        if (entries.Count < HandSize)
        {
            throw new InvalidOperationException($"{side} deck requires at least {HandSize} cards to provide a full hand.");
        }

        var layout = spawning.GetSetup(side).SpawnPointLayout;
        var seenCards = new HashSet<UnitDeploymentCardConfig>();
        var seenIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var card = entry.Config;
            var unit = card?.Unit;
            var valid = card is not null
                && !string.IsNullOrWhiteSpace(card.Id)
                && unit is not null
                && !string.IsNullOrWhiteSpace(unit.Prefab)
                && !string.IsNullOrWhiteSpace(unit.Preview)
                && card.UnitCount > 0
                && card.EnergyCost > 0
                && card.EnergyCost <= energy.MaximumEnergy
                && entry.Level > 0;
            if (!valid)
            {
                throw new InvalidOperationException($"{side} deck card at index {i} is invalid.");
            }

            if (!seenCards.Add(card!) || !seenIds.Add(card!.Id!))
            {
                throw new InvalidOperationException($"{side} deck contains duplicate card '{card!.Id}'.");
            }

            // A squad that cannot stand on the side's points would fail mid-battle after its energy was spent.
            if (layout is not null && card.UnitCount > layout.PointCount)
            {
                throw new InvalidOperationException(
                    $"{side} deck card '{card.Id}' deploys {card.UnitCount} units, more than the {layout.PointCount} spawn points of its side.");
            }
        }

        return entries.ToArray();
    }

    private PlayerDeck BuildDeck(UnitCardLoadoutEntry[] cards, BattleDeckRuntimeRules rules)
    {
        var order = (UnitCardLoadoutEntry[])cards.Clone();
        if (rules.Shuffle)
        {
            for (var i = 0; i < order.Length - 1; i++)
            {
                var j = random.Range(i, order.Length);
                (order[i], order[j]) = (order[j], order[i]);
            }
        }

        return new PlayerDeck(order);
    }

    private sealed class PlayerDeck
    {
        public PlayerDeck(UnitCardLoadoutEntry[] entries)
        {
            Hand = new UnitDeploymentCardConfig[HandSize];
            for (var i = 0; i < HandSize; i++)
            {
                Hand[i] = entries[i].Config;
            }

            Queue = new Queue<UnitDeploymentCardConfig>(entries.Skip(HandSize).Select(entry => entry.Config));
            Levels = entries.ToDictionary(entry => entry.Config, entry => entry.Level);
        }

        public UnitDeploymentCardConfig[] Hand { get; }

        public Queue<UnitDeploymentCardConfig> Queue { get; }

        public Dictionary<UnitDeploymentCardConfig, int> Levels { get; }
    }
}
