using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Trenches;
using Korvane.Battle.Units;

namespace Korvane.Battle.AI;

/// <summary>
/// One bot-controlled side. Each running frame it sends the units holding a trench forward when
/// that trench has been safe long enough, is full enough and outweighs the enemy trenches ahead;
/// then it tells its planner whether it is defending a trench and where its attack front stands.
/// </summary>
public sealed class BattleBotController
{
    private readonly BattleSide side;
    private readonly IBattleBotActionPlanner actions;
    private readonly BattleTargetRegistry targets;
    private readonly IReadOnlyList<TrenchActor> trenchesLeftToRight;
    private readonly BattleBotConfig config;

    // Seconds each trench has stayed safe and held, by trench index.
    private readonly float[] safeAttackDurations;

    // Units this bot released to attack, kept while they are still on the move.
    private readonly HashSet<UnitActor> attackingUnits = new();
    private readonly List<UnitActor> attackRemovalBuffer = new();

    public BattleBotController(
        BattleSide side,
        IBattleBotActionPlanner actionPlanner,
        BattleTargetRegistry targets,
        IReadOnlyList<TrenchActor> trenchesLeftToRight,
        BattleBotConfig config)
    {
        this.side = side;
        actions = actionPlanner ?? throw new ArgumentNullException(nameof(actionPlanner));
        this.targets = targets ?? throw new ArgumentNullException(nameof(targets));
        this.trenchesLeftToRight = trenchesLeftToRight ?? throw new ArgumentNullException(nameof(trenchesLeftToRight));
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        ValidateConfiguration();
        safeAttackDurations = new float[trenchesLeftToRight.Count];
    }

    public BattleSide Side => side;

