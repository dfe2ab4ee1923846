/*
 * Connects the main menu's elements to the tutorial manager by polling once per frame and by
 * listening to three menu events. Initialize must come first: it stores the menu elements and
 * subscribes, and Dispose undoes both. Each Update first offers the current step its target, then,
 * if the menu flow has reported ready and nothing is running, looks for a tutorial to start. The
 * remembered tutorial and step names keep a step from being supplied twice. Event handlers report
 * upgrades, chest openings and arena requests back to the tutorial system.
 */
using Korvane.Battle.Deck;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Cards;
using Korvane.Meta.Chests;
using Korvane.Meta.UI;
using Korvane.Meta.UI.Chests;
using Korvane.Meta.UI.TrophyRoad;

namespace Korvane.Tutorial;

/// <summary>
/// Decides when each main-menu tutorial starts (one at a time, in a fixed priority), feeds each
/// step the menu element it points at once that element is usable, and turns menu events into
/// tutorial signals or step completions. The main-menu controller initialises and disposes it.
/// </summary>
public sealed class MainMenuTutorialCoordinator : Component
{
    /// <summary>
    /// The three delegates are created once, so Initialize and Dispose add and remove the same
    /// instances.
    /// </summary>
    private readonly Action<string> cardUpgraded;
    private readonly Action<IReadOnlyList<ChestCardReward>> chestOpened;
    private readonly Action arenaOpenRequested;
    /// <summary>
    /// Null before Initialize and after Dispose, so it also serves as the initialized flag.
    /// </summary>
    private Bound? bound;
    /// <summary>
    /// Together with suppliedStepName this names the last step that received its target. The two
    /// are set and cleared as a pair.
    /// </summary>
    private string? suppliedTutorialId;
    private string? suppliedStepName;
    /// <summary>
    /// Gates the automatic starts in Update. A successful deck tutorial start sets it as well as
    /// NotifyMainMenuReady, and only Dispose clears it.
    /// </summary>
    private bool mainMenuReady;

    public MainMenuTutorialCoordinator()
    {
        cardUpgraded = HandleCardUpgraded;
        chestOpened = HandleChestOpened;
        arenaOpenRequested = HandleArenaOpenRequested;
    }

    /// <summary>Scene reference: the manager that runs the menu's tutorials.</summary>
    public TutorialManager? TutorialManager { get; set; }

    /// <summary>Scene reference: the unit card the deck tutorial asks the player to add.</summary>
    public UnitDeploymentCardConfig? CardToAdd { get; set; }

    /// <summary>The manager holds a running tutorial.</summary>
    public bool IsAnyTutorialActive => RequireManager().IsAnyTutorialLaunched;

    public bool IsDeckNewUnitTutorialActive => RequireManager().IsAnyTutorialLaunched && RequireManager().IsTutorialLaunched(TutorialIds.DeckNewUnit);

    /// <summary>Set once the menu flow let meta tutorials start on their own.</summary>
    public bool IsMainMenuReady => mainMenuReady;

    private bool Initialized => bound is not null;

    /// <summary>
    /// Allowed once per binding: a second call throws until Dispose has run, which keeps the
    /// handlers from being subscribed twice.
    /// </summary>
    public void Initialize(
        MainMenuController menu,
        Button battleButton,
        Button unitCardsButton,
        WinBattleChestView battleChest,
        ArenaBarView mainArenaBar,
        CardCollectionMenu unitMenu,
        LuckyChestMenu luckyChestMenu,
        TrophyRoadMenu roadMenu)
    {
        if (Initialized)
        {
            throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' is already initialized.");
        }

        // All arguments are checked before anything is stored or subscribed, so a call that fails
        // here leaves the coordinator uninitialized and it can be called again.
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(battleButton);
        ArgumentNullException.ThrowIfNull(unitCardsButton);
        ArgumentNullException.ThrowIfNull(battleChest);
        ArgumentNullException.ThrowIfNull(mainArenaBar);
        ArgumentNullException.ThrowIfNull(unitMenu);
        ArgumentNullException.ThrowIfNull(luckyChestMenu);
        ArgumentNullException.ThrowIfNull(roadMenu);
        bound = new Bound(menu, battleButton, unitCardsButton, battleChest, mainArenaBar, unitMenu, luckyChestMenu, roadMenu);
        unitMenu.CardUpgraded += cardUpgraded;
        luckyChestMenu.Opened += chestOpened;
        mainArenaBar.OpenRequested += arenaOpenRequested;
    }

