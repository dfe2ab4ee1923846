using System.Numerics;
using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Units;

/// <summary>
/// Where a unit's sequence target last stood, for the shots of a committed sequence after the
/// target's object was destroyed. It is never alive, so nothing can hit it; area payloads still
/// land at its position. One per unit, reused for every sequence.
/// </summary>
internal sealed class LastKnownTarget : ICombatTarget
{
    public BattleSide Side { get; private set; }

    public bool IsAlive => false;

    public Vector3 TargetPosition { get; private set; }

    public CombatLayer CombatLayer { get; private set; }

    public float DamageTakenMultiplier { get; private set; } = 1f;

    public DamageTypeMultipliers DamageMultipliers { get; private set; } = DamageTypeMultipliers.Standard;

    /// <summary>A target that is gone takes no hits.</summary>
    public void ReceiveDamage(DamageInfo damage)
    {
    }

    /// <summary>Copies everything the target offers; it must still be readable.</summary>
    public void Capture(ICombatTarget target)
    {
        Side = target.Side;
        CombatLayer = target.CombatLayer;
        DamageTakenMultiplier = target.DamageTakenMultiplier;
        DamageMultipliers = target.DamageMultipliers;
        TargetPosition = target.TargetPosition;
    }

    /// <summary>Follows the target while it moves; side and layer never change.</summary>
    public void Track(ICombatTarget target) => TargetPosition = target.TargetPosition;
}
