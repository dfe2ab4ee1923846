namespace Korvane.Tutorial;

/// <summary>Something that happened, told to whichever tutorial listens: a name and a payload text.</summary>
public sealed class TutorialSignal
{
    public TutorialSignal(string? name, string? payload)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("Tutorial signal name is required.", nameof(name));
        }

        Name = name;
        Payload = payload ?? string.Empty;
    }

    public string Name { get; }

    /// <summary>Never null: a signal raised without a payload carries the empty text.</summary>
    public string Payload { get; }

    public override string ToString() => Payload.Length == 0 ? Name : Name + " (" + Payload + ")";
}

/// <summary>The signal names tutorial steps can wait for; compared ordinally.</summary>
public static class TutorialSignals
{
    public const string CameraDragCompleted = "battle.camera.drag.completed";
    public const string CardPlayed = "battle.card.played";
    public const string SkillCast = "battle.skill.cast";
    public const string UnitDied = "battle.unit.died";
    public const string TrenchCaptured = "battle.trench.captured";
    public const string TrenchAttackOrdered = "battle.trench.attack_ordered";
    public const string DeckCardWindowOpened = "main.deck.card_window.opened";
    public const string DeckCardAddedToDeck = "main.deck.card.added_to_deck";
    public const string DeckCardUpgraded = "main.deck.card.upgraded";
    public const string WinBattleChestOpened = "main.win_battle_chest.opened";
    public const string TrophyRoadRewardClaimed = "main.trophy_road.reward.claimed";

    private const string MenuOpenedPrefix = "menu.opened.";

    /// <summary>The signal of a menu opening: the prefix followed by the id as given.</summary>
    public static string MenuOpened(string? menuId)
    {
        if (string.IsNullOrWhiteSpace(menuId))
        {
            throw new ArgumentException("Menu id is required.", nameof(menuId));
        }

        return MenuOpenedPrefix + menuId;
    }
}

/// <summary>The kinds of the bus's trigger event.</summary>
public enum TutorialTriggerKind
{
    Manual = 0,
    MainMenuLoaded = 1,
    BattleLoaded = 2,
    BattleResultApplied = 3,
    WinBattleChestReady = 4,
    TrophyRoadRewardAvailable = 5,
}

/// <summary>
/// Delivers tutorial signals synchronously to every listener, in the order they registered; a
/// listener's exception reaches the caller and stops the delivery.
/// </summary>
/// <remarks>
/// Static so that any code can raise a signal without knowing the tutorial that listens; per thread
/// because each engine runs on its own thread (tests run several games side by side). Cleared when
/// the game starts.
/// </remarks>
public static class TutorialSignalBus
{
    [ThreadStatic]
    private static Action<TutorialSignal>? signalRaised;

    [ThreadStatic]
    private static Action<TutorialTriggerKind, string>? triggerRaised;

    public static event Action<TutorialSignal>? SignalRaised
    {
        add => signalRaised += value;
        remove => signalRaised -= value;
    }

    public static event Action<TutorialTriggerKind, string>? TriggerRaised
    {
        add => triggerRaised += value;
        remove => triggerRaised -= value;
    }

    /// <summary>Builds the signal only when somebody listens, so a blank name fails only then.</summary>
    public static void RaiseSignal(string? signalName, string? payload)
    {
        var listeners = signalRaised;
        if (listeners is null)
        {
            return;
        }

        listeners(new TutorialSignal(signalName, payload));
    }

    public static void RaiseTrigger(TutorialTriggerKind trigger, string? payload) => triggerRaised?.Invoke(trigger, payload ?? string.Empty);

    public static void ResetStaticState()
    {
        signalRaised = null;
        triggerRaised = null;
    }
}