    /// <summary>
    /// Repeated calls do nothing, so an explicit Dispose followed by OnDestroy is fine. Afterwards
    /// Initialize may bind a new set of menu elements, but the ready flag has to be earned again.
    /// </summary>
    public void Dispose()
    {
        if (bound is not { } b)
        {
            return;
        }

        b.UnitMenu.CardUpgraded -= cardUpgraded;
        b.ChestMenu.Opened -= chestOpened;
        b.ArenaBar.OpenRequested -= arenaOpenRequested;
        bound = null;
        suppliedTutorialId = null;
        suppliedStepName = null;
        mainMenuReady = false;
    }

    /// <summary>
    /// Starts the deck tutorial when the player may learn it now: nothing runs, the first battle is
    /// behind them, the menu is free, and the tutorial card is unlocked, not in the deck, and fits.
    /// </summary>
    public bool TryStartDeckNewUnitTutorial()
    {
        var b = RequireInitialized();
        var manager = RequireManager();
        var tutorials = G.Tutorials ?? throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' requires the tutorial progress service.");
        if (manager.IsAnyTutorialLaunched || tutorials.IsCompleted(TutorialIds.DeckNewUnit))
        {
            return false;
        }

        // The battle counts as pending only if the mode requires it and it is not completed. With
        // no battle mode service the pattern does not match, so nothing is pending and the deck
        // tutorial is not held back.
        var firstBattlePending = G.BattleModes is { FirstBattleTutorialRequired: true } && !tutorials.IsCompleted(TutorialIds.FirstBattle);
        if (firstBattlePending || !b.Menu.IsTutorialSurfaceAvailable)
        {
            return false;
        }

        var cards = G.Cards ?? throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' requires the card progression service.");
        var card = cards.GetCard(CardId());
        // StartTutorial stands last in the chain because it has an effect: it runs only once the
        // card is unlocked, not selected and has room in the deck. A refusal by the manager ends
        // in false like the other conditions.
        if (!card.Unlocked || card.Selected || !cards.CanAddCard(MetaCardKind.Unit) || !manager.StartTutorial(TutorialIds.DeckNewUnit))
        {
            return false;
        }

        // A caller may start this tutorial before NotifyMainMenuReady; setting the flag lets
        // Update start the remaining tutorials once this one is over.
        mainMenuReady = true;
        return true;
    }

    /// <summary>The menu flow is through: meta tutorials may start on their own from now on, and at once when the menu is free.</summary>
    public void NotifyMainMenuReady()
    {
        var b = RequireInitialized();
        // Set before the checks below, so if the menu is busy or a tutorial is running, Update
        // makes the attempt in a later frame.
        mainMenuReady = true;
        if (!RequireManager().IsAnyTutorialLaunched && b.Menu.IsTutorialSurfaceAvailable)
        {
            TryStartAvailableMetaTutorials();
        }
    }

    protected override void Awake()
    {
        // Fails at scene start when a reference is unset, rather than later when a tutorial first
        // needs it.
        if (TutorialManager is null || CardToAdd is null)
        {
            throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' requires manager and tutorial card.");
        }

        if (string.IsNullOrWhiteSpace(CardToAdd.Id))
        {
            throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' requires a configured tutorial card id.");
        }
    }

