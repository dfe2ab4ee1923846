/*
 * Ties one shell to its impact and context; shell objects are reused after landing, so a value
 * kept longer may show a later shell.
 */
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

internal readonly struct PendingArcImpact
{
    public PendingArcImpact(SimulatedArcDelivery delivery, CombatImpactConfig impact, in CombatImpactContext context)
    {
        Delivery = delivery;
        Impact = impact;
        Context = context;
    }

    public SimulatedArcDelivery Delivery { get; }

    public CombatImpactConfig Impact { get; }

    public CombatImpactContext Context { get; }
}
