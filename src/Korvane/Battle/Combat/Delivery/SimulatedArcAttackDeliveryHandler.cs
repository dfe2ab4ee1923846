using System.Numerics;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>Shells: a visible arc from the shooter's muzzle to the point the target held when fired.</summary>
internal sealed class SimulatedArcAttackDeliveryHandler : IAttackDeliveryHandler
{
    private readonly CombatEffectSystem combatEffects;
    private readonly List<PendingArcImpact> pendingImpacts;

    public SimulatedArcAttackDeliveryHandler(CombatEffectSystem combatEffects)
    {
        this.combatEffects = combatEffects;
        pendingImpacts = new List<PendingArcImpact>();
    }

    public event Action<SimulatedArcDelivery>? Started;

    public event Action<SimulatedArcDelivery>? Completed;

    public Type ConfigType => typeof(SimulatedArcAttackDeliveryConfig);

    public int PendingCount => pendingImpacts.Count;

    public void Deliver(AttackDeliveryConfig config, in AttackDeliveryContext context)
    {
        var arc = (SimulatedArcAttackDeliveryConfig)config;
        arc.Validate();

        // The launch point comes from the shooter's appearance, so skills cannot use arcs.
        if (context.Source is not ICombatUnit unit)
        {
            throw new InvalidOperationException("Arc delivery requires a unit source.");
        }

        var launch = GetLaunchPosition(unit, context.SourcePosition, context.ForwardDirection);
        var flightTime = MathF.Max(0.01f, DeliveryGeometry.HorizontalDistance(launch, context.TargetPosition) / arc.FlightSpeed);
        var delivery = new SimulatedArcDelivery(unit.Side, arc, launch, context.TargetPosition, flightTime, arc.ArcHeight);
        var impact = context.ToImpactContext(new DamageSourceSnapshot(unit.Side), context.TargetPosition);
        pendingImpacts.Add(new PendingArcImpact(delivery, context.Impact, impact));
        Started?.Invoke(delivery);
    }

    public void Tick(float deltaTime)
    {
        for (var i = pendingImpacts.Count - 1; i >= 0; i--)
        {
            // An impact may have ended the match and cleared the list under the walk.
            if (i >= pendingImpacts.Count)
            {
                continue;
            }

            var pending = pendingImpacts[i];
            pending.Delivery.Advance(deltaTime);
            if (pending.Delivery.Progress < 1f)
            {
                continue;
            }

            pendingImpacts.RemoveAt(i);
            combatEffects.Apply(pending.Impact, pending.Context);
            Completed?.Invoke(pending.Delivery);
        }
    }

    /// <summary>Lands every shell on its point without an impact; the presentation sees them complete.</summary>
    public void Clear()
    {
        for (var i = 0; i < pendingImpacts.Count; i++)
        {
            pendingImpacts[i].Delivery.Cancel();
        }

        pendingImpacts.Clear();
    }

    /// <summary>The appearance's muzzle: its offset's x is mirrored for a unit facing -x.</summary>
    private static Vector3 GetLaunchPosition(ICombatUnit unit, Vector3 position, float forwardDirection)
    {
        var appearance = unit.Config.Appearance
            ?? throw new InvalidOperationException("UnitConfig '" + unit.Config.Name + "' requires an appearance config.");
        var offset = appearance.ShotTraceOriginOffset;
        return new Vector3(position.X + offset.X * forwardDirection, position.Y + offset.Y, position.Z + offset.Z);
    }
}
