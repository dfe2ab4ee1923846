/*
 * Turns a strip payload and its impact context into one forward area hit, checking the values
 * first and leaving the damage itself to the shared area damage system.
 */
using Korvane.Battle.Combat.Damage;

namespace Korvane.Battle.Combat.Effects;

/// <summary>Hits every enemy in the strip from the shooter out to its attack range.</summary>
public sealed class ForwardAreaDamagePayloadHandler : ICombatEffectPayloadHandler
{
    private readonly AreaDamageSystem areaDamage;

    public ForwardAreaDamagePayloadHandler(AreaDamageSystem areaDamage)
    {
        ArgumentNullException.ThrowIfNull(areaDamage);
        this.areaDamage = areaDamage;
    }

    public Type PayloadType => typeof(ForwardAreaDamagePayloadConfig);

    public void Apply(CombatEffectPayloadConfig payload, in CombatImpactContext context)
    {
        // The cast relies on the caller choosing the handler by PayloadType; another payload type
        // throws here.
        var config = (ForwardAreaDamagePayloadConfig)payload;
        // Written as a negated comparison so that a NaN range is refused along with zero and
        // negative ones.
        if (!config.HasUsableValues || !(context.AttackRange > 0f))
        {
            throw config.InvalidValues();
        }

        // Damage scales per impact: a multiplier of 1.5 on base damage 40 passes 60.
        areaDamage.ApplyForward(
            context.Source,
            context.SourcePosition,
            context.ForwardDirection,
            context.AttackRange,
            config.HalfWidth,
            config.DamageMultiplier * context.BaseDamage,
            config.DamageType,
            config.AffectedLayers);
    }
}
