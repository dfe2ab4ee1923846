using Korvane.Battle.Combat.Damage;

namespace Korvane.Battle.Combat.Effects;

/// <summary>Hits the primary target where it stands now; the impact position is not consulted.</summary>
public sealed class DirectDamagePayloadHandler : ICombatEffectPayloadHandler
{
    private readonly DamageSystem damage;

    public DirectDamagePayloadHandler(DamageSystem damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        this.damage = damage;
    }

    public Type PayloadType => typeof(DirectDamagePayloadConfig);

    public void Apply(CombatEffectPayloadConfig payload, in CombatImpactContext context)
    {
        var config = (DirectDamagePayloadConfig)payload;
        if (context.PrimaryTarget is null)
        {
            throw new InvalidOperationException("Direct damage requires a primary target.");
        }

        if (!(config.DamageMultiplier > 0f))
        {
            throw new InvalidOperationException("DirectDamagePayloadConfig '" + config.Name + "' requires a positive damage multiplier.");
        }

        // A target that died or is gone meanwhile refuses the hit; that is play, not an error.
        damage.TryApplyDamage(context.Source, context.PrimaryTarget, config.DamageMultiplier * context.BaseDamage, config.DamageType);
    }
}
