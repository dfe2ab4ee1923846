/*
 * Hands the payload and its impact to SequentialTargetDamageSystem, which picks the targets within
 * this call and fires the shots from its own Tick.
 */
using Korvane.Battle.Combat.Effects;

namespace Korvane.Battle.Skills.Targeted;

/// <summary>Starts a volley where the impact lands.</summary>
public sealed class SequentialTargetDamagePayloadHandler : ICombatEffectPayloadHandler
{
    private readonly SequentialTargetDamageSystem system;

    public SequentialTargetDamagePayloadHandler(SequentialTargetDamageSystem targetDamageSystem)
    {
        ArgumentNullException.ThrowIfNull(targetDamageSystem);
        system = targetDamageSystem;
    }

    public Type PayloadType => typeof(SequentialTargetDamagePayloadConfig);

    public void Apply(CombatEffectPayloadConfig payload, in CombatImpactContext context)
    {
        // A payload of a type other than PayloadType fails the cast before anything is scheduled.
        system.Schedule((SequentialTargetDamagePayloadConfig)payload, context);
    }
}
