/*
 * Turns a bomb shot into a timed fall, queued together with its impact. Deliver fixes the landing
 * point and fall time once, then raises Started. Tick advances the queued falls and applies the
 * impact of those that arrive.
 */
using System.Numerics;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>Bombs: a straight fall from the shooter to the target's point, or straight below the shooter.</summary>
internal sealed class BombDropAttackDeliveryHandler : IAttackDeliveryHandler
{
    private readonly PendingFlights<BombDropDelivery> flights;

    public BombDropAttackDeliveryHandler(CombatEffectSystem combatEffects)
    {
        flights = new PendingFlights<BombDropDelivery>(combatEffects);
    }

    public event Action<BombDropPresentationRequest>? Started;

    public Type ConfigType => typeof(BombDropAttackDeliveryConfig);

    public int PendingCount => flights.Count;

    public void Deliver(AttackDeliveryConfig config, in AttackDeliveryContext context)
    {
        var bomb = (BombDropAttackDeliveryConfig)config;
        bomb.Validate();
        var source = context.SourcePosition;
        var target = context.TargetPosition;
        // Equal heights and NaN are refused too, since the negated test lets only a real drop
        // pass.
        if (!(target.Y - source.Y < 0f))
        {
            throw new InvalidOperationException("Bomb drop source must be above its landing position.");
        }

        var landing = bomb.DropDirectlyBelowSource ? new Vector3(source.X, target.Y, source.Z) : target;
        // A fall of 10 at speed 5 takes 2 seconds; the 0.01 floor keeps Duration, which Advance
        // divides by, above zero.
        var fallTime = MathF.Max(0.01f, Vector3.Distance(source, landing) / bomb.FallSpeed);
        var side = context.Source.Side;
        var delivery = new BombDropDelivery(side, source, landing, fallTime);
        // The side's snapshot replaces the shooter, so the hit still counts if the shooter dies
        // during the fall.
        var impact = context.ToImpactContext(DamageSourceSnapshot.Of(side), landing);
        flights.Add(delivery, context.Impact, impact);
        Started?.Invoke(new BombDropPresentationRequest(bomb, delivery));
    }

    /// <summary>
    /// No landing callback is passed; a listener learns of the landing from the delivery's Progress
    /// reaching 1.
    /// </summary>
    public void Tick(float deltaTime) => flights.Tick(deltaTime, landed: null);

    /// <summary>Ends every fall without an impact; the presentation sees them complete.</summary>
    public void Clear() => flights.Clear();
}
