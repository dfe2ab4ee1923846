using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Progress;
using Korvane.Battle.Skills.PersistentAreas;
using Korvane.Battle.Skills.Targeted;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Engagement;

namespace Korvane.Battle.Runtime;

/// <summary>
/// The combat systems both game modes share, built in one fixed order and ticked in another. The
/// battle root builds exactly one while its scene wakes, steps it every running frame, stops it when
/// gameplay stops and disposes it with the scene. It owns every system it creates; the wagon, the
/// match configuration and the presenters it binds belong to the scene.
/// </summary>
public sealed class BattleCombatRuntime : IDisposable
{
    private readonly CombatEffectPresenter combatEffectPresenter;
    private readonly ShotTracePresenter? shotTracePresenter;
    private float unitAttackRangeMultiplier = 1f;

    public BattleCombatRuntime(
        BattleMatchConfig matchConfig,
        BattleWagonActor wagon,
        float wagonMinimumX,
        float wagonMaximumX,
        float battlefieldMinimumX,
        float battlefieldMaximumX,
        CombatEffectPresenter effectPresenter,
        ShotTracePresenter? tracePresenter = null)
    {
        ArgumentNullException.ThrowIfNull(matchConfig);
        ArgumentNullException.ThrowIfNull(wagon);
        if (!(wagonMinimumX < wagonMaximumX))
        {
            throw new ArgumentException("Wagon bounds must be ordered.");
        }

        ArgumentNullException.ThrowIfNull(effectPresenter);
        combatEffectPresenter = effectPresenter;

        Targets = new BattleTargetRegistry();
        Auras = new UnitAuraSystem(Targets);
        wagon.Initialize(wagonMinimumX, wagonMaximumX);
        Progress = new BattleProgressSystem(Targets, wagon, matchConfig.WagonPushRadius, matchConfig.WagonPushSpeedPerUnit, matchConfig.WagonMaximumPushSpeed);
        Damage = new DamageSystem();
        AreaDamage = new AreaDamageSystem(Targets, Damage);
        PersistentAreas = new PersistentAreaDamageSystem(Targets, AreaDamage);
        SequentialTargetDamage = new SequentialTargetDamageSystem(Targets, Damage);
        CombatEffects = new CombatEffectSystem(new ICombatEffectPayloadHandler[]
        {
            new DirectDamagePayloadHandler(Damage),
            new AreaDamagePayloadHandler(AreaDamage),
            new ForwardAreaDamagePayloadHandler(AreaDamage),
            new SpawnPersistentAreaDamagePayloadHandler(PersistentAreas),
            new SequentialTargetDamagePayloadHandler(SequentialTargetDamage),
        });
        Targeting = new TargetingSystem(Targets);
        Engagement = new UnitEngagementSystem(Targeting);
        AttackDeliveries = new AttackDeliverySystem(CombatEffects);
        Units = new UnitSimulationSystem(Targets, Engagement, AttackDeliveries, battlefieldMinimumX, battlefieldMaximumX);
        combatEffectPresenter.Initialize(CombatEffects, PersistentAreas, SequentialTargetDamage);

        // A bare field of the tests and benchmarks is watched by nobody, so it shows no traces.
        shotTracePresenter = tracePresenter;
        shotTracePresenter?.Initialize(AttackDeliveries);
    }

    public BattleTargetRegistry Targets { get; }

    public UnitAuraSystem Auras { get; }

    public TargetingSystem Targeting { get; }

    public DamageSystem Damage { get; }

    public AreaDamageSystem AreaDamage { get; }

    public CombatEffectSystem CombatEffects { get; }

    public PersistentAreaDamageSystem PersistentAreas { get; }

    public SequentialTargetDamageSystem SequentialTargetDamage { get; }

    public AttackDeliverySystem AttackDeliveries { get; }

    public UnitEngagementSystem Engagement { get; }

    public UnitSimulationSystem Units { get; }

    public BattleProgressSystem Progress { get; }

    /// <summary>The battle-wide factor on unit attack ranges (the creative tool changes it).</summary>
    public float UnitAttackRangeMultiplier => unitAttackRangeMultiplier;

    /// <summary>
    /// The combat step of a running frame: auras, then units, then the wagon (after the units have
    /// moved and fought), then what is in flight (landing after both).
    /// </summary>
    public void TickSimulation(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Simulation step cannot be negative.");
        }

        // Nothing moves farther than the units do in this step, so the sorted index holds for all of it.
        Targets.BeginIndexedStep(Units.GetStepMovementBound(deltaTime));
        try
        {
            Auras.Tick(deltaTime);
            Units.Tick(deltaTime);
            Progress.Tick(deltaTime);
            AttackDeliveries.Tick(deltaTime);
        }
        finally
        {
            // A failing system must not leave later queries reading a stale index.
            Targets.EndIndexedStep();
        }
    }

    /// <summary>
    /// The lingering effects of a running frame, after the mode runtime's tick so skills cast in
    /// the frame are already scheduled: areas first, then volleys.
    /// </summary>
    public void TickPersistentAreas(float deltaTime)
    {
        PersistentAreas.Tick(deltaTime);
        SequentialTargetDamage.Tick(deltaTime);
    }

    /// <summary>Units are also observed by the simulation and the auras, with the current range multiplier.</summary>
    public void RegisterTarget(ICombatTarget target)
    {
        Targets.Register(target);
        if (target is UnitActor unit)
        {
            unit.SetGlobalAttackRangeMultiplier(unitAttackRangeMultiplier);
            Units.Observe(unit);
            Auras.Observe(unit);
        }
    }

    public void UnregisterTarget(ICombatTarget target)
    {
        if (target is UnitActor unit)
        {
            Auras.Unobserve(unit);
            Units.Unobserve(unit);
        }

        Targets.Unregister(target);
    }

    /// <summary>Applies to every registered unit now and to every unit registered later; the same value again touches nothing.</summary>
    public void SetUnitAttackRangeMultiplier(float multiplier)
    {
        if (!(multiplier > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(multiplier), multiplier, "Unit attack range multiplier must be greater than zero.");
        }

        if (multiplier == unitAttackRangeMultiplier)
        {
            return;
        }

        unitAttackRangeMultiplier = multiplier;
        var units = Targets.Units;
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] is UnitActor unit)
            {
                unit.SetGlobalAttackRangeMultiplier(multiplier);
            }
        }
    }

    /// <summary>Drops what is in flight without effect, ends the lingering areas and volleys, and drops the auras' grants.</summary>
    public void ClearPending()
    {
        AttackDeliveries.Clear();
        PersistentAreas.Clear();
        SequentialTargetDamage.Clear();
        Auras.Clear();
    }

    /// <summary>Gameplay stops; harmless when repeated (a resolution start, the finish, disposal).</summary>
    public void Stop()
    {
        Units.Stop();
        ClearPending();
        shotTracePresenter?.ClearActive();
    }

    public void Dispose()
    {
        Stop();
        Units.Dispose();
        Auras.Dispose();
        combatEffectPresenter.Dispose();
        shotTracePresenter?.Dispose();
        Targets.Clear();
    }
}
