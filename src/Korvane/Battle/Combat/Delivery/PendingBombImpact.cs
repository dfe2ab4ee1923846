/*
 * Ties one falling bomb to its impact and context; the bomb is held by reference, so its Progress
 * stays current in this read-only value.
 */
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

internal readonly struct PendingBombImpact
{
    public PendingBombImpact(BombDropDelivery delivery, CombatImpactConfig impact, in CombatImpactContext context)
    {
        Delivery = delivery;
        Impact = impact;
        Context = context;
    }

    public BombDropDelivery Delivery { get; }

    public CombatImpactConfig Impact { get; }

    public CombatImpactContext Context { get; }
}
