using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.UI;

/// <summary>
/// One icon over a unit per active effect (trench cover, an officer's command). Icons follow the
/// unit's effect events; effects without a binding show nothing.
/// </summary>
public sealed class UnitStatusEffectView : Component
{
    private readonly Action<UnitEffectConfig, bool> activityChangedHandler;
    private UnitEffectState? subscribedEffects;

    public UnitStatusEffectView()
    {
        activityChangedHandler = HandleEffectActivityChanged;
    }

    /// <summary>Template reference: the unit whose effects are shown.</summary>
    public UnitActor? Unit { get; set; }

    /// <summary>Template data: each effect with its icon; an effect is bound at most once.</summary>
    public EffectIconBinding[]? Bindings { get; set; }

    protected override void Awake()
    {
        var unit = Unit;
        var bindings = Bindings;
        if (unit is null || bindings is null || bindings.Length == 0)
        {
            throw new InvalidOperationException("UnitStatusEffectView '" + Name + "' requires a unit and effect bindings.");
        }

        for (var i = 0; i < bindings.Length; i++)
        {
            var binding = bindings[i];
            if (binding?.Effect is null || binding.Icon is null || IndexOf(bindings, binding.Effect) != i)
            {
                throw new InvalidOperationException("UnitStatusEffectView '" + Name + "' contains an invalid or duplicate effect binding.");
            }
        }

        var effects = unit.Effects;
        foreach (var binding in bindings)
        {
            binding.Icon!.SetActive(effects.IsActive(binding.Effect));
        }

        effects.EffectActivityChanged += activityChangedHandler;
        subscribedEffects = effects;
    }

    protected override void OnDestroy()
    {
        if (subscribedEffects is not null)
        {
            subscribedEffects.EffectActivityChanged -= activityChangedHandler;
            subscribedEffects = null;
        }
    }

    private static int IndexOf(EffectIconBinding[] bindings, UnitEffectConfig effect)
    {
        for (var i = 0; i < bindings.Length; i++)
        {
            if (ReferenceEquals(bindings[i]?.Effect, effect))
            {
                return i;
            }
        }

        return -1;
    }

    private void HandleEffectActivityChanged(UnitEffectConfig effect, bool active)
    {
        var index = IndexOf(Bindings!, effect);
        if (index >= 0)
        {
            Bindings![index].Icon!.SetActive(active);
        }
    }
}
