using System.Numerics;
using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Combat.Effects;

/// <summary>
/// The immutable record of one impact, handed to every payload of it. A default value has no
/// source and is refused where an impact runs.
/// </summary>
public readonly record struct CombatImpactContext
{
    public CombatImpactContext(
        IDamageSource source,
        ICombatTarget? primaryTarget,
        Vector3 sourcePosition,
        Vector3 position,
        float forwardDirection,
        float attackRange,
        float baseDamage)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
        PrimaryTarget = primaryTarget;
        SourcePosition = sourcePosition;
        Position = position;
        ForwardDirection = forwardDirection;
        AttackRange = attackRange;
        BaseDamage = baseDamage;
    }

    /// <summary>Who deals the damage: the unit for an immediate shot, else a snapshot of the side.</summary>
    public IDamageSource Source { get; }

    /// <summary>The target the shot was aimed at; none for skills. It may have died or be gone by the time the impact resolves.</summary>
    public ICombatTarget? PrimaryTarget { get; }

    /// <summary>The shooter's position at the shot.</summary>
    public Vector3 SourcePosition { get; }

    /// <summary>Where the impact lands.</summary>
    public Vector3 Position { get; }

    /// <summary>The shooting side's forward direction, +1 or -1.</summary>
    public float ForwardDirection { get; }

    /// <summary>The shooter's allowed attack range; 0 for skills.</summary>
    public float AttackRange { get; }

    /// <summary>Damage before the payload's own multiplier.</summary>
    public float BaseDamage { get; }
}
