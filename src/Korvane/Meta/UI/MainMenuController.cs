using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Cards;
using Korvane.Meta.Chests;
using Korvane.Meta.Progression;
using Korvane.Meta.UI.Chests;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Tutorial;

namespace Korvane.Meta.UI;

/// <summary>
/// The one controller of the main menu: starts its screens and services' listeners, shows what
/// the last battle left, and then runs the what-next chain (new cards first). Screens are shown
/// and hidden directly; there is no navigation stack.
/// </summary>
public sealed class MainMenuController : Component
{
    private readonly Action startSearch;
    private readonly Action openCards;
    private readonly Action openSkills;
    private readonly Action openWinBattleChest;
    private readonly Action handleChestMenuClosed;
    private readonly Action<string, int, TrophyRoadReward> openTrophyRoadChest;
    private readonly Action openTrophyRoad;
    private readonly Action handleBattleResultClosed;
    private readonly Action handleNewUnitsUnlockedMenuClosed;
    private readonly Action handleNewCardsUnlocked;
    private readonly Action refreshPlayerMeta;
    private readonly Action refreshUpgradeNotifications;

    private Parts? parts;
    private NewUnitsUnlockedMenu? newUnitsUnlockedMenu;
    private PlayerProgressionService? player;
    private CardProgressionService? cards;

    // The pending unlocks the popup shows now; only these are confirmed when it closes, so cards
    // unlocked while it is open wait for the next one. Null while it shows none.
    private IReadOnlyList<string>? shownPendingCardIds;

    // Set when the chest screen closes; the chain runs again once nothing covers the menu.
    private bool resumeMainMenuFlow;

    public MainMenuController()
    {
        startSearch = StartSearch;
        openCards = OpenCards;
        openSkills = OpenSkills;
        openWinBattleChest = OpenWinBattleChest;
        handleChestMenuClosed = HandleChestMenuClosed;
        openTrophyRoadChest = OpenTrophyRoadChest;
        openTrophyRoad = OpenTrophyRoad;
        handleBattleResultClosed = HandleBattleResultClosed;
        handleNewUnitsUnlockedMenuClosed = HandleNewUnitsUnlockedMenuClosed;
        handleNewCardsUnlocked = HandleNewCardsUnlocked;
        refreshPlayerMeta = RefreshPlayerMeta;
        refreshUpgradeNotifications = RefreshUpgradeNotifications;
    }

    /// <summary>Scene reference: the player's name and trophies.</summary>
    public PlayerProfileView? PlayerProfile { get; set; }

    /// <summary>Scene reference: opens the find-opponent screen.</summary>
    public Button? StartBattleButton { get; set; }

    /// <summary>Scene reference: opens the unit card screen; its badge counts what waits there.</summary>
    public MenuButtonView? CardsButton { get; set; }

    /// <summary>Scene reference: opens the skill card screen; its badge counts what waits there.</summary>
    public MenuButtonView? SkillsButton { get; set; }

    /// <summary>Scene reference: the win-battle chest, which opens when enough battles were won.</summary>
    public WinBattleChestView? WinBattleChest { get; set; }

    /// <summary>Scene reference: the main arena bar, with open interaction and reward previews.</summary>
    public ArenaBarView? ArenaBar { get; set; }

    /// <summary>Scene reference: must show unit cards.</summary>
    public CardCollectionMenu? UnitCardsMenu { get; set; }

    /// <summary>Scene reference: must show skill cards.</summary>
    public CardCollectionMenu? SkillsMenu { get; set; }

    /// <summary>Scene reference.</summary>
    public FindOpponentMenu? FindOpponentMenu { get; set; }

    /// <summary>Scene reference: the one chest screen.</summary>
    public LuckyChestMenu? ChestMenu { get; set; }

    /// <summary>Scene reference: owns the one coin flyer, which the result panel borrows.</summary>
    public TrophyRoadMenu? TrophyRoadMenu { get; set; }

    /// <summary>Scene reference: shows the battle just played.</summary>
    public BattleResultPanelView? BattleResultPanel { get; set; }

