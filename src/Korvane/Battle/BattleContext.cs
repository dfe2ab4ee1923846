using Korvane.Audio;
using Korvane.Battle.AI;
using Korvane.Battle.Bunkers;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Maps;
using Korvane.Battle.Modes;
using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;
using Korvane.Battle.Units.Engagement;
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Tutorial;

namespace Korvane.Battle;

/// <summary>
/// The root of a battle scene and the only driver of its simulation. When the scene wakes it
/// checks its references, resolves the launch, builds the battle's systems (handing itself and its
/// content to the map and the units it makes), registers with <see cref="G"/> for the services and
/// starts the match; every frame it steps the systems in a fixed order; when the match is over it
/// reports the result to the services and returns to the main menu.
/// </summary>
[ExecutionOrder(WakeOrder)]
public sealed partial class BattleContext : Component, IBunkerBattle
{
    /// <summary>Before every other battle component; only the battlefield camera goes earlier.</summary>
    public const int WakeOrder = -1000;

    private BattleCombatRuntime? combatRuntime;
    private BattleMatchSystem? matchSystem;
    private BattleLaunchMode launchMode;
    private BattleMatchConfig? matchConfig;
    private BattleWagonActor? wagon;
    private SeededRandom? random;
    private SidePair<BattlePlayerControlMode> controlModes = new(BattlePlayerControlMode.Human, BattlePlayerControlMode.Bot);
    private GameContent? content;

    /// <summary>Relays every change of the match state, with the previous and the new state.</summary>
    public event Action<BattleMatchState, BattleMatchState>? MatchStateChanged;

    /// <summary>Raised once when the match is over, after the result was recorded; an empty winner is a draw.</summary>
    public event Action<BattleSide?>? MatchEnded;

