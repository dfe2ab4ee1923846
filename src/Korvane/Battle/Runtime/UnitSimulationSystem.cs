using System.Diagnostics.CodeAnalysis;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Engagement;

namespace Korvane.Battle.Runtime;

/// <summary>
/// The per-step driver of every unit: target refresh, trench jumps and exit delays, attack
/// sequences, movement, and the despawning of air units that left the battlefield. It also turns
/// every accepted shot of an observed unit into an attack delivery. Units have no per-frame
/// callback of their own; this is the only thing that moves them.
/// </summary>
public sealed class UnitSimulationSystem : IDisposable
{
    // Farther than a unit's trench jump carries it along x in one step.
    private const float TrenchJumpAllowance = 1f;

    private readonly BattleTargetRegistry registry;
    private readonly UnitEngagementSystem engagement;
    private readonly AttackDeliverySystem attackDelivery;
    private readonly float battlefieldMinimumX;
    private readonly float battlefieldMaximumX;
    private readonly HashSet<UnitActor> observedUnits = new();
    private readonly List<UnitActor> stopBuffer = new();

    // Made once, so observing a unit allocates nothing beyond the subscription.
    private readonly Action<UnitShot> shotHandler;

    public UnitSimulationSystem(
        BattleTargetRegistry registry,
        UnitEngagementSystem engagement,
        AttackDeliverySystem attackDelivery,
        float battlefieldMinimumX,
        float battlefieldMaximumX)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(engagement);
        ArgumentNullException.ThrowIfNull(attackDelivery);
        if (!(battlefieldMinimumX < battlefieldMaximumX))
        {
            throw new ArgumentException("Battlefield horizontal bounds must be ordered.");
        }