    /// <summary>Scene reference: root of the new-cards popup.</summary>
    public GameObject? NewUnitsUnlockedRoot { get; set; }

    /// <summary>Scene reference: the popup's close button.</summary>
    public Button? NewUnitsUnlockedCloseButton { get; set; }

    /// <summary>Scene reference: parent of the popup's tiles; must carry a horizontal layout group.</summary>
    public RectTransform? NewUnitsUnlockedCardsRoot { get; set; }

    /// <summary>Scene reference: the popup's tile, carrying a <see cref="MetaCardButtonView"/>.</summary>
    public ObjectTemplate? NewUnitCardTemplate { get; set; }

    /// <summary>Scene reference: starts the menu's tutorials, which hold the menu flow back while they run.</summary>
    public MainMenuTutorialCoordinator? TutorialCoordinator { get; set; }

    /// <summary>For tutorials: true while no screen, popup or panel covers the menu.</summary>
    public bool IsTutorialSurfaceAvailable
    {
        get
        {
            if (parts is not { } scene)
            {
                return false;
            }

            return !scene.BattleResultPanel.IsVisible
                && !scene.NewUnitsUnlockedRoot.ActiveSelf
                && !scene.UnitCardsMenu.GameObject.ActiveInHierarchy
                && !scene.SkillsMenu.GameObject.ActiveInHierarchy
                && !scene.ChestMenu.GameObject.ActiveInHierarchy
                && !scene.FindOpponentMenu.GameObject.ActiveInHierarchy
                && !scene.TrophyRoadMenu.GameObject.ActiveInHierarchy;
        }
    }

    /// <summary>The popup of new cards, built when the menu starts.</summary>
    public NewUnitsUnlockedMenu? NewUnitsUnlocked => newUnitsUnlockedMenu;

    public void StartSearch()
    {
        var scene = Require();
        PlayButtonSound();
        HideMenus(scene);
        scene.FindOpponentMenu.Show();
    }

    public void OpenCards()
    {
        var scene = Require();
        PlayButtonSound();
        HideMenus(scene);
        scene.UnitCardsMenu.Show();
    }

    public void OpenSkills()
    {
        var scene = Require();
        PlayButtonSound();
        HideMenus(scene);
        scene.SkillsMenu.Show();
    }

    public void OpenTrophyRoad()
    {
        var scene = Require();
        PlayButtonSound();
        HideMenus(scene);
        scene.TrophyRoadMenu.Show();
    }

    /// <summary>Opens the win-battle chest; a chest not yet ready does nothing, not even the click.</summary>
    public void OpenWinBattleChest()
    {
        var scene = Require();
        var progression = RequirePlayer();
        var chest = scene.WinBattleChest.ChestConfig!;
        if (!progression.WinBattleChestReady || !scene.ChestMenu.CanOpen(chest))
        {
            return;
        }

        PlayButtonSound();
        HideMenus(scene);
        scene.ChestMenu.Show(chest, ChestClaim.WinBattle(progression));
    }

    /// <summary>Opens a trophy-road chest over the road, which stays open under it; the reward is claimed only when the chest opens.</summary>
    public void OpenTrophyRoadChest(string rewardId, int requiredTrophies, TrophyRoadReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var scene = Require();
        var chest = reward.ChestConfig ?? throw new InvalidOperationException("Trophy Road reward '" + rewardId + "' has no chest config.");
        var claim = ChestClaim.TrophyRoad(RequirePlayer(), rewardId, requiredTrophies, reward);
        if (!claim.IsAvailable || !scene.ChestMenu.CanOpen(chest))
        {
            return;
        }

        PlayButtonSound();
        scene.ChestMenu.Show(chest, claim);
    }

    /// <summary>Only marks the chain to run again: a screen still open over the menu (the trophy road) holds it back.</summary>
    public void HandleChestMenuClosed() => resumeMainMenuFlow = true;

    public void HandleBattleResultClosed() => ContinueMainMenuFlow();

    public void HandleNewUnitsUnlockedMenuClosed()
    {
        if (shownPendingCardIds is { } shown)
        {
            shownPendingCardIds = null;
            RequireCards().ConfirmPendingCardUnlockPresentation(shown);
        }

        if (Require().TutorialCoordinator.IsDeckNewUnitTutorialActive)
        {
            return;
        }

        ContinueMainMenuFlow();
    }

