using System.Numerics;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>Shells: a visible arc from the shooter's muzzle to the point the target held when fired.</summary>
internal sealed class SimulatedArcAttackDeliveryHandler : IAttackDeliveryHandler
{
    private readonly PendingFlights<SimulatedArcDelivery> flights;

    // Landed shells, reused by later ones once their landing has been reported. Dropped shells are
    // left to go: they end a match, and the presentation may still read them as complete.
    private readonly Stack<SimulatedArcDelivery> spareShells = new();
    private readonly Action<SimulatedArcDelivery> landed;

    public SimulatedArcAttackDeliveryHandler(CombatEffectSystem combatEffects)
    {
        flights = new PendingFlights<SimulatedArcDelivery>(combatEffects);
        landed = OnLanded;
    }

    public event Action<SimulatedArcDelivery>? Started;

    public event Action<SimulatedArcDelivery>? Completed;

    public Type ConfigType => typeof(SimulatedArcAttackDeliveryConfig);

    public int PendingCount => flights.Count;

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
        SimulatedArcDelivery delivery;
        if (spareShells.TryPop(out var spare))
        {
            spare.Launch(unit.Side, arc, launch, context.TargetPosition, flightTime, arc.ArcHeight);
            delivery = spare;
        }
        else
        {
            delivery = new SimulatedArcDelivery(unit.Side, arc, launch, context.TargetPosition, flightTime, arc.ArcHeight);
        }

        var impact = context.ToImpactContext(DamageSourceSnapshot.Of(unit.Side), context.TargetPosition);
        flights.Add(delivery, context.Impact, impact);
        Started?.Invoke(delivery);
    }

    public void Tick(float deltaTime) => flights.Tick(deltaTime, landed);

    /// <summary>Lands every shell on its point without an impact; the presentation sees them complete.</summary>
    public void Clear() => flights.Clear();

    private void OnLanded(SimulatedArcDelivery shell)
    {
        Completed?.Invoke(shell);
        spareShells.Push(shell);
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
