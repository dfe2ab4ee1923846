namespace Korvane.Battle.Combat.Effects;

/// <summary>Runs the payloads of one exact configuration type.</summary>
public interface ICombatEffectPayloadHandler
{
    /// <summary>The exact payload configuration type this handler serves; subclasses are not served.</summary>
    Type PayloadType { get; }

    void Apply(CombatEffectPayloadConfig payload, in CombatImpactContext context);
}