    public void HandleNewCardsUnlocked()
    {
        var scene = Require();
        if (scene.BattleResultPanel.IsVisible || newUnitsUnlockedMenu is { IsVisible: true } || scene.TutorialCoordinator.IsAnyTutorialActive)
        {
            return;
        }

        ContinueMainMenuFlow();
    }

    public void RefreshPlayerMeta()
    {
        var scene = Require();
        var progression = RequirePlayer();
        scene.PlayerProfile.Bind(progression.PlayerName, progression.Trophies);
        scene.WinBattleChest.Bind(progression.WinBattleChestProgress, progression.WinsPerBattleChest);
    }

    public void RefreshUpgradeNotifications()
    {
        var scene = Require();
        var all = RequireCards().GetAllCards();
        scene.CardsButton.SetNotificationCount(BadgeCount(all, MetaCardKind.Unit, CardProgressionService.UnitLoadoutSize));
        scene.SkillsButton.SetNotificationCount(BadgeCount(all, MetaCardKind.Skill, CardProgressionService.SkillLoadoutSize));
    }

    /// <summary>The button click; wired to nothing, for scene buttons that want it.</summary>
    public void PlayButtonSound() => SoundManager.PlaySound(SoundId.UiButtonClick, force: true);

    protected override void Start()
    {
        var scene = ValidateConfiguration();
        parts = scene;
        SoundManager.PlayLoop(SoundId.MainMenuAmbience, SoundLoopChannel.Ambience, this);

        scene.UnitCardsMenu.Initialize();
        scene.SkillsMenu.Initialize();
        scene.FindOpponentMenu.Initialize();
        scene.ChestMenu.Initialize();
        scene.TrophyRoadMenu.Initialize();
        scene.ArenaBar.Initialize(true, true);
        scene.BattleResultPanel.Initialize(scene.TrophyRoadMenu.RewardFlyer);

        newUnitsUnlockedMenu = new NewUnitsUnlockedMenu(scene.NewUnitsUnlockedRoot, scene.NewUnitsUnlockedCloseButton, scene.NewUnitsUnlockedCardsRoot, scene.NewUnitCardTemplate);

        // Before the listeners below, so the coordinator hears the arena bar's open request first.
        scene.TutorialCoordinator.Initialize(this, scene.StartBattleButton, scene.CardsClick, scene.WinBattleChest, scene.ArenaBar, scene.UnitCardsMenu, scene.ChestMenu, scene.TrophyRoadMenu);
        scene.StartBattleButton.OnClick.AddListener(startSearch);
        scene.CardsClick.OnClick.AddListener(openCards);
        scene.SkillsClick.OnClick.AddListener(openSkills);
        scene.WinBattleChestClick.OnClick.AddListener(openWinBattleChest);

        scene.ChestMenu.Closed += handleChestMenuClosed;
        scene.ArenaBar.OpenRequested += openTrophyRoad;
        scene.TrophyRoadMenu.ChestClaimRequested += openTrophyRoadChest;
        scene.BattleResultPanel.Closed += handleBattleResultClosed;
        newUnitsUnlockedMenu.Closed += handleNewUnitsUnlockedMenuClosed;
        player = RequirePlayer();
        player.Changed += refreshPlayerMeta;
        cards = RequireCards();
        cards.Changed += refreshUpgradeNotifications;
        cards.NewCardsUnlocked += handleNewCardsUnlocked;

        RefreshPlayerMeta();
        RefreshUpgradeNotifications();

        // The result panel holds the chain back until it closes.
        if (BattleResultTransition.TryConsume(out var result))
        {
            scene.BattleResultPanel.Show(result);
        }
        else
        {
            ContinueMainMenuFlow();
        }
    }

    /// <summary>Runs the chain again once the chest screen has closed and nothing else covers the menu.</summary>
    protected override void Update()
    {
        if (!resumeMainMenuFlow || !IsTutorialSurfaceAvailable || parts is not { } scene || scene.TutorialCoordinator.IsAnyTutorialActive)
        {
            return;
        }

        resumeMainMenuFlow = false;
        ContinueMainMenuFlow();
    }

