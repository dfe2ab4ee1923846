using System.Numerics;

namespace Korvane.Battle.Combat.Contracts;

/// <summary>Anything that can be hit: units and bunkers.</summary>
public interface ICombatTarget : IDamageSource
{
    bool IsAlive { get; }

    /// <summary>The world point the target is aimed at and measured from.</summary>
    Vector3 TargetPosition { get; }

    CombatLayer CombatLayer { get; }

    /// <summary>The target's overall factor on incoming damage.</summary>
    float DamageTakenMultiplier { get; }

    DamageTypeMultipliers DamageMultipliers { get; }

    /// <summary>Applies one accepted hit; only the damage system calls it.</summary>
    void ReceiveDamage(DamageInfo damage);
}
