/*
 * Reduces an impact's payload list to a single damage type, or throws when there is no clear
 * answer. Resolve walks the payloads in order and asks TryGetDamageType about each one, skipping
 * those that give no type. The first type found becomes the reference that later ones must equal.
 */
using System.Globalization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Skills.PersistentAreas;
using Korvane.Battle.Skills.Targeted;

namespace Korvane.Battle.Combat.Effects;

/// <summary>The one damage type an impact deals, for the card screens' labels.</summary>
public static class CombatImpactDamageTypeResolver
{
    public static DamageType Resolve(CombatImpactConfig impact)
    {
        ArgumentNullException.ThrowIfNull(impact);
        var payloads = impact.Payloads;
        if (payloads is null || payloads.Count == 0)
        {
            throw new InvalidOperationException("Combat impact '" + impact.Name + "' has no payloads.");
        }

        // Null marks that nothing was found yet, which no DamageType value could do without being
        // mistaken for a result.
        DamageType? found = null;
        for (var i = 0; i < payloads.Count; i++)
        {
            var payload = payloads[i] ?? throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "Combat impact '{0}' has an unassigned payload at index {1}.",
                impact.Name,
                i));
            if (!TryGetDamageType(payload, out var damageType))
            {
                continue;
            }

            if (found is null)
            {
                found = damageType;
            }
            else if (found.Value != damageType)
            {
                // Kinetic, a payload without a type, then Kinetic resolves to Kinetic; Kinetic
                // then Fire ends here.
                throw new InvalidOperationException("Combat impact '" + impact.Name + "' contains incompatible damage types "
                    + string.Format(CultureInfo.InvariantCulture, "'{0}' and '{1}'.", found.Value, damageType));
            }
        }

        return found ?? throw new InvalidOperationException("Combat impact '" + impact.Name + "' does not contain a supported damage payload.");
    }

    /// <summary>The damage payloads give their type; healing, unit effects and anything else give none.</summary>
    private static bool TryGetDamageType(CombatEffectPayloadConfig payload, out DamageType damageType)
    {
        switch (payload)
        {
            case DirectDamagePayloadConfig direct:
                damageType = direct.DamageType;
                return true;
            // Matching the base class covers both the disc and the forward strip, and any other
            // payload derived from it.
            case MultiTargetDamagePayloadConfig area:
                damageType = area.DamageType;
                return true;
            case SequentialTargetDamagePayloadConfig volley:
                damageType = volley.DamageType;
                return true;
            // The nested pattern needs an Area of this exact kind of config; a null or different
            // Area falls through to the default case.
            case SpawnPersistentAreaDamagePayloadConfig { Area: PersistentAreaDamageConfig damageArea }:
                damageType = damageArea.DamageType;
                return true;
            default:
                // Only fills the out parameter; the caller must ignore it when the result is
                // false.
                damageType = default;
                return false;
        }
    }
}
