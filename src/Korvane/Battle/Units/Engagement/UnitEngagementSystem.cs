using System.Numerics;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;

namespace Korvane.Battle.Units.Engagement;

/// <summary>
/// Answers the engagement questions of the unit simulation by handing each to the handler that
/// serves the exact type of the unit's engagement profile. One per battle; the handlers keep no
/// state, so one instance of each serves every unit.
/// </summary>
public sealed class UnitEngagementSystem
{
    private readonly TargetingSystem targeting;
    private readonly Dictionary<Type, IUnitEngagementHandler> handlers = new(4);

    public UnitEngagementSystem(TargetingSystem targeting)
    {
        ArgumentNullException.ThrowIfNull(targeting);
        this.targeting = targeting;
        Register(new LaneRangedEngagementHandler());
        Register(new AdvancingRangedEngagementHandler());
        Register(new ClosePursuitEngagementHandler());
        Register(new BombingRunEngagementHandler());
    }

    /// <summary>The unit's target by its profile; selection uses the range without a target (the query adds the bunker bonus itself).</summary>
    public ICombatTarget? FindTarget(UnitActor unit)
    {
        var config = GetConfig(unit);
        return GetHandler(config).FindTarget(config, unit, targeting, GetAllowedHorizontalRange(unit, null, config));
    }

    public bool IsInAttackPosition(UnitActor unit, ICombatTarget target)
    {
        var config = GetConfig(unit);
        return GetHandler(config).IsInAttackPosition(config, unit, target, GetAllowedHorizontalRange(unit, target, config));
    }

    public void MoveTowardsAttackPosition(UnitActor unit, ICombatTarget target, float maxDistanceDelta)
    {
        var config = GetConfig(unit);
        GetHandler(config).MoveTowardsAttackPosition(config, unit, target, GetAllowedHorizontalRange(unit, target, config), maxDistanceDelta);
    }

    public bool CommitsAttackSequence(UnitActor unit)
    {
        var config = GetConfig(unit);
        return GetHandler(config).CommitsAttackSequence(config);
    }

    public void TickAttackSequence(UnitActor unit, float deltaTime)
    {
        var config = GetConfig(unit);
        GetHandler(config).TickAttackSequence(config, unit, deltaTime);
    }

    public void OnShotDelivered(UnitActor unit)
    {
        var config = GetConfig(unit);
        GetHandler(config).OnShotDelivered(config, unit);
    }

    /// <summary>The range a shot at this target is delivered with.</summary>
    public float GetCurrentAttackRange(UnitActor unit, ICombatTarget target) =>
        GetAllowedHorizontalRange(unit, target, GetConfig(unit));

    private static UnitEngagementConfig GetConfig(UnitActor unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return unit.Config.EngagementProfile
            ?? throw new InvalidOperationException("UnitConfig '" + unit.Config.Name + "' requires an engagement profile.");
    }

    /// <summary>
    /// The unit's effective range, plus the profile's aim bonus once aimed, plus the bunker's bonus
    /// against a bunker. The aim bonus keeps a target that has been fired at a little beyond the
    /// range at which the unit opened fire.
    /// </summary>
    private static float GetAllowedHorizontalRange(UnitActor unit, ICombatTarget? target, UnitEngagementConfig config)
    {
        var range = unit.EffectiveAttackRange;
        if (unit.HasEstablishedAim)
        {
            range += config.EstablishedAimRangeBonus;
        }

        if (target is ICombatBunker bunker)
        {
            range += bunker.UnitAttackRangeBonus;
        }

        return range;
    }

    private void Register(IUnitEngagementHandler handler)
    {
        if (!handlers.TryAdd(handler.ConfigType, handler))
        {
            throw new InvalidOperationException("A unit engagement handler is already registered for " + handler.ConfigType.Name + ".");
        }
    }

    /// <summary>Exact type only: a profile derived from one of the four has no handler.</summary>
    private IUnitEngagementHandler GetHandler(UnitEngagementConfig config)
    {
        var type = config.GetType();
        return handlers.TryGetValue(type, out var handler)
            ? handler
            : throw new InvalidOperationException("No unit engagement handler is registered for " + type.Name + ".");
    }
}

