namespace Korvane.Battle.Combat.Effects;

/// <summary>
/// Runs impacts: each payload, in order, goes to the handler registered for its exact type, then
/// the impact's look is requested. Keeps no state per impact.
/// </summary>
public sealed class CombatEffectSystem
{
    private readonly Dictionary<Type, ICombatEffectPayloadHandler> handlers;

    public CombatEffectSystem(ICombatEffectPayloadHandler[] payloadHandlers)
    {
        if (payloadHandlers is null || payloadHandlers.Length == 0)
        {
            throw new ArgumentException("At least one combat effect payload handler is required.", nameof(payloadHandlers));
        }

        handlers = new Dictionary<Type, ICombatEffectPayloadHandler>(payloadHandlers.Length);
        foreach (var handler in payloadHandlers)
        {
            if (handler is null)
            {
                throw new ArgumentException("Combat effect payload handlers cannot contain null entries.", nameof(payloadHandlers));
            }

            if (!handlers.TryAdd(handler.PayloadType, handler))
            {
                throw new InvalidOperationException("A combat effect payload handler is already registered for " + handler.PayloadType.Name + ".");
            }
        }
    }

    /// <summary>Raised once per impact that has a look, at its landing point, after all its payloads ran.</summary>
    public event Action<CombatImpactPresentationRequest>? ImpactPresented;

    /// <summary>
    /// Runs one impact. Each payload completes before the next starts, and later payloads still run
    /// when an earlier one ended the match. A configuration fault surfaces here, after the payloads
    /// before it have run.
    /// </summary>
    public void Apply(CombatImpactConfig impact, in CombatImpactContext context)
    {
        ArgumentNullException.ThrowIfNull(impact);
        if (context.Source is null)
        {
            throw new ArgumentException("A combat impact context requires a damage source; a default context has none.", nameof(context));
        }

        var payloads = impact.Payloads;
        if (payloads is null || payloads.Count == 0)
        {
            throw new InvalidOperationException("CombatImpactConfig '" + impact.Name + "' requires at least one payload.");
        }

        for (var i = 0; i < payloads.Count; i++)
        {
            var payload = payloads[i]
                ?? throw new InvalidOperationException("CombatImpactConfig '" + impact.Name + "' contains a missing payload reference.");
            var payloadType = payload.GetType();
            if (!handlers.TryGetValue(payloadType, out var handler))
            {
                throw new InvalidOperationException("No combat effect payload handler is registered for " + payloadType.Name + ".");
            }

            handler.Apply(payload, context);
        }

        var presentation = impact.Presentation;
        if (presentation is not null)
        {
            ImpactPresented?.Invoke(new CombatImpactPresentationRequest(presentation, context.Position));
        }
    }
}
