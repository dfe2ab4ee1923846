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
/// the units, not with their pairs. The candidates met there are judged at their current positions
/// and in registration order (<see cref="IndexedCandidates"/>), so the answers are those of a full
/// pass over the registry, which is what queries do where there is no index.
/// </remarks>
public sealed class TargetingSystem
{
    private readonly BattleTargetRegistry registry;

    // Reused by every indexed query, so a query allocates nothing.
    private readonly IndexedCandidates nearby = new();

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

        // Every candidate in range of a unit or a bunker is within the reach, so the in-range choices are complete too.
        if (registry.GetFront(opponent) is { } front
            && nearby.TryGather(front, candidates, search.Origin.X, search.Forward, search.AllowedLayers, unitsAndBunkersOnly: false, unitAttackRange + front.MaximumBunkerBonus))
        {
            for (var n = 0; n < nearby.Count; n++)
            {
                search.Consider(candidates[nearby.IndexAt(n)]);
            }
        }
        else
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                search.Consider(candidates[i]);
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
        if (registry.GetFront(opponent) is { } front
            && nearby.TryGather(front, candidates, search.Origin.X, search.Forward, search.AllowedLayers, unitsAndBunkersOnly: true, reach: 0f))
        {
            for (var n = 0; n < nearby.Count; n++)
            {
                search.Consider(candidates[nearby.IndexAt(n)]);
            }
        }
        else
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                search.Consider(candidates[i]);
            }
        }

        return search.Result;
    }

    /// <summary>Available, on an allowed layer, and ahead: a target at exactly the seeker's x is ahead.</summary>
    internal static bool Qualifies(ICombatTarget candidate, CombatLayerMask allowedLayers, float originX, float forward) =>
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

    /// <summary>The running best values of <see cref="FindClosestEnemy"/>, offered candidates in registration order.</summary>
    private struct ClosestEnemySearch
    {
        public readonly System.Numerics.Vector3 Origin;
        public readonly float Forward;
        public readonly CombatLayerMask AllowedLayers;
        private readonly float unitAttackRange;
        private ICombatTarget? closest;
        private float closestDx;
        private float closestDz;
        private ICombatTarget? bestUnit;
        private float unitDx;
        private float unitDz;
        private ICombatTarget? bestBunker;
        private float bunkerDx;

        public ClosestEnemySearch(System.Numerics.Vector3 origin, float forward, CombatLayerMask allowedLayers, float unitAttackRange)
        {
            Origin = origin;
            Forward = forward;
            AllowedLayers = allowedLayers;
            this.unitAttackRange = unitAttackRange;
            closest = null;
            closestDx = float.PositiveInfinity;
            closestDz = float.PositiveInfinity;
            bestUnit = null;
            unitDx = float.PositiveInfinity;
            unitDz = float.PositiveInfinity;
            bestBunker = null;
            bunkerDx = float.PositiveInfinity;
        }

        public readonly ICombatTarget? Result =>
            bestBunker is not null && (bestUnit is null || bunkerDx <= unitDx) ? bestBunker : bestUnit ?? closest;

        /// <summary>Ties left open keep the choice made first, so the first met in registration order wins them.</summary>
        public void Consider(ICombatTarget candidate)
        {
            if (!Qualifies(candidate, AllowedLayers, Origin.X, Forward))
            {
                return;
            }

            var position = candidate.TargetPosition;
            var dx = MathF.Abs(position.X - Origin.X);
            var dz = MathF.Abs(position.Z - Origin.Z);

            if (IsCloser(dx, dz, closestDx, closestDz))
            {
                closest = candidate;
                closestDx = dx;
                closestDz = dz;
            }

            var allowed = candidate is ICombatBunker bunker ? unitAttackRange + bunker.UnitAttackRangeBonus : unitAttackRange;
            if (dx > allowed)
            {
                return;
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
    }

    /// <summary>The running best values of <see cref="FindFirstBombingTarget"/>, offered candidates in registration order.</summary>
    private struct BombingTargetSearch
    {
        public readonly System.Numerics.Vector3 Origin;
        public readonly float Forward;
        public readonly CombatLayerMask AllowedLayers;
        private ICombatTarget? best;
        private float bestAhead;
        private float bestDz;

        public BombingTargetSearch(System.Numerics.Vector3 origin, float forward, CombatLayerMask allowedLayers)
        {
            Origin = origin;
            Forward = forward;
            AllowedLayers = allowedLayers;
            best = null;
            bestAhead = float.PositiveInfinity;
            bestDz = float.PositiveInfinity;
        }

        public readonly ICombatTarget? Result => best;

        public void Consider(ICombatTarget candidate)
        {
            if (candidate is not (ICombatUnit or ICombatBunker) || !Qualifies(candidate, AllowedLayers, Origin.X, Forward))
            {
                return;
            }

            var position = candidate.TargetPosition;
            var ahead = Forward * (position.X - Origin.X);
            var dz = MathF.Abs(position.Z - Origin.Z);
            if (IsCloser(ahead, dz, bestAhead, bestDz))
            {
                best = candidate;
                bestAhead = ahead;
                bestDz = dz;
            }
        }
    }
}