    /// <summary>Once per running frame, from the mode runtime.</summary>
    public void Tick(float deltaTime, bool unitCardsEnabledByBattle)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Bot delta time cannot be negative.");
        }

        PruneAttackingUnits();
        if (config.TrenchAttackOrders)
        {
            EvaluateTrenches(deltaTime);
        }

        var isDefending = TryGetDefensiveAnchor(out var defensiveAnchorX);
        var isAttacking = TryGetAttackFront(out var attackFrontX);
        actions.Tick(deltaTime, unitCardsEnabledByBattle, isDefending, defensiveAnchorX, isAttacking, attackFrontX);
    }

    /// <summary>The moving states: an enemy in one is a threat, and an attacker in one is still attacking.</summary>
    private static bool IsActiveAttackState(UnitState state) =>
        state is UnitState.Advancing or UnitState.Engaging or UnitState.ExitingTrench or UnitState.PreparingTrenchExit;

    private static bool IsMovingThreat(UnitState state) => IsActiveAttackState(state);

    private void ValidateConfiguration()
    {
        if (side is not (BattleSide.LeftPlayer or BattleSide.RightPlayer))
        {
            throw BattleSideExtensions.UnknownSide(side);
        }

        for (var i = 0; i < trenchesLeftToRight.Count; i++)
        {
            var trench = trenchesLeftToRight[i] ?? throw new InvalidOperationException("Battle bot trench collection contains a null entry.");
            if (i > 0 && !(trench.HorizontalCenter > trenchesLeftToRight[i - 1].HorizontalCenter))
            {
                throw new InvalidOperationException("Battle bot trenches must be ordered from leftmost to rightmost.");
            }
        }

        // Written as the ranges that work, so a value that is not a number fails too.
        var valid = config.MinimumAttackFillRatio > 0f && config.MinimumAttackFillRatio <= 1f
            && config.AttackStrengthAdvantage >= 1f
            && config.ForwardTrenchWeightFalloff > 0f && config.ForwardTrenchWeightFalloff <= 1f
            && config.MovingThreatDetectionDistance > 0f
            && config.SafeAttackConfirmationDuration >= 0f
            && config.MaximumHealTargetHealthRatio > 0f && config.MaximumHealTargetHealthRatio < 1f;
        if (!valid)
        {
            throw new InvalidOperationException("BattleBotConfig '" + config.Name + "' contains invalid values.");
        }
    }

    private void PruneAttackingUnits()
    {
        attackRemovalBuffer.Clear();
        foreach (var unit in attackingUnits)
        {
            if (!CombatTargetUtility.IsAvailable(unit) || !IsActiveAttackState(unit.State))
            {
                attackRemovalBuffer.Add(unit);
            }
        }

        for (var i = 0; i < attackRemovalBuffer.Count; i++)
        {
            attackingUnits.Remove(attackRemovalBuffer[i]);
        }

        attackRemovalBuffer.Clear();
    }

    /// <summary>From the front-most trench back; an attack from one trench does not stop those behind it.</summary>
    private void EvaluateTrenches(float deltaTime)
    {
        var forwardDirection = side.GetForwardDirection();
        var count = trenchesLeftToRight.Count;
        for (var step = 0; step < count; step++)
        {
            var trenchIndex = forwardDirection > 0f ? count - 1 - step : step;
            EvaluateTrench(trenchIndex, forwardDirection, deltaTime);
        }
    }

    private void EvaluateTrench(int trenchIndex, float forwardDirection, float deltaTime)
    {
        var trench = trenchesLeftToRight[trenchIndex];
        if (!trench.IsOwnedBy(side) || trench.OccupantCount == 0 || HasMovingEnemyThreatAhead(trench, forwardDirection))
        {
            safeAttackDurations[trenchIndex] = 0f;
            return;
        }

        // Waiting for occupants or for strength keeps the timer running.
        safeAttackDurations[trenchIndex] += deltaTime;
        if (safeAttackDurations[trenchIndex] < config.SafeAttackConfirmationDuration)
        {
            return;
        }

        var requiredOccupants = (int)MathF.Ceiling(config.MinimumAttackFillRatio * trench.Capacity);
        if (trench.OccupantCount < requiredOccupants)
        {
            return;
        }

        var own = CalculateTrenchStrength(trench, side, includeTrenchProtection: false);
        var enemy = CalculateWeightedEnemyStrengthAhead(trenchIndex, forwardDirection);
        if (own < enemy * config.AttackStrengthAdvantage)
        {
            return;
        }

        safeAttackDurations[trenchIndex] = 0f;
        TrackAttackingUnits(trench);
        trench.ReleaseAllForAttack(side);
    }

    /// <summary>A live enemy ground unit on the move from the trench line up to the detection distance ahead, both ends included.</summary>
    private bool HasMovingEnemyThreatAhead(TrenchActor trench, float forwardDirection)
    {
        var enemies = targets.GetTargets(side.GetOpponent());
        var trenchX = trench.HorizontalCenter;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is not UnitActor unit
                || !CombatTargetUtility.IsAvailable(unit)
                || unit.CombatLayer != CombatLayer.Ground
                || !IsMovingThreat(unit.State))
            {
                continue;
            }

            var ahead = (unit.TargetPosition.X - trenchX) * forwardDirection;
            if (ahead >= 0f && ahead <= config.MovingThreatDetectionDistance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Health times damage per magazine over the side's live occupants; with protection a holding
    /// occupant's health counts as what the trench lets through (a trench halving damage doubles it).
    /// </summary>
    private static float CalculateTrenchStrength(TrenchActor trench, BattleSide evaluatedSide, bool includeTrenchProtection)
    {
        var occupants = trench.Occupants;
        var strength = 0f;
        for (var i = 0; i < occupants.Count; i++)
        {
            var unit = occupants[i];
            if (!unit.IsAlive || unit.Side != evaluatedSide)
            {
                continue;
            }

            var health = unit.CurrentHealth;
            if (includeTrenchProtection && unit.State == UnitState.HoldingTrench)
            {
                health /= trench.DamageTakenMultiplier;
            }

            strength += health * (unit.EffectiveDamage * unit.Stats.ShotsBeforeReload);
        }

        return strength;
    }

    /// <summary>The enemy trenches ahead weighted 1, falloff, falloff squared, ...; enemies outside trenches do not count.</summary>
    private float CalculateWeightedEnemyStrengthAhead(int trenchIndex, float forwardDirection)
    {
        var opponent = side.GetOpponent();
        var step = forwardDirection > 0f ? 1 : -1;
        var weight = 1f;
        var sum = 0f;
        for (var i = trenchIndex + step; i >= 0 && i < trenchesLeftToRight.Count; i += step)
        {
            sum += weight * CalculateTrenchStrength(trenchesLeftToRight[i], opponent, includeTrenchProtection: true);
            weight *= config.ForwardTrenchWeightFalloff;
        }

        return sum;
    }

    private void TrackAttackingUnits(TrenchActor trench)
    {
        var occupants = trench.Occupants;
        for (var i = 0; i < occupants.Count; i++)
        {
            var unit = occupants[i];
            if (unit.IsAlive && unit.Side == side)
            {
                attackingUnits.Add(unit);
            }
        }
    }

    /// <summary>The front-most own trench with a moving threat ahead.</summary>
    private bool TryGetDefensiveAnchor(out float defensiveAnchorX)
    {
        var forwardDirection = side.GetForwardDirection();
        var count = trenchesLeftToRight.Count;
        for (var step = 0; step < count; step++)
        {
            var trench = trenchesLeftToRight[forwardDirection > 0f ? count - 1 - step : step];
            if (trench.IsOwnedBy(side) && HasMovingEnemyThreatAhead(trench, forwardDirection))
            {
                defensiveAnchorX = trench.HorizontalCenter;
                return true;
            }
        }

        defensiveAnchorX = 0f;
        return false;
    }

    /// <summary>The attacker furthest forward; the first found wins a tie.</summary>
    private bool TryGetAttackFront(out float attackFrontX)
    {
        var forwardDirection = side.GetForwardDirection();
        var found = false;
        var best = 0f;
        attackFrontX = 0f;
        foreach (var unit in attackingUnits)
        {
            var x = unit.TargetPosition.X;
            if (!found || x * forwardDirection > best)
            {
                found = true;
                best = x * forwardDirection;
                attackFrontX = x;
            }
        }

        return found;
    }
}
