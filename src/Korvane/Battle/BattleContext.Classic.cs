using Korvane.Battle.AI;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.Runtime;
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

    public BattleMapConfig? ActiveMapConfig => mapSelection?.Config;

    /// <summary>The spawned map, once the scene has woken.</summary>
    public BattleMapRoot? Map => mapSelection?.Root;

    public BattlePlayerSetup? LeftPlayerSetup => leftPlayerSetup;

    public BattlePlayerSetup? RightPlayerSetup => rightPlayerSetup;

    public UnitDeploymentSystem Spawning => ModeRuntime.Spawning;

    public BattleEnergySystem Energy => ClassicRuntime.Energy;

    public BattleDeckSystem Decks => ClassicRuntime.Decks;

    public CheatManager Cheats => ClassicRuntime.Cheats;

    private IBattleModeRuntime ModeRuntime => playerRuntime ?? throw new InvalidOperationException("BattleContext has no mode runtime before it wakes.");

    private BattlePlayerRuntime ClassicRuntime =>
        ModeRuntime as BattlePlayerRuntime ?? throw new InvalidOperationException("Classic deck/energy API is not available in auto spawn mode.");

    /// <summary>
    /// Spawns the map and binds both setups to it. The map brings the match rules, the wagon and the
    /// wagon's travel bounds, which are returned; the match rules' own two bounds are only checked.
    /// </summary>
    private (float WagonMinimumX, float WagonMaximumX) SpawnClassicBattlefield()
    {
        var selection = MapSpawner!.Spawn(launchMode, this);
        mapSelection = selection;
        var root = selection.Root;
        var config = selection.Config;
        matchConfig = config.MatchConfig;
        wagon = root.Wagon;
        BattlefieldCamera!.ApplyHorizontalBounds(config.CameraLeftBound, config.CameraRightBound);

        var left = new BattlePlayerSetup(BattleSide.LeftPlayer, LeftControlMode) { Deck = DeckConfig };
        var right = new BattlePlayerSetup(BattleSide.RightPlayer, RightControlMode) { Deck = DeckConfig };
        // The adaptive difficulty will choose the profile of normal launches; until it does, every
        // launch plays the map's own bot profile.
        var botProfile = config.BotConfig;
        left.BindBattlefield(root.LeftBunker!, root.LeftUnitsRoot!, root.LeftSpawnPointLayout!, botProfile);
        right.BindBattlefield(root.RightBunker!, root.RightUnitsRoot!, root.RightSpawnPointLayout!, botProfile);
        var classic = GameMode == BattleGameMode.Classic;
        left.Validate(BattleSide.LeftPlayer, classic);
        right.Validate(BattleSide.RightPlayer, classic);
        leftPlayerSetup = left;
        rightPlayerSetup = right;
        return (config.WagonMinimumX, config.WagonMaximumX);
    }

    /// <summary>A bare field: its match rules and wagon, and no setups, so no mode runtime is built.</summary>
    private (float WagonMinimumX, float WagonMaximumX) TakeBareBattlefield(BareBattlefield bare)
    {
        matchConfig = bare.MatchConfig;
        wagon = bare.Wagon;
        return (bare.WagonMinimumX, bare.WagonMaximumX);
    }

    /// <summary>The classic runtime, after the combat runtime and the match system exist.</summary>
    private void BuildClassicRuntime(BattleMatchSystem match)
    {
        if (leftPlayerSetup is null || rightPlayerSetup is null || GameMode != BattleGameMode.Classic)
        {
            return;
        }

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
            leftLoadout,
            rightLoadout,
            leftRules,
            BattleDeckRuntimeRules.Standard,
            Random,
            Content.Units,
            this,
            match.Finish);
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

    private void TickModeRuntime(float deltaTime) => playerRuntime?.Tick(deltaTime, Match.ProductionMultiplier, botUnitCardsEnabled: true);

    private void DisposeModeRuntime()
    {
        playerRuntime?.Dispose();
        playerRuntime = null;
    }
}
