using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Combat.Damage;

/// <summary>The one rule every hit of the battle passes through, whoever deals it.</summary>
public sealed class DamageSystem
{
    /// <summary>
    /// Applies one hit with the target's multipliers. Returns false for a hit that cannot land in
    /// play (target gone, attacker gone, immune target); friendly fire and bad amounts are misuse
    /// and throw.
    /// </summary>
    public bool TryApplyDamage(IDamageSource source, ICombatTarget target, float amount, DamageType damageType)
    {
        if (source is null || !CombatTargetUtility.IsAvailable(target))
        {
            return false;
        }

        // A dead or destroyed unit or bunker deals nothing; a snapshot is never a target, so it always passes.
        if (source is ICombatTarget attacker && !CombatTargetUtility.IsAvailable(attacker))
        {
            return false;
        }

        if (source.Side == target.Side)
        {
            throw new InvalidOperationException("DamageSystem cannot apply friendly fire.");
        }

        if (!(amount > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "Damage must be greater than zero.");
        }

        var taken = target.DamageTakenMultiplier;
        var typeFactor = target.DamageMultipliers.GetMultiplier(damageType);
        if (taken < 0f || typeFactor < 0f)
        {
            throw new InvalidOperationException("Damage taken multiplier cannot be negative.");
        }

        var applied = taken * amount * typeFactor;
        if (!(applied > 0f))
        {
            // A factor of 0 makes the target immune to this hit.
            return false;
        }

        target.ReceiveDamage(new DamageInfo(source, amount, applied, damageType));
        return true;
    }
}
