using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Meta.Chests;

/// <summary>
/// Opens chests, whatever brought them: draws a few distinct unlocked cards and a number of pieces
/// for each, and adds them in one saved step together with the claim that paid for the chest.
/// Draws come from the service's own generator, never from a battle's stream. Lives on the
/// persistent Bootstrap object.
/// </summary>
public sealed class LuckyChestService : Component
{
    private CardProgressionService? cardService;
    private SeededRandom? random;

    /// <summary>Scene reference: the chest the daily chest uses, and <see cref="Open()"/>.</summary>
    public ChestRewardConfig? Config { get; set; }

    public ChestRewardConfig DefaultConfig => Config ?? throw new InvalidOperationException("LuckyChestService requires a reward config.");

    /// <summary>Draws from a generator seeded from the real-world clock's tick count.</summary>
    public void Initialize(CardProgressionService cardService) => Initialize(cardService, new SeededRandom(RealWorldClock.TickCount));

    /// <summary>Draws from <paramref name="random"/>; tests fix the draws with a seeded one.</summary>
    public void Initialize(CardProgressionService cardService, SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(cardService);
        ArgumentNullException.ThrowIfNull(random);
        DefaultConfig.ValidateRewardConfiguration();
        this.cardService = cardService;
        this.random = random;
    }

    /// <summary>The player owns enough unlocked cards for the chest; screens ask before they change anything.</summary>
    public bool CanOpen(ChestRewardConfig rewardConfig)
    {
        ArgumentNullException.ThrowIfNull(rewardConfig);
        rewardConfig.ValidateRewardConfiguration();
        return DrawableCardIds(RequireCards()).Count >= rewardConfig.DistinctCardRewards;
    }

    public IReadOnlyList<ChestCardReward> Open() => Open(DefaultConfig);

    /// <summary>Opens a chest that no claim pays for (a reward granted outright).</summary>
    public IReadOnlyList<ChestCardReward> Open(ChestRewardConfig rewardConfig)
    {
        ArgumentNullException.ThrowIfNull(rewardConfig);
        return OpenCore(rewardConfig, null) ?? throw new InvalidOperationException("An unclaimed chest cannot be refused.");
    }

    /// <summary>
    /// Opens the chest that <paramref name="claim"/> pays for: the pieces and the claim are saved in
    /// one step, and a failed save keeps neither. False, with nothing drawn or granted, when the
    /// claim was already recorded (a second tap, a claim made elsewhere). Too few unlocked cards
    /// is an error: callers ask <see cref="CanOpen"/> first.
    /// </summary>
    public bool TryOpen(ChestRewardConfig rewardConfig, ChestClaim claim, out IReadOnlyList<ChestCardReward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewardConfig);
        ArgumentNullException.ThrowIfNull(claim);
        var opened = OpenCore(rewardConfig, claim);
        rewards = opened ?? Array.Empty<ChestCardReward>();
        return opened is not null;
    }

    /// <summary>Unlocked cards that name catalog cards, each once, in unlock order.</summary>
    private static List<string> DrawableCardIds(CardProgressionService cards)
    {
        var catalogIds = new HashSet<string>(cards.GetAllCards().Select(card => card.Id), StringComparer.Ordinal);
        return cards.GetUnlockedCardIds().Where(catalogIds.Contains).Distinct(StringComparer.Ordinal).ToList();
    }

    private IReadOnlyList<ChestCardReward>? OpenCore(ChestRewardConfig rewardConfig, ChestClaim? claim)
    {
        rewardConfig.ValidateRewardConfiguration();
        var cards = RequireCards();
        var generator = random ?? throw new InvalidOperationException("LuckyChestService must be initialized before use.");
        if (claim is { IsAvailable: false })
        {
            return null;
        }

        var ids = DrawableCardIds(cards);
        var count = rewardConfig.DistinctCardRewards;
        if (ids.Count < count)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Chest requires at least {0} unlocked card types.", count));
        }

        for (var i = 0; i < ids.Count - 1; i++)
        {
            var j = generator.Range(i, ids.Count);
            (ids[i], ids[j]) = (ids[j], ids[i]);
        }

        var drawn = new List<(string Id, int Pieces)>(count);
        foreach (var id in ids.Take(count))
        {
            drawn.Add((id, generator.Range(rewardConfig.MinimumPiecesPerCard, rewardConfig.MaximumPiecesPerCard + 1)));
        }

        var pieces = drawn.ToDictionary(reward => reward.Id, reward => reward.Pieces, StringComparer.Ordinal);
        if (claim is null)
        {
            cards.AddPieces(pieces);
        }
        else if (!cards.AddPieces(pieces, claim.Record))
        {
            return null;
        }

        return drawn.Select(reward => new ChestCardReward(cards.GetCard(reward.Id), reward.Pieces)).ToArray();
    }

    private CardProgressionService RequireCards() => cardService ?? throw new InvalidOperationException("LuckyChestService must be initialized before use.");
}