    protected override void OnDestroy()
    {
        SoundManager.StopLoop(SoundLoopChannel.Ambience, this);
        if (parts is { BattleResultPanel.IsDestroyed: false } wired)
        {
            wired.BattleResultPanel.Closed -= handleBattleResultClosed;
        }

        if (newUnitsUnlockedMenu is { } popup)
        {
            popup.Closed -= handleNewUnitsUnlockedMenuClosed;
            popup.Dispose();
            newUnitsUnlockedMenu = null;
        }

        if (parts is { } owned)
        {
            owned.TutorialCoordinator.Dispose();
            if (!owned.BattleResultPanel.IsDestroyed)
            {
                owned.BattleResultPanel.Dispose();
            }

            if (!owned.TrophyRoadMenu.IsDestroyed)
            {
                owned.TrophyRoadMenu.Dispose();
            }

            owned.ArenaBar.OpenRequested -= openTrophyRoad;
            owned.ArenaBar.Dispose();
        }

        if (player is { IsDestroyed: false } progression)
        {
            progression.Changed -= refreshPlayerMeta;
        }

        if (cards is { IsDestroyed: false } cardService)
        {
            cardService.Changed -= refreshUpgradeNotifications;
            cardService.NewCardsUnlocked -= handleNewCardsUnlocked;
        }

        player = null;
        cards = null;
        if (parts is { } scene)
        {
            RemoveClick(scene.StartBattleButton, startSearch);
            RemoveClick(scene.CardsClick, openCards);
            RemoveClick(scene.SkillsClick, openSkills);
            RemoveClick(scene.WinBattleChestClick, openWinBattleChest);
            if (!scene.ChestMenu.IsDestroyed)
            {
                scene.ChestMenu.Closed -= handleChestMenuClosed;
            }

            scene.TrophyRoadMenu.ChestClaimRequested -= openTrophyRoadChest;
        }

        parts = null;
    }

    private static void RemoveClick(Button button, Action listener)
    {
        if (button is { IsDestroyed: false })
        {
            button.OnClick.RemoveListener(listener);
        }
    }

    /// <summary>What a card button's badge counts: free cards up to the empty deck slots they could fill, plus every card ready to upgrade.</summary>
    private static int BadgeCount(IReadOnlyList<MetaCardView> all, MetaCardKind kind, int deckSize)
    {
        int selected = 0, free = 0, upgradeable = 0;
        foreach (var card in all)
        {
            if (card.Kind != kind)
            {
                continue;
            }

            if (card.Selected)
            {
                selected++;
            }
            else if (card.Unlocked)
            {
                free++;
            }

            if (card.CanUpgrade)
            {
                upgradeable++;
            }
        }

        return Math.Min(deckSize - selected, free) + upgradeable;
    }

    private static void HideMenus(Parts scene)
    {
        scene.UnitCardsMenu.Hide();
        scene.SkillsMenu.Hide();
        scene.ChestMenu.Hide();
        scene.FindOpponentMenu.Hide();
        scene.TrophyRoadMenu.Hide();
    }

