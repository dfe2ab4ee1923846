using Korvane.Audio;
using Korvane.Battle.AI;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;
using Korvane.Meta.Chests;
using Korvane.Meta.Progression;
using Korvane.Meta.Resources;
using Korvane.Meta.Save;
using Korvane.Tutorial;

namespace Korvane.Global;

/// <summary>
/// The composition root of everything that outlives a scene. It comes with the main menu, builds
/// the services in a fixed order when it wakes, registers in <see cref="G"/> and survives every
/// later scene load; a second copy destroys itself. While the first battle is due, entering the
/// main menu launches it. Any failure while it builds the services stops the start-up.
/// </summary>
[StartupCritical]
public sealed class Bootstrap : Component
{
    public const string MainMenuSceneName = "MainMenuScene";

    private BattleModeService? battleModeService;
    private GameResourceService? gameResourceService;
    private DailyChestService? dailyChestService;
    private AdaptiveBotDifficultyService? botDifficultyService;
    private ZumbraTrackingService? zumbraTrackingService;
    private TutorialProgressService? tutorialProgressService;
    private SceneManager? subscribedScenes;

    /// <summary>The tutorial battle was launched during the current main-menu visit.</summary>
    private bool firstBattleTransitionStarted;

    /// <summary>Scene reference, on this object or below it.</summary>
    public SoundManager? SoundManager { get; set; }

    /// <summary>Scene reference, on this object or below it.</summary>
    public SaveLoadService? SaveLoadService { get; set; }

    /// <summary>Scene reference, on this object or below it.</summary>
    public PlayerProgressionService? PlayerProgressionService { get; set; }

    /// <summary>Scene reference, on this object or below it.</summary>
    public CardProgressionService? CardProgressionService { get; set; }

    /// <summary>Scene reference, on this object or below it.</summary>
    public LuckyChestService? LuckyChestService { get; set; }

    /// <summary>Scene reference: the running A/B experiment.</summary>
    public BattleExperimentConfig? BattleExperiment { get; set; }

    public SoundManager? Sounds => SoundManager;

    public SaveLoadService? Save => SaveLoadService;

    public GameResourceService? Resources => gameResourceService;

    public PlayerProgressionService? Player => PlayerProgressionService;

    public CardProgressionService? Cards => CardProgressionService;

    public LuckyChestService? Chests => LuckyChestService;

    public DailyChestService? DailyChest => dailyChestService;

    public AdaptiveBotDifficultyService? BotDifficulty => botDifficultyService;

    public ZumbraTrackingService? Tracking => zumbraTrackingService;

    public TutorialProgressService? Tutorials => tutorialProgressService;

    public BattleModeService? BattleModes => battleModeService;

    private BattleModeService BattleModesOnceAwake => battleModeService ?? throw new InvalidOperationException("Bootstrap has not built its services yet.");

    private TutorialProgressService TutorialsOnceAwake => tutorialProgressService ?? throw new InvalidOperationException("Bootstrap has not built its services yet.");

    protected override void Awake()
    {
        if (G.Bootstrap is { IsDestroyed: false } first && !ReferenceEquals(first, this))
        {
            // The main menu comes back after every battle; only the first copy lives.
            GameObject.Destroy(GameObject);
            return;
        }

        if (SoundManager is null || SaveLoadService is null || PlayerProgressionService is null || CardProgressionService is null || LuckyChestService is null)
        {
            throw new InvalidOperationException("Bootstrap requires sound, save, player progression, card progression and chest services.");
        }

        // Each service is given only the ones built before it; later code relies on this order.
        var save = SaveLoadService;
        save.Initialize();
        // A missing experiment fails as the service's own check would, naming its "config" argument.
        ArgumentNullException.ThrowIfNull(BattleExperiment, "config");
        battleModeService = new BattleModeService(BattleExperiment, save);
        tutorialProgressService = new TutorialProgressService();
        tutorialProgressService.Initialize(save);
        gameResourceService = new GameResourceService();
        gameResourceService.Initialize(save);
        PlayerProgressionService.Initialize(save, gameResourceService);
        dailyChestService = new DailyChestService(RealWorldClock.Current);
        dailyChestService.Initialize(save);
        botDifficultyService = new AdaptiveBotDifficultyService();
        botDifficultyService.Initialize(save, PlayerProgressionService.BotDifficulty);
        CardProgressionService.Initialize(save, PlayerProgressionService, gameResourceService);
        battleModeService.AutoSpawnRules.RequireProductionFor(CardProgressionService.Catalog!.UnitCards);
        zumbraTrackingService = new ZumbraTrackingService((GameObject.Runtime ?? throw new InvalidOperationException("Bootstrap needs a running engine.")).Analytics);
        zumbraTrackingService.Initialize(save, PlayerProgressionService, CardProgressionService);
        LuckyChestService.Initialize(CardProgressionService);
        SoundManager.Initialize();

        G.SetBootstrap(this);
        var engine = GameObject.Runtime ?? throw new InvalidOperationException("Bootstrap needs a running engine.");
        engine.Time.TargetFrameRate = 60;
        GameObject.DontDestroyOnLoad(GameObject);
        subscribedScenes = engine.Scenes;
        subscribedScenes.SceneLoaded += HandleSceneLoaded;
        TryStartFirstBattleTutorial(engine.Scenes.ActiveSceneName);
    }

    protected override void OnDestroy()
    {
        if (subscribedScenes is not null)
        {
            subscribedScenes.SceneLoaded -= HandleSceneLoaded;
            subscribedScenes = null;
        }

        zumbraTrackingService?.Dispose();
        G.ClearBootstrap(this);
    }

    private void HandleSceneLoaded(string sceneName)
    {
        if (BattleModesOnceAwake.IsBattleScene(sceneName))
        {
            firstBattleTransitionStarted = false;
            return;
        }

        TryStartFirstBattleTutorial(sceneName);
    }

    /// <summary>A lost tutorial battle does not complete it, so the menu sends the player back in, once per visit.</summary>
    private void TryStartFirstBattleTutorial(string sceneName)
    {
        var modes = BattleModesOnceAwake;
        if (!modes.FirstBattleTutorialRequired
            || firstBattleTransitionStarted
            || !string.Equals(sceneName, MainMenuSceneName, StringComparison.Ordinal)
            || TutorialsOnceAwake.IsCompleted(TutorialIds.FirstBattle))
        {
            return;
        }

        firstBattleTransitionStarted = true;
        modes.Launch(BattleLaunchMode.Tutorial);
    }
}