    protected override void Update()
    {
        if (bound is not { } b)
        {
            return;
        }

        // Supplying comes before starting, so a tutorial started below gets its first target in
        // the next frame's Update at the earliest.
        SupplyStepData(b);
        if (mainMenuReady && !RequireManager().IsAnyTutorialLaunched && b.Menu.IsTutorialSurfaceAvailable)
        {
            TryStartAvailableMetaTutorials();
        }
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>
    /// Null and destroyed rectangles are ruled out before the game object is read. An inactive
    /// object anywhere up the hierarchy also makes the target unusable.
    /// </summary>
    private static bool IsUsable(RectTransform? target) => target is { IsDestroyed: false } && target.GameObject.ActiveInHierarchy;

    private static bool IsUsable(Button? button) => button is { IsDestroyed: false, IsActiveAndEnabled: true } && button.IsInteractable();

    // The first candidate that applies is started; later ones wait for a later call.
    private bool TryStartAvailableMetaTutorials()
    {
        var b = RequireInitialized();
        var manager = RequireManager();
        var tutorials = G.Tutorials ?? throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' requires the tutorial progress service.");
        // Has the highest priority and checks its own conditions, including the first battle and
        // the card's state; false simply moves on to the next candidate.
        if (TryStartDeckNewUnitTutorial())
        {
            return true;
        }

        if (!tutorials.IsCompleted(TutorialIds.TrophyRoadReward) && b.ArenaBar.HasClaimableRewardPreview)
        {
            // The manager's answer is returned as it is, so a refusal ends this attempt without
            // trying the chest or upgrade tutorials.
            return manager.StartTutorial(TutorialIds.TrophyRoadReward);
        }

        if (!tutorials.IsCompleted(TutorialIds.WinBattleChest) && G.Player is { WinBattleChestReady: true })
        {
            return manager.StartTutorial(TutorialIds.WinBattleChest);
        }

        // Needs the chest tutorial completed first. The completion flags are tested before the
        // card scan, which matters because this can run in every frame while the menu is idle.
        if (!tutorials.IsCompleted(TutorialIds.CardUpgrade)
            && tutorials.IsCompleted(TutorialIds.WinBattleChest)
            && G.Cards is { } cards
            && cards.GetAllCards().Any(card => card.Kind == MetaCardKind.Unit && card.CanUpgrade))
        {
            return manager.StartTutorial(TutorialIds.CardUpgrade);
        }

        return false;
    }

    // Each step of a run gets one record, in the first frame its menu element is usable.
    private void SupplyStepData(Bound b)
    {
        var manager = RequireManager();
        if (manager.CurrentTutorialId is not { } tutorialId || manager.CurrentStepName is not { } stepName)
        {
            // Forgetting the pair when no step is current lets a later run of the same tutorial
            // receive its targets again.
            suppliedTutorialId = null;
            suppliedStepName = null;
            return;
        }

        // Both names are compared because step names are shared: "open_units" occurs in the deck
        // tutorial and in the card upgrade tutorial.
        if (string.Equals(tutorialId, suppliedTutorialId, StringComparison.Ordinal) && string.Equals(stepName, suppliedStepName, StringComparison.Ordinal))
        {
            return;
        }

        // The step is remembered only on success, so one whose element is hidden or disabled is
        // tried again next frame.
        if (TrySupply(b, manager, tutorialId, stepName))
        {
            suppliedTutorialId = tutorialId;
            suppliedStepName = stepName;
        }
    }

    /// <summary>
    /// False means the element is not usable yet and the caller should retry; an unknown tutorial
    /// or step throws instead. Every tutorial this manager runs while the menu is bound therefore
    /// needs a case here, and each of its steps an arm.
    /// </summary>
    private bool TrySupply(Bound b, TutorialManager manager, string tutorialId, string stepName)
    {
        switch (tutorialId)
        {
            // The new card's tile is looked up only once the unit menu has finished opening; until
            // then the step stays unsupplied.
            case TutorialIds.DeckNewUnit:
                return stepName switch
                {
                    Steps.OpenUnits => SupplyButton(manager, RectOf(b.CardsButton), b.CardsButton),
                    Steps.SelectNewCard => !b.UnitMenu.IsOpening && b.UnitMenu.TryGetCollectionCard(CardId(), out var tile) && SupplyButton(manager, tile.Target, tile.ClickButton),
                    Steps.SelectCardButton => SupplyButton(manager, b.UnitMenu.ActionTarget, b.UnitMenu.ActionButton),
                    Steps.BackFromUnits => SupplyButton(manager, b.UnitMenu.BackTarget, b.UnitMenu.BackButton),
                    Steps.StartBattle => SupplyButton(manager, RectOf(b.BattleButton), b.BattleButton),
                    _ => throw new InvalidOperationException("Unsupported deck tutorial step '" + stepName + "'."),
                };
            // The reward target is searched for again on each attempt, so the step waits until the
            // road menu can offer a claimable reward.
            case TutorialIds.TrophyRoadReward:
                return stepName switch
                {
                    Steps.OpenTrophyRoad => SupplyButton(manager, b.ArenaBar.OpenTarget, b.ArenaBar.OpenButton),
                    Steps.ClaimTrophyRoadReward => b.TrophyRoadMenu.TryGetFirstClaimableRewardTarget(out var target, out var button) && SupplyButton(manager, target, button),
                    _ => throw new InvalidOperationException("Unsupported Trophy Road tutorial step '" + stepName + "'."),
                };
            // The first step hands over a button, the second only the chest's rectangle; the
            // opening itself is reported by HandleChestOpened.
            case TutorialIds.WinBattleChest:
                return stepName switch
                {
                    Steps.OpenWinBattleChest => SupplyButton(manager, RectOf(b.WinBattleChest.Button), b.WinBattleChest.Button),
                    Steps.OpenChest => SupplySignal(manager, b.ChestMenu.ChestTarget),
                    _ => throw new InvalidOperationException("Unsupported win battle chest tutorial step '" + stepName + "'."),
                };
            // The last step passes only the upgrade rectangle, and the upgrade is reported by
            // HandleCardUpgraded with the card's id.
            case TutorialIds.CardUpgrade:
                return stepName switch
                {
                    Steps.OpenUnits => SupplyButton(manager, RectOf(b.CardsButton), b.CardsButton),
                    Steps.SelectUpgradeableCard => !b.UnitMenu.IsOpening && b.UnitMenu.TryGetFirstUpgradeableCard(out var tile) && SupplyButton(manager, tile.Target, tile.ClickButton),
                    Steps.UpgradeCard => SupplySignal(manager, b.UnitMenu.UpgradeTarget),
                    _ => throw new InvalidOperationException("Unsupported card upgrade tutorial step '" + stepName + "'."),
                };
            default:
                throw new InvalidOperationException("Unsupported main menu tutorial '" + tutorialId + "'.");
        }
    }

    /// <summary>
    /// A missing button gives a null rectangle, which IsUsable rejects, so the step waits instead
    /// of failing.
    /// </summary>
    private static RectTransform? RectOf(Button? button) => button?.GetComponent<RectTransform>();

    /// <summary>
    /// Requires both the rectangle and the button to be usable: a visible button that is not
    /// interactable yet sends nothing, and the step is retried.
    /// </summary>
    private static bool SupplyButton(TutorialManager manager, RectTransform? target, Button? button)
    {
        if (!IsUsable(target) || !IsUsable(button))
        {
            return false;
        }

        manager.SendStepData(target, button);
        return true;
    }

    /// <summary>
    /// For steps that end on a menu event rather than a click on a known button; the manager gets
    /// null in the button's place.
    /// </summary>
    private static bool SupplySignal(TutorialManager manager, RectTransform? target)
    {
        if (!IsUsable(target))
        {
            return false;
        }

        manager.SendStepData(target, null);
        return true;
    }

    /// <summary>
    /// Raised for each upgrade the unit menu reports, with no check of which tutorial is running;
    /// the card id travels as the payload.
    /// </summary>
    private void HandleCardUpgraded(string cardId) => TutorialSignalBus.RaiseSignal(TutorialSignals.DeckCardUpgraded, cardId);

    private void HandleChestOpened(IReadOnlyList<ChestCardReward> rewards)
    {
        // Chests opened outside the chest tutorial raise no signal.
        if (RequireManager().IsTutorialLaunched(TutorialIds.WinBattleChest))
        {
            TutorialSignalBus.RaiseSignal(TutorialSignals.WinBattleChestOpened, string.Empty);
        }
    }

    private void HandleArenaOpenRequested()
    {
        var manager = RequireManager();
        // Checks only that the trophy road tutorial is launched, not which step it is on; the step
        // name sent along says what was completed.
        if (manager.IsTutorialLaunched(TutorialIds.TrophyRoadReward))
        {
            manager.SendCompleteEventName(Steps.OpenTrophyRoad);
        }
    }

    /// <summary>
    /// Catches a missing card or a null id; a blank id is caught in Awake.
    /// </summary>
    private string CardId() => CardToAdd?.Id ?? throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' requires a configured tutorial card id.");

    /// <summary>
    /// Checked at each use because the property has a public setter and can change after Awake.
    /// </summary>
    private TutorialManager RequireManager() =>
        TutorialManager ?? throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' requires manager and tutorial card.");

    private Bound RequireInitialized() =>
        bound ?? throw new InvalidOperationException("MainMenuTutorialCoordinator '" + Name + "' is not initialized.");

    /// <summary>The step names this coordinator supplies targets for.</summary>
    public static class Steps
    {
        /// <summary>
        /// These values must equal the manager's step names exactly, including case; a name that
        /// matches no arm in TrySupply throws.
        /// </summary>
        public const string OpenUnits = "open_units";
        public const string SelectNewCard = "select_new_card";
        public const string SelectCardButton = "select_card_button";
        public const string BackFromUnits = "back_from_units";
        public const string StartBattle = "start_battle";
        /// <summary>
        /// Used in two directions: to recognise the step in TrySupply and as the completion name
        /// HandleArenaOpenRequested sends.
        /// </summary>
        public const string OpenTrophyRoad = "open_trophy_road";
        public const string ClaimTrophyRoadReward = "claim_trophy_road_reward";
        public const string OpenWinBattleChest = "open_win_battle_chest";
        public const string OpenChest = "open_chest";
        public const string SelectUpgradeableCard = "select_upgradeable_card";
        public const string UpgradeCard = "upgrade_card";
    }

    /// <summary>
    /// Keeping the menu elements in one record means they are all present or all absent, so a
    /// single null test on bound covers them.
    /// </summary>
    private sealed record Bound(
        MainMenuController Menu,
        Button BattleButton,
        Button CardsButton,
        WinBattleChestView WinBattleChest,
        ArenaBarView ArenaBar,
        CardCollectionMenu UnitMenu,
        LuckyChestMenu ChestMenu,
        TrophyRoadMenu TrophyRoadMenu);
}
