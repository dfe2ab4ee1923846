using System.Numerics;
using Korvane.Audio;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Engine.Core;

namespace Korvane.Battle.Units;

/// <summary>
/// Every unit of a battle: soldiers, tanks, drones and aircraft. The unit keeps its state and offers
/// the operations its callers use; it has no per-frame callback. The unit simulation ticks it, the
/// engagement handlers move it, trenches put it in and take it out, and its view drives its shots.
/// This file holds its data, lifecycle, state machine, movement, effects and stats; trenches and
/// combat live in the other parts of the class.
/// </summary>
public sealed partial class UnitActor : Component, ICombatUnit
{
    private readonly UnitEffectState effects = new();

    // Stands in for a target whose object was destroyed during a committed sequence, so the
    // remaining shots still have somewhere to land.
    private readonly LastKnownTarget lastKnownTarget = new();

    private UnitConfig? config;
    private BattleSide side;
    private UnitRuntimeStats stats;
    private float globalAttackRangeMultiplier = 1f;
    private BattleContext? battleContext;
    private IUnitTrench? currentTrench;
    private IUnitTrench? activeTrenchEffectSource;
    private UnitEffectConfig? activeTrenchEffect;
    private bool configured;
    private bool initialized;
    private bool registered;
    private float currentHealth;
    private UnitState state = UnitState.Spawning;
    private bool movementLoopPlaying;
    private bool exitingBattlefield;

    /// <summary>Every real state change.</summary>
    public event Action<UnitStateChange>? StateChanged;

    /// <summary>The chosen target changed.</summary>
    public event Action<UnitTargetChange>? TargetChanged;

    /// <summary>Each hit a live unit accepts.</summary>
    public event Action<UnitActor, DamageInfo>? Damaged;

    /// <summary>After a hit, a heal or a live stats replacement.</summary>
    public event Action<UnitHealthChange>? HealthChanged;

    /// <summary>An attack sequence begins; the view plays it and reports back.</summary>
    public event Action<AttackSequenceStart>? AttackSequenceStarted;

    /// <summary>A running sequence was cancelled; the view stops its playback and reports nothing.</summary>
    public event Action<UnitActor>? AttackSequenceCanceled;

    /// <summary>An uncommitted sequence lost its target; the view finishes its playback and reports that.</summary>
    public event Action<UnitActor>? AttackSequenceInterrupted;

    /// <summary>An aimed unit stopped engaging outside a sequence; the view leaves its aiming pose.</summary>
    public event Action<UnitActor>? EngagementEnded;

    /// <summary>Each accepted shot.</summary>
    public event Action<UnitShot>? Shot;

    /// <summary>Once, at death, with the killing hit.</summary>
    public event Action<UnitActor, DamageInfo>? Died;

    /// <summary>Once, at the end of runtime initialisation, while the state is still <see cref="UnitState.Spawning"/>.</summary>
    public event Action<UnitActor>? Initialized;

    /// <summary>Template data: seconds between death and the destruction of the unit's object.</summary>
    public float DeathCleanupDelay { get; set; } = 3f;

    /// <summary>Template data: seconds one trench jump (in or out) takes.</summary>
    public float TrenchJumpDuration { get; set; } = 1.2f;

    /// <summary>Template data: apex height of a trench jump above its start.</summary>
    public float TrenchJumpHeight { get; set; } = 0.8f;

    /// <summary>Template data: how far beyond the trench's edge an attack exit lands.</summary>
    public float TrenchExitLandingOffset { get; set; } = 0.35f;

    /// <summary>Scene reference: the battle the unit joins when it starts; set by whoever creates the unit.</summary>
    public BattleContext? Battle { get; set; }

    /// <summary>The unit definition; set by <see cref="Configure"/>.</summary>
    public UnitConfig Config => config ?? throw Failure("' must be configured by the spawn system before Start.");

    public UnitRuntimeStats Stats => stats;

    public UnitEffectState Effects => effects;

    public BattleSide Side => side;

    public bool IsAlive => initialized && state != UnitState.Dead;

    public Vector3 TargetPosition => Transform.Position;

    Transform? ICombatTarget.PositionTransform => Transform;

    public CombatLayer CombatLayer => Config.CombatLayer;

    public float DamageTakenMultiplier => effects.DamageTakenMultiplier;

    public DamageTypeMultipliers DamageMultipliers => Config.DamageMultipliers;

    public float CurrentHealth => currentHealth;

    public UnitState State => state;

    public ICombatTarget? CurrentTarget => currentTarget;

    /// <summary>The trench the unit occupies, from the start of its entry jump until it is released or ordered out.</summary>
    public IUnitTrench? CurrentTrench => currentTrench;

    public bool IsInitialized => initialized;

    public bool IsAttackSequenceInProgress => attackStage != AttackSequenceStage.Idle;

