using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Contracts;

/// <summary>Anything that can be hit: units and bunkers.</summary>
public interface ICombatTarget : IDamageSource
{
    bool IsAlive { get; }

    /// <summary>The world point the target is aimed at and measured from.</summary>
    Vector3 TargetPosition { get; }

    /// <summary>
    /// The transform whose moves are the only ones of <see cref="TargetPosition"/>, which lets the
    /// registry keep its sorted front between combat steps; null (the default) when the position
    /// may change some other way.
    /// </summary>
    Transform? PositionTransform => null;

    CombatLayer CombatLayer { get; }

    /// <summary>The target's overall factor on incoming damage.</summary>
    float DamageTakenMultiplier { get; }

    DamageTypeMultipliers DamageMultipliers { get; }

    /// <summary>Applies one accepted hit; only the damage system calls it.</summary>
    void ReceiveDamage(DamageInfo damage);
}
