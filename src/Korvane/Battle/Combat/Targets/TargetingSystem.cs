using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Targets;

/// <summary>
/// The queries with which units and bunkers choose what to shoot. Each is one pass over one
/// registry list, keeps only running best values and allocates nothing. Candidates are visited in
/// registration order, so ties the rules leave open go to the earlier-registered target.
/// </summary>
public sealed class TargetingSystem
{
    private readonly BattleTargetRegistry registry;

    public TargetingSystem(BattleTargetRegistry registry)
    {
        this.registry = registry;
    }

    /// <summary>
    /// The target of a ranged or close-combat unit. A bunker in range wins over units unless the best
    /// in-range unit is strictly closer along x; in-range units are ranked by depth first, then x;
    /// with nothing in range, the closest enemy ahead (out of range), or none.
    /// </summary>
    public ICombatTarget? FindClosestEnemy(ICombatUnit seeker, float unitAttackRange)
    {
        RequireSeeker(seeker);
        if (!(unitAttackRange > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(unitAttackRange), unitAttackRange, "Unit attack range must be greater than zero.");
        }

        var side = seeker.Side;
        var forward = side.GetForwardDirection();
        var origin = seeker.TargetPosition;
        var allowedLayers = seeker.Config.AttackTargetLayers;

        ICombatTarget? closest = null;
        float closestDx = float.PositiveInfinity, closestDz = float.PositiveInfinity;
        ICombatTarget? bestUnit = null;
        float unitDx = float.PositiveInfinity, unitDz = float.PositiveInfinity;
        ICombatTarget? bestBunker = null;
        var bunkerDx = float.PositiveInfinity;

        var candidates = registry.GetTargets(side.GetOpponent());
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (!Qualifies(candidate, allowedLayers, origin.X, forward))
            {
                continue;
            }

            var position = candidate.TargetPosition;
            var dx = MathF.Abs(position.X - origin.X);
            var dz = MathF.Abs(position.Z - origin.Z);

            if (IsCloser(dx, dz, closestDx, closestDz))
            {
                closest = candidate;
                closestDx = dx;
                closestDz = dz;
            }

            var allowed = candidate is ICombatBunker bunker ? unitAttackRange + bunker.UnitAttackRangeBonus : unitAttackRange;
            if (dx > allowed)
            {
                continue;
            }

            if (candidate is ICombatUnit)
            {
                // Depth decides first, x distance second.
                if (IsCloser(dz, dx, unitDz, unitDx))
                {
                    bestUnit = candidate;
                    unitDx = dx;
                    unitDz = dz;
                }
            }
            else if (dx < bunkerDx)
            {
                bestBunker = candidate;
                bunkerDx = dx;
            }
        }

        if (bestBunker is not null && (bestUnit is null || bunkerDx <= unitDx))
        {
            return bestBunker;
        }

        return bestUnit ?? closest;
    }

    /// <summary>The closest enemy unit ahead along x, with no range limit; depth is ignored and the first met wins ties.</summary>
    public ICombatUnit? FindClosestEnemyUnit(ICombatTarget seeker, CombatLayerMask allowedLayers)
    {
        RequireSeeker(seeker);
        var side = seeker.Side;
        var forward = side.GetForwardDirection();
        var originX = seeker.TargetPosition.X;

        ICombatUnit? best = null;
        var bestDx = float.PositiveInfinity;
        var units = registry.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.Side == side || !Qualifies(unit, allowedLayers, originX, forward))
            {
                continue;
            }

            var dx = MathF.Abs(unit.TargetPosition.X - originX);
            if (dx < bestDx)
            {
                best = unit;
                bestDx = dx;
            }
        }

        return best;
    }

    /// <summary>The first enemy unit or bunker ahead of a bombing unit, with no range limit; nearer in depth breaks a tie.</summary>
    public ICombatTarget? FindFirstBombingTarget(ICombatUnit seeker)
    {
        RequireSeeker(seeker);
        var side = seeker.Side;
        var forward = side.GetForwardDirection();
        var origin = seeker.TargetPosition;
        var allowedLayers = seeker.Config.AttackTargetLayers;

        ICombatTarget? best = null;
        float bestAhead = float.PositiveInfinity, bestDz = float.PositiveInfinity;
        var candidates = registry.GetTargets(side.GetOpponent());
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (candidate is not (ICombatUnit or ICombatBunker) || !Qualifies(candidate, allowedLayers, origin.X, forward))
            {
                continue;
            }

            var position = candidate.TargetPosition;
            var ahead = forward * (position.X - origin.X);
            var dz = MathF.Abs(position.Z - origin.Z);
            if (IsCloser(ahead, dz, bestAhead, bestDz))
            {
                best = candidate;
                bestAhead = ahead;
                bestDz = dz;
            }
        }

        return best;
    }

    /// <summary>Available, on an allowed layer, and ahead: a target at exactly the seeker's x is ahead.</summary>
    private static bool Qualifies(ICombatTarget candidate, CombatLayerMask allowedLayers, float originX, float forward) =>
        CombatTargetUtility.IsAvailable(candidate)
        && allowedLayers.Contains(candidate.CombatLayer)
        && forward * (candidate.TargetPosition.X - originX) >= 0f;

    /// <summary>
    /// A smaller primary distance wins unless the two are approximately equal; then only a strictly
    /// smaller secondary distance does.
    /// </summary>
    private static bool IsCloser(float primary, float secondary, float bestPrimary, float bestSecondary)
    {
        if (FloatEquality.Approximately(primary, bestPrimary))
        {
            return secondary < bestSecondary;
        }

        return primary < bestPrimary;
    }

    private static void RequireSeeker(ICombatTarget? seeker)
    {
        if (seeker is null || seeker is Component { IsDestroyed: true })
        {
            throw new ArgumentNullException(nameof(seeker));
        }
    }
}