    public float EffectiveDamage => stats.Damage * effects.DamageDealtMultiplier;

    public float EffectiveAttackRange => stats.AttackRange * effects.AttackRangeMultiplier * globalAttackRangeMultiplier;

    /// <summary>The forward direction of the unit's side: +1 or -1 along x.</summary>
    internal float ForwardDirection => side.GetForwardDirection();

    internal bool IsExitingBattlefield => exitingBattlefield;

    internal bool IsRegistered => registered;

    /// <summary>The battle-wide factor on the unit's attack range, pushed in by the combat runtime.</summary>
    internal float GlobalAttackRangeMultiplier => globalAttackRangeMultiplier;

    /// <summary>Called by the deployment system right after instantiating the template, before the unit's first update; the last call wins.</summary>
    public void Configure(UnitConfig unitConfig, BattleSide battleSide, UnitRuntimeStats runtimeStats)
    {
        if (initialized)
        {
            throw new InvalidOperationException("UnitActor cannot be configured after runtime initialization.");
        }

        ArgumentNullException.ThrowIfNull(unitConfig);
        config = unitConfig;
        side = battleSide;
        stats = runtimeStats;
        configured = true;
    }

    /// <summary>
    /// Replaces the stats (auto-spawn upgrades). A live unit keeps its health fraction and the shots
    /// it already used from its magazine; a sequence that runs keeps its expected shot count.
    /// </summary>
    public void ApplyRuntimeStats(UnitRuntimeStats runtimeStats)
    {
        if (!initialized)
        {
            stats = runtimeStats;
            return;
        }

        var previousHealth = currentHealth;
        var previousMaximum = stats.MaxHealth;
        var previousMagazineSize = stats.ShotsBeforeReload;
        stats = runtimeStats;

        shotsRemainingBeforeReload = Math.Max(0, shotsRemainingBeforeReload + runtimeStats.ShotsBeforeReload - previousMagazineSize);
        if (attackStage == AttackSequenceStage.Idle && shotsRemainingBeforeReload <= 0)
        {
            // An idle unit with an empty magazine could never begin its next attack: refill it.
            // Inside a sequence the completion reloads it anyway.
            shotsRemainingBeforeReload = runtimeStats.ShotsBeforeReload;
        }

        currentHealth = previousHealth / previousMaximum * runtimeStats.MaxHealth;
        if (!FloatEquality.Approximately(previousHealth, currentHealth))
        {
            HealthChanged?.Invoke(new UnitHealthChange(this, previousHealth, currentHealth));
        }
    }

    /// <summary>Takes effect from the next range query on.</summary>
    public void SetGlobalAttackRangeMultiplier(float multiplier)
    {
        if (!(multiplier > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(multiplier), multiplier, "Global unit attack range multiplier must be greater than zero.");
        }

        globalAttackRangeMultiplier = multiplier;
    }

    internal void ApplyEffect(UnitEffectConfig effect, object source) => effects.Add(effect, source);

    internal bool RemoveEffect(UnitEffectConfig effect, object source) => effects.Remove(effect, source);

    /// <summary>Changes the state; the trench effect changes before <see cref="StateChanged"/> is raised.</summary>
    internal void SetState(UnitState nextState)
    {
        if (nextState == state)
        {
            return;
        }

        var previous = state;
        if (previous == UnitState.HoldingTrench)
        {
            RemoveTrenchEffect();
        }

        if (nextState == UnitState.HoldingTrench)
        {
            AddTrenchEffect();
        }

        state = nextState;
        StateChanged?.Invoke(new UnitStateChange(this, previous, nextState));
    }

    /// <summary>x moves forward along the side's direction; y and z stay.</summary>
    internal void Advance(float distance)
    {
        var position = Transform.Position;
        position.X += ForwardDirection * distance;
        Transform.Position = position;
    }

    internal void MoveTowardsX(float destinationX, float maxDistanceDelta)
    {
        var position = Transform.Position;
        var offset = destinationX - position.X;
        if (MathF.Abs(offset) > maxDistanceDelta)
        {
            position.X += offset < 0f ? -maxDistanceDelta : maxDistanceDelta;
        }
        else
        {
            position.X = destinationX;
        }

        Transform.Position = position;
    }

    /// <summary>Moves in the x-z plane only: the destination's height is ignored and the unit keeps its own.</summary>
    internal void MoveTowardsXZ(Vector3 destination, float maxDistanceDelta)
    {
        var position = Transform.Position;
        var goal = new Vector3(destination.X, position.Y, destination.Z);
        var offset = goal - position;
        if (offset == Vector3.Zero || (maxDistanceDelta >= 0f && offset.LengthSquared() <= maxDistanceDelta * maxDistanceDelta))
        {
            Transform.Position = goal;
            return;
        }

        Transform.Position = position + Vector3.Normalize(offset) * maxDistanceDelta;
    }

