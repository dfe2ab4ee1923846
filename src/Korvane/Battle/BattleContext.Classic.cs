using Korvane.Battle.AI;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.Runtime;
using Korvane.Battle.Skills;
using Korvane.Battle.Spawning;
using Korvane.Battle.UI;
using Korvane.Global;
using Korvane.Meta.Cards;
using Korvane.Meta.Tutorial;

namespace Korvane.Battle;

/// <summary>The map, the two player setups, the loadouts and the classic mode runtime.</summary>
public sealed partial class BattleContext
{
    private BattleMapSelection? mapSelection;
    private BattlePlayerSetup? leftPlayerSetup;
    private BattlePlayerSetup? rightPlayerSetup;
    private IBattleModeRuntime? playerRuntime;
    private BattlefieldTargetArea? skillTargetArea;

    /// <summary>Scene reference (required unless the battle runs on a bare field): spawns the map of the launch.</summary>
    public BattleMapSpawner? MapSpawner { get; set; }

    /// <summary>Scene reference (required unless the battle runs on a bare field): given the map's horizontal bounds.</summary>
    public BattlefieldCameraController? BattlefieldCamera { get; set; }

    /// <summary>Scene reference: energy rules of classic battles, unless the map overrides them.</summary>
    public BattleEnergyConfig? EnergyConfig { get; set; }

    /// <summary>Scene reference: the deck asset both setups name; until card progression exists every side's loadout is its cards at level 1.</summary>
    public BattleDeckConfig? DeckConfig { get; set; }

    /// <summary>Scene reference: the scripted first battle, whose player loadout a tutorial launch plays with.</summary>
    public FirstBattleTutorialConfig? FirstBattleTutorialConfig { get; set; }

    /// <summary>Scene reference: the classic HUD root. The battle only checks it is there; the HUD drives itself.</summary>
    public BattleCanvasView? Canvas { get; set; }

    /// <summary>Scene reference: the skills a classic side may take into battle; its loadout's skills are what it plays.</summary>
    public IReadOnlyList<ArtillerySkillConfig?> SkillPool { get; set; } = Array.Empty<ArtillerySkillConfig?>();

    /// <summary>
    /// Scene data for bot-versus-bot runs and tests: the profile the left side plays with when it is
    /// a bot, in place of the one the launch chooses; empty keeps the launch's.
    /// </summary>
    public BattleBotConfig? LeftBotProfileOverride { get; set; }

    /// <summary>Scene data: as <see cref="LeftBotProfileOverride"/>, for the right side.</summary>
    public BattleBotConfig? RightBotProfileOverride { get; set; }

    public BattleMapConfig? ActiveMapConfig => mapSelection?.Config;

    /// <summary>Where skills may land: the spawned map's, once the scene has woken.</summary>
    public BattlefieldTargetArea? SkillTargetArea => skillTargetArea;

    /// <summary>The spawned map, once the scene has woken.</summary>
    public BattleMapRoot? Map => mapSelection?.Root;

    public BattlePlayerSetup? LeftPlayerSetup => leftPlayerSetup;

    public BattlePlayerSetup? RightPlayerSetup => rightPlayerSetup;

    public UnitDeploymentSystem Spawning => ModeRuntime.Spawning;

    public BattleEnergySystem Energy => ClassicRuntime.Energy;

    public BattleDeckSystem Decks => ClassicRuntime.Decks;

    public CheatManager Cheats => ClassicRuntime.Cheats;

    public BattleSkillSystem Skills => ModeRuntime.Skills;

    private IBattleModeRuntime ModeRuntime => playerRuntime ?? throw new InvalidOperationException("BattleContext has no mode runtime before it wakes.");

    private BattlePlayerRuntime ClassicRuntime =>
        ModeRuntime as BattlePlayerRuntime ?? throw new InvalidOperationException("Classic deck/energy API is not available in auto spawn mode.");

    /// <summary>
    /// Spawns the map and binds both setups to it. The map brings the match rules, the wagon, the
    /// skill target area and the bounds returned: the wagon's travel and the battlefield's x extent,
    /// which is the target area's; the match rules' own two wagon bounds are only checked.
    /// </summary>
    private BattlefieldBounds SpawnClassicBattlefield()
    {
        var selection = MapSpawner!.Spawn(launchMode, this);
        mapSelection = selection;
        var root = selection.Root;
        var config = selection.Config;
        matchConfig = config.MatchConfig;
        wagon = root.Wagon;
        var targetArea = config.SkillTargetArea ?? throw new InvalidOperationException("BattleMapConfig '" + config.Name + "' requires a skill target area.");
        targetArea.Validate();
        skillTargetArea = targetArea;
        BattlefieldCamera!.ApplyHorizontalBounds(config.CameraLeftBound, config.CameraRightBound);
        BindCinematics(root);

        var left = new BattlePlayerSetup(BattleSide.LeftPlayer, LeftControlMode) { Deck = DeckConfig, SkillPool = SkillPool };
        var right = new BattlePlayerSetup(BattleSide.RightPlayer, RightControlMode) { Deck = DeckConfig, SkillPool = SkillPool };
        var botProfile = BotProfileFor(config);
        left.BindBattlefield(root.LeftBunker!, root.LeftUnitsRoot!, root.LeftSpawnPointLayout!, botProfile);
        right.BindBattlefield(root.RightBunker!, root.RightUnitsRoot!, root.RightSpawnPointLayout!, botProfile);
        var classic = GameMode == BattleGameMode.Classic;
        left.Validate(BattleSide.LeftPlayer, classic);
        right.Validate(BattleSide.RightPlayer, classic);
        leftPlayerSetup = left;
        rightPlayerSetup = right;
        return new BattlefieldBounds(config.WagonMinimumX, config.WagonMaximumX, targetArea.Minimum.X, targetArea.Maximum.X);
    }