    /// <summary>Scene reference: the loaded content the battle is built from; its map and unit templates and its sprites.</summary>
    public GameContent Content
    {
        get => content ?? throw new InvalidOperationException(MissingContent);
        set => content = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Scene data: the mode this scene runs.</summary>
    public BattleGameMode GameMode { get; set; } = BattleGameMode.Classic;

    /// <summary>Scene data for tests and benchmarks only: a field without a map, in place of the map spawner and camera.</summary>
    public BareBattlefield? BareBattlefield { get; set; }

    /// <summary>The match rules in play: the spawned map's (or the bare field's), once the scene has woken.</summary>
    public BattleMatchConfig? MatchConfig => matchConfig;

    /// <summary>The wagon the units push: the spawned map's (or the bare field's), once the scene has woken.</summary>
    public BattleWagonActor? Wagon => wagon;

    /// <summary>Scene data of a bare field: the battlefield's lowest x; air units beyond the battlefield despawn. A map's skill target area gives its own.</summary>
    public float BattlefieldMinimumX { get; set; } = -25f;

    /// <summary>Scene data of a bare field: the battlefield's highest x.</summary>
    public float BattlefieldMaximumX { get; set; } = 25f;

    /// <summary>Scene data: who plays the left side.</summary>
    public BattlePlayerControlMode LeftControlMode
    {
        get => controlModes.Left;
        set => controlModes = controlModes.With(BattleSide.LeftPlayer, value);
    }

    /// <summary>Scene data: who plays the right side.</summary>
    public BattlePlayerControlMode RightControlMode
    {
        get => controlModes.Right;
        set => controlModes = controlModes.With(BattleSide.RightPlayer, value);
    }

    /// <summary>The match state every check outside the match system reads; <see cref="BattleMatchState.Initializing"/> until the match exists.</summary>
    public BattleMatchState MatchState => ObserveChoice(matchSystem?.State ?? BattleMatchState.Initializing);

    /// <summary>The winning side; empty while undecided and for a draw.</summary>
    public BattleSide? Winner => Match.Winner;

    public float RemainingMatchTime => Match.RemainingTime;

    /// <summary>The final phase's speed-up; auto-spawn battles always report 1.</summary>
    public float ProductionSpeedMultiplier => GameMode == BattleGameMode.AutoSpawn ? 1f : Match.ProductionMultiplier;

    public BattleLaunchMode LaunchMode => launchMode;

    /// <summary>
    /// The battle's own random stream: every rule of this battle that draws (deck shuffles, spawn
    /// points, trench exit delays) takes from it and nothing else does, so the same seed and the
    /// same input play the same battle. Its seed is logged when the battle wakes.
    /// </summary>
    public SeededRandom Random => random ?? throw new InvalidOperationException("BattleContext has no random stream before it wakes.");

    public BattleTargetRegistry Targets => Combat.Targets;

    public TargetingSystem Targeting => Combat.Targeting;

    public DamageSystem Damage => Combat.Damage;

    public AreaDamageSystem AreaDamage => Combat.AreaDamage;

    public CombatEffectSystem CombatEffects => Combat.CombatEffects;

    public AttackDeliverySystem AttackDeliveries => Combat.AttackDeliveries;

    public UnitEngagementSystem Engagement => Combat.Engagement;

    public UnitSimulationSystem Units => Combat.Units;

    public BattleProgressSystem Progress => Combat.Progress;

    public bool IsFirstBattleTutorial => launchMode == BattleLaunchMode.Tutorial;

    /// <summary>The match system, for tests that end a match the way the battle cheats do.</summary>
    internal BattleMatchSystem? MatchSystem => matchSystem;

    /// <summary>The shared combat systems, for the creative tool, tests and benchmarks that drive them directly; empty before the scene wakes.</summary>
    public BattleCombatRuntime? CombatRuntime => combatRuntime;

    private BattleCombatRuntime Combat => combatRuntime ?? throw new InvalidOperationException("BattleContext has no combat runtime before it wakes.");

    private BattleMatchSystem Match => matchSystem ?? throw new InvalidOperationException("BattleContext has no match before it wakes.");

    private EngineRuntime Engine => GameObject.Runtime ?? throw new InvalidOperationException("BattleContext needs a running engine.");

    public BattlePlayerControlMode GetControlMode(BattleSide side) => controlModes[side];

    /// <summary>Called by every unit and bunker when it starts, and when it is enabled again while alive.</summary>
    public void RegisterTarget(ICombatTarget target)
    {
        Combat.RegisterTarget(target);
        if (target is BunkerActor bunker)
        {
            Match.ObserveBunker(bunker);
        }
    }

    /// <summary>Called when a unit or bunker is disabled; a context already torn down has nothing left to forget.</summary>
    public void UnregisterTarget(ICombatTarget target)
    {
        combatRuntime?.UnregisterTarget(target);
        if (target is BunkerActor bunker)
        {
            matchSystem?.UnobserveBunker(bunker);
        }
    }

    /// <summary>Ends a running match with the other side as winner; does nothing in any other state.</summary>
    public void Surrender(BattleSide side)
    {
        // A bot side is refused in every state, so a wrong caller shows up at once.
        if (GetControlMode(side) != BattlePlayerControlMode.Human)
        {
            throw new InvalidOperationException($"Only a human-controlled side can surrender. Side: {side}.");
        }

        if (MatchState == BattleMatchState.Running)
        {
            Match.Finish(side.GetOpponent());
        }
    }

    /// <summary>Wakes before the other battle components, so what it hands down is in place before they start.</summary>
    protected override void Awake()
    {
        if (G.Bootstrap is not { IsDestroyed: false })
        {
            throw new InvalidOperationException("BattleContext requires an active Bootstrap.");
        }

        if (G.Battle is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            throw new InvalidOperationException("Only one BattleContext can be active at a time.");
        }

        ValidateConfiguration();
        ValidateCombatPresentations();
        Engine.Time.TimeScale = 1f;
        launchMode = ResolveLaunchMode(out var requestedSeed);

        // A fresh battle takes its seed from the clock's tick count; a replay brings its own.
        random = new SeededRandom(requestedSeed ?? RealWorldClock.TickCount);
        Log.Info($"Battle seed {random.Seed}", this);
        SelectBotDifficulty();
        var bounds = BareBattlefield is { } bare ? TakeBareBattlefield(bare) : SpawnClassicBattlefield();
        ValidateRuntimeConfiguration();

        // A bare field's missing match rules or wagon fail inside the combat runtime, on its parameters.
        combatRuntime = new BattleCombatRuntime(matchConfig!, wagon!, bounds.WagonMinimumX, bounds.WagonMaximumX, bounds.BattlefieldMinimumX, bounds.BattlefieldMaximumX, EffectPresenter!, ShotTracesForBattle());
        var match = new BattleMatchSystem(matchConfig!, combatRuntime.Progress);
        matchSystem = match;
        match.StateChanged += OnMatchStateChanged;
        match.TimeoutStarted += OnTimeoutStarted;
        match.BunkerDestructionStarted += OnBunkerDestructionStarted;
        match.Ended += OnMatchEnded;
        BuildClassicRuntime(match);
        BuildAutoSpawnRuntime();
        InitializeCreative();
        BuildFrontlineCommands();

        G.SetBattle(this);
        SoundManager.PlayLoop(SoundId.BattleAmbience, SoundLoopChannel.Ambience, this);
        match.Start();
        StartMatchTracking();
        StartAutoSpawn();
    }

    /// <summary>
    /// The frame loop. Any step may end the match (timer, surrender, cheat key), so each step reads
    /// the state afresh and the rest of the frame is skipped once the match stops running.
    /// </summary>
    protected override void Update()
    {
        TickModeInput();
        TickCreative();
        if (TickAutoSpawnChoice() || MatchState != BattleMatchState.Running)
        {
            return;
        }

        var deltaTime = LimitAutoSpawnDelta(Engine.Time.DeltaTime);
        Match.Tick(deltaTime);
        if (MatchState != BattleMatchState.Running)
        {
            return;
        }

        Combat.TickSimulation(deltaTime);
        if (MatchState != BattleMatchState.Running)
        {
            return;
        }

        TickModeRuntime(deltaTime);
        if (MatchState != BattleMatchState.Running)
        {
            return;
        }

        Combat.TickPersistentAreas(deltaTime);
        AfterAutoSpawnSimulation();
    }

    /// <summary>Teardown of whatever waking built; a context that failed half-way is torn down too.</summary>
    protected override void OnDestroy()
    {
        CancelMatchTracking();
        TearDownAutoSpawn();
        if (matchSystem is { } match)
        {
            match.StateChanged -= OnMatchStateChanged;
            match.TimeoutStarted -= OnTimeoutStarted;
            match.BunkerDestructionStarted -= OnBunkerDestructionStarted;
            match.Ended -= OnMatchEnded;
            match.Dispose();
        }

        StopCinematics();
        SoundManager.StopLoop(SoundLoopChannel.Ambience, this);
        DisposeCreative();
        DisposeFrontlineCommands();
        DisposeModeRuntime();
        combatRuntime?.Dispose();
        G.ClearBattle(this);
    }

    private static BattleModeService BattleModes => G.BattleModes ?? throw MissingBootstrap();

    private static TutorialProgressService Tutorials => G.Tutorials ?? throw MissingBootstrap();

    private static PlayerProgressionService Player => G.Player ?? throw MissingBootstrap();

    private const string MissingContent = "BattleContext requires its game content.";

    private static InvalidOperationException MissingBootstrap() => new("BattleContext requires an active Bootstrap.");

    /// <summary>The scene references, checked before anything is built; the first fault stops the wake.</summary>
    private void ValidateConfiguration()
    {
        if (!Enum.IsDefined(GameMode))
        {
            throw new InvalidOperationException("Unknown scene game mode.");
        }

        if (content is null)
        {
            throw new InvalidOperationException(MissingContent);
        }

        if (BareBattlefield is not null)
        {
            // A bare field has no map, so nothing a map battle needs is asked for.
            if (MapSpawner is not null)
            {
                throw new InvalidOperationException("BattleContext takes either a map spawner or a bare battlefield, not both.");
            }

            return;
        }

        var classic = GameMode == BattleGameMode.Classic;

        // Checked even when the map overrides the energy rules.
        if (classic && EnergyConfig is null)
        {
            throw new InvalidOperationException("BattleContext requires a BattleEnergyConfig.");
        }

        if (MapSpawner is null || BattlefieldCamera is null)
        {
            throw new InvalidOperationException("BattleContext requires its map spawner and battlefield camera.");
        }

        if (classic)
        {
            if (FirstBattleTutorialConfig is null || Canvas is null)
            {
                throw new InvalidOperationException("BattleContext requires its first battle tutorial config and battle canvas.");
            }

            FirstBattleTutorialConfig.Validate();
        }
        else if (AutoSpawnCanvas is null)
        {
            throw new InvalidOperationException("Auto spawn battle requires its own canvas.");
        }

        RequireCinematics();
        RequireCreative();
        ValidateShotTracePresenter();
    }

    /// <summary>The pending launch request decides, else (a scene loaded directly) the player's progress.</summary>
    private BattleLaunchMode ResolveLaunchMode(out int? seed)
    {
        seed = null;
        if (!BattleLaunchRequest.TryConsume(out var request))
        {
            return GameMode == BattleGameMode.Classic
                && !BattleModes.SkipFirstBattleTutorial
                && !Tutorials.IsCompleted(TutorialIds.FirstBattle)
                    ? BattleLaunchMode.Tutorial
                    : BattleLaunchMode.Normal;
        }

        if (request.GameMode != GameMode || (request.GameMode == BattleGameMode.AutoSpawn && request.Mode == BattleLaunchMode.Tutorial))
        {
            throw new InvalidOperationException("Battle launch request does not match this scene's mode.");
        }

        seed = request.Seed;
        return BattleModes.SkipFirstBattleTutorial ? BattleLaunchMode.Normal : request.Mode;
    }

    private void ValidateRuntimeConfiguration()
    {
        ValidateControlMode(BattleSide.LeftPlayer, LeftControlMode);
        ValidateControlMode(BattleSide.RightPlayer, RightControlMode);
        if (launchMode == BattleLaunchMode.Tutorial
            && (LeftControlMode != BattlePlayerControlMode.Human || RightControlMode != BattlePlayerControlMode.Bot))
        {
            throw new InvalidOperationException("The first battle tutorial requires a human left player and a bot right player.");
        }
    }

    private static void ValidateControlMode(BattleSide side, BattlePlayerControlMode controlMode)
    {
        if (!Enum.IsDefined(controlMode))
        {
            throw new ArgumentOutOfRangeException(nameof(controlMode), controlMode, $"{side} player setup contains an unsupported control mode.");
        }
    }

    /// <summary>True exactly when one side is human and the other a bot; <paramref name="side"/> is the human one.</summary>
    private bool TryGetHumanSide(out BattleSide side)
    {
        side = RightControlMode == BattlePlayerControlMode.Human ? BattleSide.RightPlayer : BattleSide.LeftPlayer;
        return LeftControlMode != RightControlMode;
    }

    /// <summary>Runs when a resolution starts and again, harmlessly, when the match is over.</summary>
    private void StopGameplay()
    {
        DisposeFrontlineCommands();
        combatRuntime?.Stop();
        StopModeRuntime();
        SoundManager.StopLoop(SoundLoopChannel.Ambience, this);
    }

    private void OnMatchStateChanged(BattleMatchState previous, BattleMatchState current) =>
        MatchStateChanged?.Invoke(previous, current);

    private void OnBunkerDestructionStarted(BunkerActor bunker)
    {
        StopGameplay();
        PlayBunkerCinematic(bunker);
    }

    private void OnTimeoutStarted(BattleSide? winner)
    {
        StopGameplay();
        PlayTimeoutCinematic();
    }

    private void OnMatchEnded(BattleSide? winner)
    {
        StopGameplay();
        if (TryGetHumanSide(out var human))
        {
            if (launchMode == BattleLaunchMode.Tutorial)
            {
                // Only a first completion counts: winning the lesson again records nothing, and a lost one is replayed.
                // The completion and the victory are saved together, so a crash keeps both or neither.
                if (winner == human && Player.ApplyTutorialVictory(Tutorials, TutorialIds.FirstBattle) is { } result)
                {
                    BattleResultTransition.SetPending(result);
                }
            }
            else
            {
                var outcome = winner is null ? BattleOutcome.Draw : winner == human ? BattleOutcome.Victory : BattleOutcome.Defeat;
                RecordBotDifficultyResult(outcome);
                FinishMatchTracking(outcome);
                BattleResultTransition.SetPending(Player.ApplyBattleResult(outcome));
            }
        }

        MatchEnded?.Invoke(winner);
        Engine.Scenes.LoadScene(Bootstrap.MainMenuSceneName);
    }
}