/// <summary>How units of one engagement profile type choose, approach and fight their targets.</summary>
public interface IUnitEngagementHandler
{
    /// <summary>The exact profile type the handler serves.</summary>
    Type ConfigType { get; }

    ICombatTarget? FindTarget(UnitEngagementConfig config, UnitActor unit, TargetingSystem targeting, float selectionRange);

    bool IsInAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange);

    void MoveTowardsAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange, float maxDistanceDelta);

    bool CommitsAttackSequence(UnitEngagementConfig config);

    void TickAttackSequence(UnitEngagementConfig config, UnitActor unit, float deltaTime);

    void OnShotDelivered(UnitEngagementConfig config, UnitActor unit);
}

/// <summary>Shoots at any distance up to its range along x, walking straight towards its target until in range.</summary>
public sealed class LaneRangedEngagementHandler : IUnitEngagementHandler
{
    public Type ConfigType => typeof(LaneRangedEngagementConfig);

    public ICombatTarget? FindTarget(UnitEngagementConfig config, UnitActor unit, TargetingSystem targeting, float selectionRange) =>
        targeting.FindClosestEnemy(unit, selectionRange);

    public bool IsInAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange) =>
        MathF.Abs(target.TargetPosition.X - unit.TargetPosition.X) <= allowedHorizontalRange;

    public void MoveTowardsAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange, float maxDistanceDelta) =>
        unit.MoveTowardsX(target.TargetPosition.X, maxDistanceDelta);

    public bool CommitsAttackSequence(UnitEngagementConfig config) => ((LaneRangedEngagementConfig)config).CommitAttackSequence;

    public void TickAttackSequence(UnitEngagementConfig config, UnitActor unit, float deltaTime)
    {
    }

    public void OnShotDelivered(UnitEngagementConfig config, UnitActor unit)
    {
    }
}

/// <summary>Shoots only at targets ahead within range and keeps walking forward while it shoots.</summary>
public sealed class AdvancingRangedEngagementHandler : IUnitEngagementHandler
{
    public Type ConfigType => typeof(AdvancingRangedEngagementConfig);

    public ICombatTarget? FindTarget(UnitEngagementConfig config, UnitActor unit, TargetingSystem targeting, float selectionRange) =>
        targeting.FindClosestEnemy(unit, selectionRange);

    public bool IsInAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange)
    {
        var ahead = EngagementGeometry.DistanceAhead(unit, target);
        return ahead >= 0f && ahead <= allowedHorizontalRange;
    }

    public void MoveTowardsAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange, float maxDistanceDelta) =>
        unit.MoveTowardsX(target.TargetPosition.X, maxDistanceDelta);

    public bool CommitsAttackSequence(UnitEngagementConfig config) => false;

    public void TickAttackSequence(UnitEngagementConfig config, UnitActor unit, float deltaTime) =>
        unit.Advance(unit.Stats.MovementSpeed * deltaTime);

    public void OnShotDelivered(UnitEngagementConfig config, UnitActor unit)
    {
    }
}

/// <summary>Closes in on the target in x and depth and attacks only when it is ahead, in range and almost level in depth.</summary>
public sealed class ClosePursuitEngagementHandler : IUnitEngagementHandler
{
    // Stops just inside the range rather than on its edge, where float rounding could leave it out.
    private const float RangeEdgeMargin = 0.001f;

    public Type ConfigType => typeof(ClosePursuitEngagementConfig);

    public ICombatTarget? FindTarget(UnitEngagementConfig config, UnitActor unit, TargetingSystem targeting, float selectionRange) =>
        targeting.FindClosestEnemy(unit, selectionRange);