    /// <summary>A bare field: its match rules and wagon, and no setups, so no mode runtime is built.</summary>
    private BattlefieldBounds TakeBareBattlefield(BareBattlefield bare)
    {
        matchConfig = bare.MatchConfig;
        wagon = bare.Wagon;
        return new BattlefieldBounds(bare.WagonMinimumX, bare.WagonMaximumX, BattlefieldMinimumX, BattlefieldMaximumX);
    }

    /// <summary>The classic runtime, after the combat runtime and the match system exist.</summary>
    private void BuildClassicRuntime(BattleMatchSystem match)
    {
        if (leftPlayerSetup is null || rightPlayerSetup is null || GameMode != BattleGameMode.Classic)
        {
            return;
        }

        ApplyBotProfileOverride(leftPlayerSetup, LeftBotProfileOverride);
        ApplyBotProfileOverride(rightPlayerSetup, RightBotProfileOverride);
        var config = mapSelection!.Config;
        var energyConfig = config.HasEnergyConfigOverride ? config.EnergyConfigOverride! : EnergyConfig!;
        var leftLoadout = CreateLoadout(leftPlayerSetup);
        var rightLoadout = CreateLoadout(rightPlayerSetup);

        // The tutorial's human side plays its cards in the scripted order.
        var leftRules = launchMode == BattleLaunchMode.Tutorial ? new BattleDeckRuntimeRules(shuffle: false, rotatePlayedCard: false) : BattleDeckRuntimeRules.Standard;
        playerRuntime = new BattlePlayerRuntime(
            energyConfig,
            leftPlayerSetup,
            rightPlayerSetup,
            skillTargetArea!,
            Combat.Targets,
            Combat.CombatEffects,
            Combat.AttackDeliveries,
            mapSelection.Root.TrenchesLeftToRight,
            leftLoadout,
            rightLoadout,
            leftRules,
            BattleDeckRuntimeRules.Standard,
            Random,
            Content.Units,
            this,
            match.Finish);
    }

    /// <summary>An override counts only on a bot side, and is checked as the launch's own profile was.</summary>
    private static void ApplyBotProfileOverride(BattlePlayerSetup setup, BattleBotConfig? profile)
    {
        if (profile is null || setup.ControlMode != BattlePlayerControlMode.Bot)
        {
            return;
        }

        setup.BotConfig = profile;
        setup.Validate(setup.Side, requiresClassicCommands: true);
    }

    /// <summary>
    /// The human side of the tutorial plays the lesson's cards; any other human side plays the saved
    /// deck; a bot side draws a deck of the player's own unlocked cards from the battle's stream.
    /// </summary>
    private BattleSideLoadout CreateLoadout(BattlePlayerSetup setup)
    {
        if (setup.ControlMode == BattlePlayerControlMode.Human)
        {
            return launchMode == BattleLaunchMode.Tutorial ? FirstBattleTutorialConfig!.BuildPlayerLoadout() : Cards.CreatePlayerBattleLoadout();
        }

        var profile = setup.BotConfig ?? throw new InvalidOperationException($"{setup.Side} bot setup requires a BattleBotConfig.");
        return Cards.CreateBotBattleLoadout(profile, Random);
    }

    private static CardProgressionService Cards => G.Cards ?? throw new InvalidOperationException("BattleContext requires an active Bootstrap.");

    private void TickModeInput() => playerRuntime?.TickInput(MatchState == BattleMatchState.Running);

    private void TickModeRuntime(float deltaTime) => playerRuntime?.Tick(deltaTime, Match.ProductionMultiplier, BotUnitCardsEnabled);

    /// <summary>No cast is accepted once gameplay stops, so nothing is spent or put on cooldown during the end of a battle.</summary>
    private void StopModeRuntime()
    {
        if (playerRuntime is { } runtime)
        {
            runtime.Skills.CommandsEnabled = false;
            runtime.ClearPending();
        }
    }

    private void DisposeModeRuntime()
    {
        playerRuntime?.Dispose();
        playerRuntime = null;
    }

    /// <summary>The x ranges a battle takes from its map or bare field: the wagon's travel and the battlefield's extent.</summary>
    private readonly record struct BattlefieldBounds(float WagonMinimumX, float WagonMaximumX, float BattlefieldMinimumX, float BattlefieldMaximumX);
}
