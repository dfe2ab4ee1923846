using System.Globalization;
using Korvane.Battle;
using Korvane.Engine.Analytics;
using Korvane.Meta.Cards;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;

namespace Korvane.Global;

/// <summary>
/// Reports counted battles and first-seen card unlocks to the publisher's analytics. Its counters
/// and the cards already reported live in the save document, so a card is reported once across
/// runs; unlock events go out only after the save that records them.
/// </summary>
public sealed class ZumbraTrackingService
{
    /// <summary>Longest event name the back end takes, in UTF-16 units; the card catalog refuses ids that would not fit.</summary>
    public const int MaximumEventNameLength = CardCatalogConfig.MaximumUnlockEventNameLength;

    public const string UnitCategory = "unit";
    public const string SkillCategory = "skill";

    private readonly IAnalyticsSdk sdk;
    private SaveLoadService? saveService;
    private PlayerProgressionService? playerProgression;
    private CardProgressionService? cardProgression;
    private bool matchIsActive;
    private int activeMatchArena;
    private int activeMatchCount;

    public ZumbraTrackingService(IAnalyticsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        this.sdk = sdk;
    }

    /// <summary>A match is open between <see cref="StartMatch"/> and its finish or cancel.</summary>
    public bool MatchIsActive => matchIsActive;

    /// <summary>The unlock event of a card: "cardUnlock:", its kind, ":" and its id.</summary>
    public static string BuildCardUnlockEventName(MetaCardKind kind, string cardId)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        return "cardUnlock:" + (kind == MetaCardKind.Unit ? UnitCategory : SkillCategory) + ":" + cardId;
    }

    /// <summary>Reports the unlocks not reported yet, then reports each later batch as the card service announces it.</summary>
    public void Initialize(SaveLoadService saveService, PlayerProgressionService playerProgression, CardProgressionService cardProgression)
    {
        ArgumentNullException.ThrowIfNull(saveService);
        ArgumentNullException.ThrowIfNull(playerProgression);
        ArgumentNullException.ThrowIfNull(cardProgression);
        if (this.saveService is not null)
        {
            throw new InvalidOperationException("ZumbraTrackingService is already initialized.");
        }

        this.saveService = saveService;
        this.playerProgression = playerProgression;
        this.cardProgression = cardProgression;
        TrackAvailableCardUnlocks();
        cardProgression.NewCardsUnlocked += TrackAvailableCardUnlocks;
    }

    /// <summary>Stops listening for unlocks; the card service may already be gone at shutdown.</summary>
    public void Dispose()
    {
        if (cardProgression is { IsDestroyed: false } cards)
        {
            cards.NewCardsUnlocked -= TrackAvailableCardUnlocks;
        }

        cardProgression = null;
    }

    /// <summary>Opens the match of a normal battle with a human side; its dimensions are fixed now.</summary>
    public void StartMatch()
    {
        if (matchIsActive)
        {
            throw new InvalidOperationException("A Zumbra match is already active.");
        }

        var player = playerProgression ?? throw NotInitialized();
        var document = Document();
        activeMatchArena = player.ArenaLevel;
        activeMatchCount = document.zumbraMatchCount;
        sdk.GameStarted(DimensionText(activeMatchArena), DimensionText(activeMatchCount));
        matchIsActive = true;
    }

    /// <summary>Reports the end of the open match and counts it; runs before the result reaches progression.</summary>
    public void FinishMatch(BattleOutcome outcome)
    {
        if (!matchIsActive)
        {
            throw new InvalidOperationException("Zumbra cannot finish a match that was not started.");
        }

        var save = saveService ?? throw NotInitialized();
        sdk.GameFinished(outcome == BattleOutcome.Victory, 0, DimensionText(activeMatchArena), DimensionText(activeMatchCount));
        var document = save.Data;
        var before = document.zumbraMatchCount;
        document.zumbraMatchCount = CountOneMore(activeMatchCount);
        SaveOrRestore(save, () => document.zumbraMatchCount = before);
        matchIsActive = false;
    }

    /// <summary>Closes the open match without a report or a count, as when its battle is left before the end.</summary>
    public void CancelMatch()
    {
        if (!matchIsActive)
        {
            throw new InvalidOperationException("Zumbra cannot cancel a match that was not started.");
        }

        matchIsActive = false;
    }

    /// <summary>
    /// The counters stop at the largest value, as the battle results do: they are reported at the
    /// end of a battle and at start-up, where an overflow would strand the player.
    /// </summary>
    private static int CountOneMore(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>The dimension text of a number: invariant decimal digits, whatever the player's culture.</summary>
    private static string DimensionText(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static InvalidOperationException NotInitialized() => new("ZumbraTrackingService must be initialized before use.");

    private static void SaveOrRestore(SaveLoadService save, Action restore)
    {
        try
        {
            save.Save();
        }
        catch
        {
            restore();
            throw;
        }
    }

    /// <summary>
    /// Every unlocked card not yet reported, in catalog order, becomes one event whose score is the
    /// running count of its kind. The batch is saved once before anything is sent, so a failed save
    /// sends nothing and leaves the cards to be reported next time.
    /// </summary>
    private void TrackAvailableCardUnlocks()
    {
        var save = saveService ?? throw NotInitialized();
        var cards = cardProgression ?? throw NotInitialized();
        var document = save.Data;
        var tracked = new HashSet<string>(document.zumbraTrackedUnlockedCardIds, StringComparer.Ordinal);
        var trackedBefore = document.zumbraTrackedUnlockedCardIds.Count;
        var unitCountBefore = document.zumbraUnlockedUnitCardCount;
        var skillCountBefore = document.zumbraUnlockedSkillCardCount;
        var queued = new List<CardUnlockEvent>();
        try
        {
            foreach (var card in cards.GetAllCards())
            {
                if (!card.Unlocked || !tracked.Add(card.Id))
                {
                    continue;
                }

                var unit = card.Kind == MetaCardKind.Unit;
                var score = CountOneMore(unit ? document.zumbraUnlockedUnitCardCount : document.zumbraUnlockedSkillCardCount);
                var name = BuildCardUnlockEventName(card.Kind, card.Id);
                if (name.Length > MaximumEventNameLength)
                {
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Zumbra card unlock event '{0}' exceeds {1} characters.", name, MaximumEventNameLength));
                }

                document.zumbraTrackedUnlockedCardIds.Add(card.Id);
                if (unit)
                {
                    document.zumbraUnlockedUnitCardCount = score;
                }
                else
                {
                    document.zumbraUnlockedSkillCardCount = score;
                }

                queued.Add(new CardUnlockEvent(name, score));
            }

            if (queued.Count == 0)
            {
                return;
            }

            save.Save();
        }
        catch
        {
            // Nothing was sent yet: put the counters back so these cards are reported later.
            var trackedIds = document.zumbraTrackedUnlockedCardIds;
            trackedIds.RemoveRange(trackedBefore, trackedIds.Count - trackedBefore);
            document.zumbraUnlockedUnitCardCount = unitCountBefore;
            document.zumbraUnlockedSkillCardCount = skillCountBefore;
            throw;
        }

        foreach (var unlock in queued)
        {
            sdk.CustomEvent(unlock.Name, unlock.Score);
        }
    }

    private PlayerSaveData Document() => (saveService ?? throw NotInitialized()).Data;

    /// <summary>One card unlock report: the event name and the running count of the card's kind.</summary>
    public readonly record struct CardUnlockEvent(string Name, int Score);
}