        this.registry = registry;
        this.engagement = engagement;
        this.attackDelivery = attackDelivery;
        this.battlefieldMinimumX = battlefieldMinimumX;
        this.battlefieldMaximumX = battlefieldMaximumX;
        shotHandler = HandleShot;
    }

    /// <summary>How many units' shots this system delivers.</summary>
    public int ObservedCount => observedUnits.Count;

    /// <summary>Starts delivering the unit's shots; called when the unit registers.</summary>
    public void Observe(UnitActor unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!observedUnits.Add(unit))
        {
            throw new InvalidOperationException("UnitActor '" + unit.Name + "' is already observed by unit simulation.");
        }

        unit.Shot += shotHandler;
    }

    /// <summary>Nothing for a unit that is not observed.</summary>
    public void Unobserve(UnitActor? unit)
    {
        if (unit is null || !observedUnits.Remove(unit))
        {
            return;
        }

        unit.Shot -= shotHandler;
    }

    /// <summary>
    /// Ticks every registered, initialised and living unit, from the last registered to the first,
    /// then drops the dead and destroyed from the registry. Units that die during the step stay
    /// listed, and unavailable, until that clean-up.
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Simulation step cannot be negative.");
        }

        TickUnits(registry.Units, deltaTime);
        registry.RemoveUnavailableTargets();
    }

    /// <summary>
    /// How far any unit may move along x during one step: the fastest unit's speed step, plus room
    /// for a trench jump, which covers its short distance over more than a second.
    /// </summary>
    internal float GetStepMovementBound(float deltaTime)
    {
        var fastest = 0f;
        var units = registry.Units;
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] is UnitActor unit)
            {
                fastest = MathF.Max(fastest, unit.Stats.MovementSpeed);
            }
        }

        return TrenchJumpAllowance + (fastest * deltaTime);
    }

    private void TickUnits(IReadOnlyList<ICombatUnit> units, float deltaTime)
    {
        for (var i = units.Count - 1; i >= 0; i--)
        {
            // A unit's tick may take others out of the list (a disabled object unregisters at once).
            if (i >= units.Count)
            {
                continue;
            }

            if (units[i] is UnitActor { IsDestroyed: false, IsInitialized: true } unit && unit.State != UnitState.Dead)
            {
                TickUnit(unit, deltaTime);
            }
        }
    }

    /// <summary>Freezes every observed live unit where it stands; called when gameplay stops.</summary>
    public void Stop()
    {
        // Stopping raises unit events; their handlers must not change the set under the loop.
        stopBuffer.Clear();
        stopBuffer.AddRange(observedUnits);
        foreach (var unit in stopBuffer)
        {
            if (!unit.IsDestroyed && unit.IsInitialized && unit.State != UnitState.Dead)
            {
                unit.StopForMatchEnd();
            }
        }

        stopBuffer.Clear();
    }

    public void Dispose()
    {
        foreach (var unit in observedUnits)
        {
            unit.Shot -= shotHandler;
        }

        observedUnits.Clear();
    }

    /// <summary>One unit's step: its timers, then the first of flying off, a trench move, its attack sequence or its engagement.</summary>
    private void TickUnit(UnitActor unit, float deltaTime)
    {
        unit.TickTimers(deltaTime);
        if (HasFlownOffBattlefield(unit))
        {
            unit.Despawn();
            return;
        }

        if (TickTrenchMove(unit, deltaTime))
        {
            return;
        }

        // Also while an interrupted sequence is being finished: only the handler moves the unit.
        if (unit.IsAttackSequenceInProgress)
        {
            engagement.TickAttackSequence(unit, deltaTime);
            return;
        }

        var speedStep = unit.Stats.MovementSpeed * deltaTime;
        if (unit.IsExitingBattlefield)
        {
            unit.ResetAiming();
            Advance(unit, speedStep);
            return;
        }

        TickEngagement(unit, speedStep);
    }

    private bool HasFlownOffBattlefield(UnitActor unit)
    {
        if (unit.Config.CombatLayer != CombatLayer.Air)
        {
            return false;
        }

        var x = unit.TargetPosition.X;
        return x < battlefieldMinimumX || x > battlefieldMaximumX;
    }

    /// <summary>A jump into or out of a trench, or the wait before leaving one, takes the unit's whole step.</summary>
    private static bool TickTrenchMove(UnitActor unit, float deltaTime)
    {
        switch (unit.State)
        {
            case UnitState.EnteringTrench:
            case UnitState.ExitingTrench:
                unit.TickTrenchJump(deltaTime);
                return true;
            case UnitState.PreparingTrenchExit:
                unit.TickTrenchExitDelay(deltaTime);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Attacks the unit's target from where it stands, or closes in on it, or advances when it has
    /// none; a unit in a trench holds it instead of moving.
    /// </summary>
    private void TickEngagement(UnitActor unit, float speedStep)
    {
        var holdsTrench = unit.CurrentTrench is not null;
        var target = RefreshTarget(unit);
        if (!IsValidEnemy(unit, target))
        {
            unit.ResetAiming();
            if (!holdsTrench)
            {
                Advance(unit, speedStep);
            }

            return;
        }

        if (engagement.IsInAttackPosition(unit, target))
        {
            if (!holdsTrench)
            {
                unit.SetState(UnitState.Engaging);
            }

            unit.BeginAttackSequence(target, engagement.CommitsAttackSequence(unit));
            return;
        }

        unit.ResetAiming();
        if (!holdsTrench)
        {
            unit.SetState(UnitState.Advancing);
            engagement.MoveTowardsAttackPosition(unit, target, speedStep);
        }
    }

    /// <summary>The unit's target, chosen again when it is no longer a valid enemy or its refresh is due.</summary>
    private ICombatTarget? RefreshTarget(UnitActor unit)
    {
        var target = unit.CurrentTarget;
        if (!IsValidEnemy(unit, target) || unit.TargetRefreshRemaining <= 0f)
        {
            target = engagement.FindTarget(unit);
            unit.SetTarget(target);
            unit.ResetTargetRefresh();
        }

        return target;
    }

    private static void Advance(UnitActor unit, float speedStep)
    {
        unit.SetState(UnitState.Advancing);
        unit.Advance(speedStep);
    }

    /// <summary>Available, of the other side, on a layer the unit attacks, and not behind it along x.</summary>
    private static bool IsValidEnemy(UnitActor unit, [NotNullWhen(true)] ICombatTarget? target) =>
        CombatTargetUtility.IsAvailable(target)
        && target.Side != unit.Side
        && unit.Config.AttackTargetLayers.Contains(target.CombatLayer)
        && (target.TargetPosition.X - unit.TargetPosition.X) * unit.ForwardDirection >= 0f;

    /// <summary>Runs inside the unit's shot report, so an immediate hit lands before the unit decides whether to interrupt.</summary>
    private void HandleShot(UnitShot shot)
    {
        attackDelivery.Deliver(shot.Unit, shot.Target, engagement.GetCurrentAttackRange(shot.Unit, shot.Target), shot.Channel);
        engagement.OnShotDelivered(shot.Unit);
    }
}
