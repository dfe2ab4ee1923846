using Korvane.Battle.Combat.Damage;

namespace Korvane.Battle.Combat.Effects;

/// <summary>Hits every enemy in a disc around the landing point; the primary target is one of them if it stands there.</summary>
public sealed class AreaDamagePayloadHandler : ICombatEffectPayloadHandler
{
    private readonly AreaDamageSystem areaDamage;

    public AreaDamagePayloadHandler(AreaDamageSystem areaDamage)
    {
        ArgumentNullException.ThrowIfNull(areaDamage);
        this.areaDamage = areaDamage;
    }

    public Type PayloadType => typeof(AreaDamagePayloadConfig);

    public void Apply(CombatEffectPayloadConfig payload, in CombatImpactContext context)
    {
        var config = (AreaDamagePayloadConfig)payload;
        if (!config.HasUsableValues)
        {
            throw config.InvalidValues();
        }

        areaDamage.Apply(
            context.Source,
            context.Position,
            config.Radius,
            config.DamageMultiplier * context.BaseDamage,
            config.DamageType,
            config.AffectedLayers);
    }
}
