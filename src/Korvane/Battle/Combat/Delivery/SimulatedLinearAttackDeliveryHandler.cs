/*
 * Turns each shot into a countdown and applies its impact when the time runs out; no bullet
 * position is tracked on the way. Deliver queues an entry and may request a trace, Tick counts
 * entries down and passes finished ones to the combat effect system, and Clear drops the rest
 * without an impact. An entry is either pending or spare, so it must leave one collection as it
 * joins the other.
 */
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>Bullets: an impact that lands after the flight time at the point the target held when fired.</summary>
internal sealed class SimulatedLinearAttackDeliveryHandler : IAttackDeliveryHandler
{
    private readonly CombatEffectSystem combatEffects;
    private readonly List<PendingLinearImpact> pendingImpacts;

    // Landed and cleared entries, reused by later bullets.
    private readonly Stack<PendingLinearImpact> spareImpacts;

    public SimulatedLinearAttackDeliveryHandler(CombatEffectSystem combatEffects)
    {
        this.combatEffects = combatEffects;
        pendingImpacts = new List<PendingLinearImpact>();
        spareImpacts = new Stack<PendingLinearImpact>();
    }

    public event Action<ShotTracePresentationRequest>? TraceRequested;

    public Type ConfigType => typeof(SimulatedLinearAttackDeliveryConfig);

    public int PendingCount => pendingImpacts.Count;

    public void Deliver(AttackDeliveryConfig config, in AttackDeliveryContext context)
    {
        var linear = (SimulatedLinearAttackDeliveryConfig)config;
        // The negated test also refuses NaN, which a plain check for zero or less would let
        // through.
        if (!(linear.FlightSpeed > 0f))
        {
            throw new InvalidOperationException("SimulatedLinearAttackDeliveryConfig '" + linear.Name + "' contains invalid values.");
        }

        // Never 0, so even a point-blank shot lands in a later tick rather than inside the shot.
        var flightTime = MathF.Max(0.01f, DeliveryGeometry.HorizontalDistance(context.SourcePosition, context.TargetPosition) / linear.FlightSpeed);
        var impact = context.ToImpactContext(DamageSourceSnapshot.Of(context.Source.Side), context.TargetPosition);
        var pending = spareImpacts.Count > 0 ? spareImpacts.Pop() : new PendingLinearImpact();
        // At speed 40, a distance of 20 gives 0.5 seconds, while a distance of 0 gives the 0.01
        // floor.
        pending.Reset(flightTime, context.Impact, impact);
        pendingImpacts.Add(pending);

        if (context.ShotTracePresentation is not null)
        {
            TraceRequested?.Invoke(new ShotTracePresentationRequest(
                context.ShotTracePresentation,
                context.ShotTraceOriginPosition,
                context.TargetPosition,
                flightTime));
        }
    }

    public void Tick(float deltaTime)
    {
        // Walking backwards lets RemoveAt shift only entries already visited.
        for (var i = pendingImpacts.Count - 1; i >= 0; i--)
        {
            // An impact may have ended the match and cleared the list under the walk.
            if (i >= pendingImpacts.Count)
            {
                continue;
            }

            var pending = pendingImpacts[i];
            pending.Remaining -= deltaTime;
            if (pending.Remaining > 0f)
            {
                continue;
            }

            pendingImpacts.RemoveAt(i);
            // Both values are copied out first because the impact may fire another bullet, and
            // Deliver could then take this recycled entry and overwrite it.
            var context = pending.Context;
            var impact = pending.Impact;
            Recycle(pending);
            combatEffects.Apply(impact, context);
        }
    }

    public void Clear()
    {
        for (var i = 0; i < pendingImpacts.Count; i++)
        {
            Recycle(pendingImpacts[i]);
        }

        pendingImpacts.Clear();
    }

    private void Recycle(PendingLinearImpact pending)
    {
        pending.Release();
        spareImpacts.Push(pending);
    }
}