    private Parts ValidateConfiguration()
    {
        if (G.Bootstrap is null)
        {
            throw new InvalidOperationException("MainMenuController requires an active Bootstrap.");
        }

        if (PlayerProfile is not { } profile
            || StartBattleButton is not { } startBattle
            || CardsButton is not { Button: { } cardsClick } cardsButton
            || SkillsButton is not { Button: { } skillsClick } skillsButton
            || WinBattleChest is not { Button: { } winBattleChestClick, ChestConfig: not null } winBattleChest
            || ArenaBar is not { } arenaBar
            || UnitCardsMenu is not { } unitCards
            || SkillsMenu is not { } skills
            || FindOpponentMenu is not { } findOpponent
            || ChestMenu is not { } chestMenu
            || TrophyRoadMenu is not { } trophyRoad
            || BattleResultPanel is not { } resultPanel
            || NewUnitsUnlockedRoot is not { } popupRoot
            || NewUnitsUnlockedCloseButton is not { } popupClose
            || NewUnitsUnlockedCardsRoot is not { } popupCards
            || NewUnitCardTemplate is not { } tileTemplate
            || TutorialCoordinator is not { } tutorialCoordinator)
        {
            throw new InvalidOperationException("MainMenuController '" + Name + "' requires all scene references.");
        }

        if (popupCards.GameObject.GetComponent<HorizontalLayoutGroup>() is null)
        {
            throw new InvalidOperationException("MainMenuController '" + Name + "' requires the new-units cards root to carry a horizontal layout group.");
        }

        if (unitCards.CardKind != MetaCardKind.Unit || skills.CardKind != MetaCardKind.Skill)
        {
            throw new InvalidOperationException("Main menu card views have incorrect card kinds.");
        }

        return new Parts(profile, startBattle, cardsButton, cardsClick, skillsButton, skillsClick, winBattleChest, winBattleChestClick, arenaBar, unitCards, skills, findOpponent, chestMenu, trophyRoad, resultPanel, popupRoot, popupClose, popupCards, tileTemplate, tutorialCoordinator);
    }

    /// <summary>The what-next chain: the first step that shows something ends it.</summary>
    private void ContinueMainMenuFlow()
    {
        if (TryShowNewlyUnlockedCards())
        {
            return;
        }

        var coordinator = Require().TutorialCoordinator;
        if (coordinator.TryStartDeckNewUnitTutorial() || TryShowDailyChest())
        {
            return;
        }

        coordinator.NotifyMainMenuReady();
    }

    private bool TryShowDailyChest()
    {
        var scene = Require();
        var daily = G.DailyChest ?? throw new InvalidOperationException("MainMenuController '" + Name + "' requires an active daily chest service.");
        var chests = G.Chests ?? throw new InvalidOperationException("MainMenuController '" + Name + "' requires an active lucky-chest service.");
        var chest = chests.DefaultConfig;
        if (!daily.IsAvailable || !scene.ChestMenu.CanOpen(chest))
        {
            return false;
        }

        HideMenus(scene);
        scene.ChestMenu.Show(chest, ChestClaim.Daily(daily));
        return true;
    }

    private bool TryShowNewlyUnlockedCards()
    {
        var scene = Require();
        if (newUnitsUnlockedMenu is not { } popup || !RequireCards().TryGetPendingUnlockedCards(out var pending))
        {
            return false;
        }

        HideMenus(scene);
        shownPendingCardIds = pending.Select(card => card.Id).ToArray();
        popup.Show(pending);
        return true;
    }

    private Parts Require() => parts ?? throw new InvalidOperationException("MainMenuController '" + Name + "' has not started.");

    private PlayerProgressionService RequirePlayer() =>
        G.Player ?? throw new InvalidOperationException("MainMenuController '" + Name + "' requires an active player progression service.");

    private CardProgressionService RequireCards() =>
        G.Cards ?? throw new InvalidOperationException("MainMenuController '" + Name + "' requires an active card progression service.");

    /// <summary>The scene references checked when the menu started.</summary>
    private sealed record Parts(
        PlayerProfileView PlayerProfile,
        Button StartBattleButton,
        MenuButtonView CardsButton,
        Button CardsClick,
        MenuButtonView SkillsButton,
        Button SkillsClick,
        WinBattleChestView WinBattleChest,
        Button WinBattleChestClick,
        ArenaBarView ArenaBar,
        CardCollectionMenu UnitCardsMenu,
        CardCollectionMenu SkillsMenu,
        FindOpponentMenu FindOpponentMenu,
        LuckyChestMenu ChestMenu,
        TrophyRoadMenu TrophyRoadMenu,
        BattleResultPanelView BattleResultPanel,
        GameObject NewUnitsUnlockedRoot,
        Button NewUnitsUnlockedCloseButton,
        RectTransform NewUnitsUnlockedCardsRoot,
        ObjectTemplate NewUnitCardTemplate,
        MainMenuTutorialCoordinator TutorialCoordinator);
}
