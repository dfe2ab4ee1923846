using System.Numerics;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>
/// Hands every unit shot and skill strike to the handler of its delivery's exact type, and
/// advances what is in flight. Everything in flight lands where its target stood when it was
/// fired, and deals its damage through a snapshot of the shooter's side.
/// </summary>
public sealed class AttackDeliverySystem
{
    private readonly Dictionary<Type, IAttackDeliveryHandler> handlers;
    private readonly SimulatedLinearAttackDeliveryHandler simulatedLinearHandler;
    private readonly SimulatedArcAttackDeliveryHandler simulatedArcHandler;
    private readonly BombDropAttackDeliveryHandler bombDropHandler;

    public AttackDeliverySystem(CombatEffectSystem combatEffects)
    {
        ArgumentNullException.ThrowIfNull(combatEffects);
        handlers = new Dictionary<Type, IAttackDeliveryHandler>(4);
        simulatedLinearHandler = new SimulatedLinearAttackDeliveryHandler(combatEffects);
        simulatedArcHandler = new SimulatedArcAttackDeliveryHandler(combatEffects);
        bombDropHandler = new BombDropAttackDeliveryHandler(combatEffects);
        Register(new ImmediateAttackDeliveryHandler(combatEffects));
        Register(simulatedLinearHandler);
        Register(simulatedArcHandler);
        Register(bombDropHandler);
        simulatedLinearHandler.TraceRequested += OnTraceRequested;
        simulatedArcHandler.Started += OnArcStarted;
        simulatedArcHandler.Completed += OnArcCompleted;
        bombDropHandler.Started += OnBombDropStarted;
    }

    /// <summary>A bullet was fired that has a trace to show.</summary>
    public event Action<ShotTracePresentationRequest>? ShotTraceRequested;

    /// <summary>A shell was fired; the object is that shell's until it lands, then it is reused for a later shell.</summary>
    public event Action<SimulatedArcDelivery>? ArcStarted;

    /// <summary>
    /// A shell landed, after its impact was applied; not raised for shells dropped by <see cref="Clear"/>.
    /// The next shell fired may reuse the object, so copy what is kept of it.
    /// </summary>
    public event Action<SimulatedArcDelivery>? ArcCompleted;

    public event Action<BombDropPresentationRequest>? BombDropStarted;

    /// <summary>Bullets, shells and bombs still in flight.</summary>
    public int PendingCount => simulatedLinearHandler.PendingCount + simulatedArcHandler.PendingCount + bombDropHandler.PendingCount;

    /// <summary>
    /// One unit shot, called when the unit's view reports a shot event, with the engagement's
    /// allowed range for this unit and target. Both positions are read now. A committed sequence
    /// whose target object is gone passes the unit's stand-in for it, which keeps the target's last
    /// position, so a destroyed object is never read here.
    /// </summary>
    public void Deliver(UnitActor unit, ICombatTarget target, float attackRange, UnitAttackChannel attackChannel)
    {
        if (unit is null || unit.IsDestroyed)
        {
            throw new ArgumentNullException(nameof(unit));
        }

        if (target is Component { IsDestroyed: true })
        {
            // Checked before anything of the target is read.
            throw new InvalidOperationException("Attack delivery cannot aim at a destroyed target object; the unit passes a stand-in with the target's last position instead.");
        }

        if (target is null || target.Side == unit.Side)
        {
            throw new InvalidOperationException("Attack delivery requires an enemy target.");
        }

        if (!(attackRange > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(attackRange), attackRange, "Delivered attack range must be greater than zero.");
        }

        var config = attackChannel.AttackDelivery;
        var position = unit.TargetPosition;
        var forward = unit.Side.GetForwardDirection();
        var context = new AttackDeliveryContext(
            unit,
            target,
            position,
            target.TargetPosition,
            forward,
            attackRange,
            unit.EffectiveDamage * attackChannel.DamageMultiplier,
            attackChannel.AttackImpact,
            attackChannel.ShotTracePresentation,
            attackChannel.GetShotTraceOriginPosition(position, forward));
        Deliver(config, context);
    }

    /// <summary>One skill strike, from a new snapshot of the side; skills have no primary target and no attack range.</summary>
    public void DeliverSkill(
        BattleSide side,
        Vector3 sourcePosition,
        Vector3 targetPosition,
        float baseDamage,
        CombatImpactConfig impact,
        AttackDeliveryConfig config)
    {
        ArgumentNullException.ThrowIfNull(impact);
        ArgumentNullException.ThrowIfNull(config);
        if (!(baseDamage > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(baseDamage), baseDamage, "Skill base damage must be greater than zero.");
        }

        var context = new AttackDeliveryContext(
            DamageSourceSnapshot.Of(side),
            null,
            sourcePosition,
            targetPosition,
            side.GetForwardDirection(),
            0f,
            baseDamage,
            impact,
            null,
            sourcePosition);
        Deliver(config, context);
    }

    /// <summary>
    /// Advances everything in flight: bullets, then shells, then bombs, each newest first. Impacts
    /// resolve inside this call and may end the match, which clears what is still in flight.
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time cannot be negative.");
        }

        simulatedLinearHandler.Tick(deltaTime);
        simulatedArcHandler.Tick(deltaTime);
        bombDropHandler.Tick(deltaTime);
    }

    /// <summary>Drops everything in flight without an impact; shells and bombs report themselves complete so their visuals go.</summary>
    public void Clear()
    {
        simulatedLinearHandler.Clear();
        simulatedArcHandler.Clear();
        bombDropHandler.Clear();
    }

    /// <summary>Hands a prepared shot to the handler of its delivery's exact type.</summary>
    internal void Deliver(AttackDeliveryConfig config, in AttackDeliveryContext context)
    {
        if (context.Source is null || context.Impact is null)
        {
            throw new ArgumentException("An attack delivery context requires a damage source and an impact; a default context has neither.", nameof(context));
        }

        GetHandler(config).Deliver(config, context);
    }

    private void Register(IAttackDeliveryHandler handler)
    {
        if (!handlers.TryAdd(handler.ConfigType, handler))
        {
            throw new InvalidOperationException("An attack delivery handler is already registered for " + handler.ConfigType.Name + ".");
        }
    }

    private IAttackDeliveryHandler GetHandler(AttackDeliveryConfig config)
    {
        var type = config.GetType();
        return handlers.TryGetValue(type, out var handler)
            ? handler
            : throw new InvalidOperationException("No attack delivery handler is registered for " + type.Name + ".");
    }

    private void OnTraceRequested(ShotTracePresentationRequest request) => ShotTraceRequested?.Invoke(request);

    private void OnArcStarted(SimulatedArcDelivery delivery) => ArcStarted?.Invoke(delivery);

    private void OnArcCompleted(SimulatedArcDelivery delivery) => ArcCompleted?.Invoke(delivery);

    private void OnBombDropStarted(BombDropPresentationRequest request) => BombDropStarted?.Invoke(request);
}
