using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Targets;

/// <summary>
/// The queries with which units and bunkers choose what to shoot. Each keeps only running best
/// values and allocates nothing. Ties the rules leave open go to the earlier-registered target.
/// </summary>
/// <remarks>
/// During a combat step the registry holds both sides sorted along x (<see cref="TargetFrontIndex"/>),
/// so a query only visits the stretch of the front it can reach and the cost of a step grows with
/// the units, not with their pairs. Every candidate is still judged at its current position, so
/// the answers are those of a full pass over the registry, which is what queries do outside a step.
/// </remarks>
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
        var search = new ClosestEnemySearch(seeker.TargetPosition, side.GetForwardDirection(), seeker.Config.AttackTargetLayers, unitAttackRange);
        var opponent = side.GetOpponent();
        var candidates = registry.GetTargets(opponent);
        if (registry.GetFront(opponent) is { } front)
        {
            var reach = unitAttackRange + front.MaximumBunkerBonus;
            var step = search.Forward > 0f ? 1 : -1;
            for (var position = front.Start(search.Origin.X, search.Forward); front.Contains(position); position += step)
            {
                if (front.IsBeyond(position, search.Origin.X, search.Forward, MathF.Max(reach, search.ClosestDx)))
                {
                    break;
                }

                var index = front.IndexAt(position);
                search.Consider(candidates[index], index);
            }
        }
        else
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                search.Consider(candidates[i], i);
            }
        }

        return search.Result;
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
        var search = new BombingTargetSearch(seeker.TargetPosition, side.GetForwardDirection(), seeker.Config.AttackTargetLayers);
        var opponent = side.GetOpponent();
        var candidates = registry.GetTargets(opponent);
        if (registry.GetFront(opponent) is { } front)
        {
            var step = search.Forward > 0f ? 1 : -1;
            for (var position = front.Start(search.Origin.X, search.Forward); front.Contains(position); position += step)
            {
                if (front.IsBeyond(position, search.Origin.X, search.Forward, search.BestAhead))
                {
                    break;
                }

                var index = front.IndexAt(position);
                search.Consider(candidates[index], index);
            }
        }
        else
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                search.Consider(candidates[i], i);
            }
        }

        return search.Result;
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

    /// <summary>
    /// Whether a candidate replaces the best so far: it is closer, or neither is closer and it was
    /// registered earlier (which only happens when candidates are not visited in registration order).
    /// </summary>
    private static bool Beats(float primary, float secondary, int order, float bestPrimary, float bestSecondary, int bestOrder) =>
        IsCloser(primary, secondary, bestPrimary, bestSecondary)
        || (order < bestOrder && !IsCloser(bestPrimary, bestSecondary, primary, secondary));

    private static void RequireSeeker(ICombatTarget? seeker)
    {
        if (seeker is null || seeker is Component { IsDestroyed: true })
        {
            throw new ArgumentNullException(nameof(seeker));
        }
    }

    /// <summary>The running best values of <see cref="FindClosestEnemy"/>.</summary>
    private struct ClosestEnemySearch
    {
        public readonly System.Numerics.Vector3 Origin;
        public readonly float Forward;
        public float ClosestDx;
        private readonly CombatLayerMask allowedLayers;
        private readonly float unitAttackRange;
        private ICombatTarget? closest;
        private float closestDz;
        private int closestOrder;
        private ICombatTarget? bestUnit;
        private float unitDx;
        private float unitDz;
        private int unitOrder;
        private ICombatTarget? bestBunker;
        private float bunkerDx;
        private int bunkerOrder;

        public ClosestEnemySearch(System.Numerics.Vector3 origin, float forward, CombatLayerMask allowedLayers, float unitAttackRange)
        {
            Origin = origin;
            Forward = forward;
            this.allowedLayers = allowedLayers;
            this.unitAttackRange = unitAttackRange;
            closest = null;
            ClosestDx = float.PositiveInfinity;
            closestDz = float.PositiveInfinity;
            closestOrder = int.MaxValue;
            bestUnit = null;
            unitDx = float.PositiveInfinity;
            unitDz = float.PositiveInfinity;
            unitOrder = int.MaxValue;
            bestBunker = null;
            bunkerDx = float.PositiveInfinity;
            bunkerOrder = int.MaxValue;
        }

        public readonly ICombatTarget? Result =>
            bestBunker is not null && (bestUnit is null || bunkerDx <= unitDx) ? bestBunker : bestUnit ?? closest;

        public void Consider(ICombatTarget candidate, int order)
        {
            if (!Qualifies(candidate, allowedLayers, Origin.X, Forward))
            {
                return;
            }

            var position = candidate.TargetPosition;
            var dx = MathF.Abs(position.X - Origin.X);
            var dz = MathF.Abs(position.Z - Origin.Z);

            if (Beats(dx, dz, order, ClosestDx, closestDz, closestOrder))
            {
                closest = candidate;
                ClosestDx = dx;
                closestDz = dz;
                closestOrder = order;
            }

            var allowed = candidate is ICombatBunker bunker ? unitAttackRange + bunker.UnitAttackRangeBonus : unitAttackRange;
            if (dx > allowed)
            {
                return;
            }

            if (candidate is ICombatUnit)
            {
                // Depth decides first, x distance second.
                if (Beats(dz, dx, order, unitDz, unitDx, unitOrder))
                {
                    bestUnit = candidate;
                    unitDx = dx;
                    unitDz = dz;
                    unitOrder = order;
                }
            }
            else if (dx < bunkerDx || (dx == bunkerDx && order < bunkerOrder))
            {
                bestBunker = candidate;
                bunkerDx = dx;
                bunkerOrder = order;
            }
        }
    }

    /// <summary>The running best values of <see cref="FindFirstBombingTarget"/>.</summary>
    private struct BombingTargetSearch
    {
        public readonly System.Numerics.Vector3 Origin;
        public readonly float Forward;
        public float BestAhead;
        private readonly CombatLayerMask allowedLayers;
        private ICombatTarget? best;
        private float bestDz;
        private int bestOrder;

        public BombingTargetSearch(System.Numerics.Vector3 origin, float forward, CombatLayerMask allowedLayers)
        {
            Origin = origin;
            Forward = forward;
            this.allowedLayers = allowedLayers;
            best = null;
            BestAhead = float.PositiveInfinity;
            bestDz = float.PositiveInfinity;
            bestOrder = int.MaxValue;
        }

        public readonly ICombatTarget? Result => best;

        public void Consider(ICombatTarget candidate, int order)
        {
            if (candidate is not (ICombatUnit or ICombatBunker) || !Qualifies(candidate, allowedLayers, Origin.X, Forward))
            {
                return;
            }

            var position = candidate.TargetPosition;
            var ahead = Forward * (position.X - Origin.X);
            var dz = MathF.Abs(position.Z - Origin.Z);
            if (Beats(ahead, dz, order, BestAhead, bestDz, bestOrder))
            {
                best = candidate;
                BestAhead = ahead;
                bestDz = dz;
                bestOrder = order;
            }
        }
    }
}
