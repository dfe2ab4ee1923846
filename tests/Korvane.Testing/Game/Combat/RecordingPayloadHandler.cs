using Korvane.Battle.Combat.Effects;

namespace Korvane.Testing.Game.Combat;

/// <summary>Records every impact context it is handed, in order, and may act on it.</summary>
public sealed class RecordingPayloadHandler : ICombatEffectPayloadHandler
{
    public List<(CombatEffectPayloadConfig Payload, CombatImpactContext Context)> Applied { get; } = new();

    public Action<CombatImpactContext>? OnApply { get; set; }

    public Type PayloadType => typeof(RecordingPayloadConfig);

    public void Apply(CombatEffectPayloadConfig payload, in CombatImpactContext context)
    {
        Applied.Add((payload, context));
        OnApply?.Invoke(context);
    }
}
