using System.Numerics;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>
/// Everything a delivery handler needs about one shot, read at the moment of the shot. A default
/// value has no source and no impact and is refused where a shot is delivered.
/// </summary>
public readonly record struct AttackDeliveryContext
{
    public AttackDeliveryContext(
        IDamageSource source,
        ICombatTarget? primaryTarget,
        Vector3 sourcePosition,
        Vector3 targetPosition,
        float forwardDirection,
        float attackRange,
        float baseDamage,
        CombatImpactConfig impact,
        ShotTracePresentationConfig? shotTracePresentation,
        Vector3 shotTraceOriginPosition)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(impact);
        Source = source;
        PrimaryTarget = primaryTarget;
        SourcePosition = sourcePosition;
        TargetPosition = targetPosition;
        ForwardDirection = forwardDirection;
        AttackRange = attackRange;
        BaseDamage = baseDamage;
        Impact = impact;
        ShotTracePresentation = shotTracePresentation;
        ShotTraceOriginPosition = shotTraceOriginPosition;
    }

    /// <summary>The shooting unit, or a snapshot of the side for a skill.</summary>
    public IDamageSource Source { get; }

    /// <summary>The unit's target; none for a skill.</summary>
    public ICombatTarget? PrimaryTarget { get; }

    public Vector3 SourcePosition { get; }

    /// <summary>Where the target stood at the shot; everything in flight lands here.</summary>
    public Vector3 TargetPosition { get; }

    public float ForwardDirection { get; }

    /// <summary>The allowed attack range of the shooter; 0 for a skill.</summary>
    public float AttackRange { get; }

    public float BaseDamage { get; }

    public CombatImpactConfig Impact { get; }

    /// <summary>The look of the shot's trace; none shows no trace.</summary>
    public ShotTracePresentationConfig? ShotTracePresentation { get; }

    /// <summary>The muzzle the trace leaves from.</summary>
    public Vector3 ShotTraceOriginPosition { get; }

    /// <summary>The impact of this shot landing at <paramref name="position"/>, dealt by <paramref name="source"/>.</summary>
    internal CombatImpactContext ToImpactContext(IDamageSource source, Vector3 position) =>
        new(source, PrimaryTarget, SourcePosition, position, ForwardDirection, AttackRange, BaseDamage);
}