    public bool IsInAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange)
    {
        var ahead = EngagementGeometry.DistanceAhead(unit, target);
        return ahead >= 0f
            && ahead <= allowedHorizontalRange
            && MathF.Abs(target.TargetPosition.Z - unit.TargetPosition.Z) <= GetDepthTolerance((ClosePursuitEngagementConfig)config, unit);
    }

    /// <summary>Straight towards a point just inside range on the near side of the target, level with it in depth.</summary>
    public void MoveTowardsAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange, float maxDistanceDelta)
    {
        var own = unit.TargetPosition;
        var goal = target.TargetPosition;
        var x = EngagementGeometry.DistanceAhead(unit, target) <= allowedHorizontalRange
            ? own.X
            : goal.X - (MathF.Max(0f, allowedHorizontalRange - RangeEdgeMargin) * unit.ForwardDirection);
        unit.MoveTowardsXZ(new Vector3(x, own.Y, goal.Z), maxDistanceDelta);
    }

    public bool CommitsAttackSequence(UnitEngagementConfig config) => false;

    public void TickAttackSequence(UnitEngagementConfig config, UnitActor unit, float deltaTime)
    {
    }

    public void OnShotDelivered(UnitEngagementConfig config, UnitActor unit)
    {
    }

    /// <summary>A unit whose impact strikes a forward strip never attacks farther in depth than that strip's half width.</summary>
    private static float GetDepthTolerance(ClosePursuitEngagementConfig config, UnitActor unit)
    {
        var tolerance = config.AttackDepthTolerance + (unit.HasEstablishedAim ? config.EstablishedAimDepthBonus : 0f);
        if (unit.Config.AttackImpact?.Payloads is { } payloads)
        {
            for (var i = 0; i < payloads.Count; i++)
            {
                if (payloads[i] is { } payload && payload.GetType() == typeof(ForwardAreaDamagePayloadConfig))
                {
                    tolerance = MathF.Min(tolerance, ((ForwardAreaDamagePayloadConfig)payload).HalfWidth);
                }
            }
        }

        return tolerance;
    }
}

/// <summary>An air unit flies over its target, attacks when within a small tolerance of it, then flies off the battlefield.</summary>
public sealed class BombingRunEngagementHandler : IUnitEngagementHandler
{
    public Type ConfigType => typeof(BombingRunEngagementConfig);

    /// <summary>A bomber that has shot once never picks another target, even if its sequence was interrupted.</summary>
    public ICombatTarget? FindTarget(UnitEngagementConfig config, UnitActor unit, TargetingSystem targeting, float selectionRange)
    {
        Validated(config);
        return unit.HasPerformedShot ? null : targeting.FindFirstBombingTarget(unit);
    }

    public bool IsInAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange)
    {
        var tolerance = ((BombingRunEngagementConfig)config).DropPositionTolerance;
        var own = unit.TargetPosition;
        var goal = target.TargetPosition;
        return MathF.Abs(goal.Z - own.Z) <= tolerance && MathF.Abs(goal.X - own.X) <= tolerance;
    }

    /// <summary>Flies straight at the target's x-z point, keeping its altitude.</summary>
    public void MoveTowardsAttackPosition(UnitEngagementConfig config, UnitActor unit, ICombatTarget target, float allowedHorizontalRange, float maxDistanceDelta) =>
        unit.MoveTowardsXZ(target.TargetPosition, maxDistanceDelta);

    public bool CommitsAttackSequence(UnitEngagementConfig config) => Validated(config).ContinueAdvancingDuringAttack;

    public void TickAttackSequence(UnitEngagementConfig config, UnitActor unit, float deltaTime)
    {
        if (Validated(config).ContinueAdvancingDuringAttack)
        {
            unit.Advance(unit.Stats.MovementSpeed * deltaTime);
        }
    }

    /// <summary>After the shot that completes the sequence the bomber leaves the battlefield.</summary>
    public void OnShotDelivered(UnitEngagementConfig config, UnitActor unit)
    {
        Validated(config);
        if (unit.IsAttackSequenceInProgress && unit.HasDeliveredAllShotsInAttackSequence)
        {
            unit.BeginExitFlight();
        }
    }

    private static BombingRunEngagementConfig Validated(UnitEngagementConfig config)
    {
        var bombing = (BombingRunEngagementConfig)config;
        bombing.Validate();
        return bombing;
    }
}

/// <summary>Distances along the front as the handlers measure them.</summary>
internal static class EngagementGeometry
{
    /// <summary>How far the target stands ahead of the unit along x; negative behind it.</summary>
    public static float DistanceAhead(UnitActor unit, ICombatTarget target) =>
        (target.TargetPosition.X - unit.TargetPosition.X) * unit.ForwardDirection;
}
