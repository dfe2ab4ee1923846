using System.Numerics;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>Bombs: a straight fall from the shooter to the target's point, or straight below the shooter.</summary>
internal sealed class BombDropAttackDeliveryHandler : IAttackDeliveryHandler
{
    private readonly CombatEffectSystem combatEffects;
    private readonly List<PendingBombImpact> pendingImpacts;

    public BombDropAttackDeliveryHandler(CombatEffectSystem combatEffects)
    {
        this.combatEffects = combatEffects;
        pendingImpacts = new List<PendingBombImpact>();
    }

    public event Action<BombDropPresentationRequest>? Started;

    public Type ConfigType => typeof(BombDropAttackDeliveryConfig);

    public int PendingCount => pendingImpacts.Count;

    public void Deliver(AttackDeliveryConfig config, in AttackDeliveryContext context)
    {
        var bomb = (BombDropAttackDeliveryConfig)config;
        bomb.Validate();
        var source = context.SourcePosition;
        var target = context.TargetPosition;
        if (!(target.Y - source.Y < 0f))
        {
            throw new InvalidOperationException("Bomb drop source must be above its landing position.");
        }

        var landing = bomb.DropDirectlyBelowSource ? new Vector3(source.X, target.Y, source.Z) : target;
        var fallTime = MathF.Max(0.01f, Vector3.Distance(source, landing) / bomb.FallSpeed);
        var side = context.Source.Side;
        var delivery = new BombDropDelivery(side, source, landing, fallTime);
        var impact = context.ToImpactContext(new DamageSourceSnapshot(side), landing);
        pendingImpacts.Add(new PendingBombImpact(delivery, context.Impact, impact));
        Started?.Invoke(new BombDropPresentationRequest(bomb, delivery));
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
        }
    }

    /// <summary>Ends every fall without an impact; the presentation sees them complete.</summary>
    public void Clear()
    {
        for (var i = 0; i < pendingImpacts.Count; i++)
        {
            pendingImpacts[i].Delivery.Cancel();
        }

        pendingImpacts.Clear();
    }
}