    /// <summary>Sends an air unit off the battlefield; the simulation despawns it beyond the bounds.</summary>
    internal void BeginExitFlight()
    {
        if (Config.CombatLayer != CombatLayer.Air)
        {
            throw Failure("' cannot begin an exit flight because it is not an air unit.");
        }

        if (exitingBattlefield)
        {
            throw Failure("' is already exiting the battlefield.");
        }

        exitingBattlefield = true;
        SetTarget(null);
    }

    /// <summary>
    /// Removes the unit without a death. The object goes at the end of the frame: until then the
    /// unit stays registered, alive and targetable.
    /// </summary>
    internal void Despawn()
    {
        SetTarget(null);
        StopMovementLoop();
        GameObject.Destroy(GameObject);
    }

    /// <summary>Freezes the unit where it is when gameplay stops; its state is kept and nothing ticks it afterwards.</summary>
    internal void StopForMatchEnd()
    {
        CancelAttackSequence();
        SetTarget(null);
        CancelTrenchExitDelay();
        CancelTrenchJump();
        StopMovementLoop();
    }

    /// <summary>Start-up on the unit's first update: initialise, register, then advance.</summary>
    protected override void Start()
    {
        if (!initialized)
        {
            InitializeRuntime();
        }

        Register();
        SetState(UnitState.Advancing);
    }

    /// <summary>The first enabling happens before start-up and does nothing; a live unit enabled again rejoins the battle.</summary>
    protected override void OnEnable()
    {
        if (!IsAlive)
        {
            return;
        }

        StartMovementLoop();
        Register();
    }

    /// <summary>Also runs when the object is destroyed.</summary>
    protected override void OnDisable()
    {
        CancelAttackSequence();

        // A unit waiting to jump out of a trench keeps its exit delay: it has already left the
        // trench's occupants, and on re-enabling it must still be able to jump out.
        if (currentTrench is { } trench)
        {
            trench.Release(this);
        }

        StopMovementLoop();
        Unregister();
        effects.Clear();
    }

    private void InitializeRuntime()
    {
        ValidateConfiguration();
        targetRefreshRemaining = 0f;
        currentHealth = stats.MaxHealth;
        shotsRemainingBeforeReload = stats.ShotsBeforeReload;
        initialized = true;
        StartMovementLoop();
        Initialized?.Invoke(this);
    }

    private void ValidateConfiguration()
    {
        if (!configured || config is null)
        {
            throw Failure("' must be configured by the spawn system before Start.");
        }

        config.Validate();
        if (!(TrenchJumpDuration > 0f) || !(TrenchJumpHeight > 0f) || !(TrenchExitLandingOffset > 0f))
        {
            throw Failure("' contains invalid trench jump settings.");
        }
    }

    private void Register()
    {
        if (registered)
        {
            return;
        }

        var battle = Battle is { IsDestroyed: false } live ? live : null;
        battleContext = battle ?? throw Failure("' requires an active BattleContext.");
        battle.RegisterTarget(this);
        registered = true;
    }

    private void Unregister()
    {
        if (!registered)
        {
            return;
        }

        var battle = battleContext;
        battleContext = null;
        registered = false;
        battle?.UnregisterTarget(this);
    }

    private void StartMovementLoop()
    {
        if (movementLoopPlaying || config is null || config.MovementLoopSound == SoundId.None)
        {
            return;
        }

        SoundManager.PlayLoop(config.MovementLoopSound, config.MovementLoopChannel, this);
        movementLoopPlaying = true;
    }

    private void StopMovementLoop()
    {
        if (!movementLoopPlaying)
        {
            return;
        }

        movementLoopPlaying = false;
        SoundManager.StopLoop(config!.MovementLoopChannel, this);
    }

    private void AddTrenchEffect()
    {
        if (currentTrench is null)
        {
            throw Failure("' cannot receive a trench effect without an occupied trench.");
        }

        var effect = currentTrench.Effect;
        effects.Add(effect, currentTrench);
        activeTrenchEffectSource = currentTrench;
        activeTrenchEffect = effect;
    }

    private void RemoveTrenchEffect()
    {
        if (activeTrenchEffectSource is null || activeTrenchEffect is null)
        {
            throw Failure("' left the trench hold state without an active trench effect.");
        }

        var source = activeTrenchEffectSource;
        var effect = activeTrenchEffect;
        activeTrenchEffectSource = null;
        activeTrenchEffect = null;
        effects.Remove(effect, source);
    }

    /// <summary>A failure that names the unit: "UnitActor '" + name + suffix.</summary>
    private InvalidOperationException Failure(string suffix) => new("UnitActor '" + Name + suffix);
}
