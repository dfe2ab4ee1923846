/*
 * Resolves a shot at once by building its impact at the target's position and applying it, with
 * nothing kept in flight.
 */
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>The impact resolves inside the shot; a unit shooter stays the damage source.</summary>
internal sealed class ImmediateAttackDeliveryHandler : IAttackDeliveryHandler
{
    private readonly CombatEffectSystem combatEffects;

    public ImmediateAttackDeliveryHandler(CombatEffectSystem combatEffects)
    {
        this.combatEffects = combatEffects;
    }

    public Type ConfigType => typeof(ImmediateAttackDeliveryConfig);

    public void Deliver(AttackDeliveryConfig config, in AttackDeliveryContext context)
    {
        // The live source is passed on, not a snapshot, so DamageSystem refuses the hit if a
        // shooting unit is already gone.
        var impact = context.ToImpactContext(context.Source, context.TargetPosition);
        combatEffects.Apply(context.Impact, impact);
    }
}
