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
    private (UnitEffectConfig Effect, GameObject Icon)[] icons = [];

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

        var checkedIcons = new (UnitEffectConfig Effect, GameObject Icon)[bindings.Length];
        for (var i = 0; i < bindings.Length; i++)
        {
            var binding = bindings[i];
            if (binding?.Effect is not { } effect || binding.Icon is not { } icon || IndexOf(bindings, effect) != i)
            {
                throw new InvalidOperationException("UnitStatusEffectView '" + Name + "' contains an invalid or duplicate effect binding.");
            }

            checkedIcons[i] = (effect, icon);
        }

        var effects = unit.Effects;
        foreach (var (effect, icon) in checkedIcons)
        {
            icon.SetActive(effects.IsActive(effect));
        }

        icons = checkedIcons;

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
        foreach (var (bound, icon) in icons)
        {
            if (ReferenceEquals(bound, effect))
            {
                icon.SetActive(active);
                return;
            }
        }
    }
}
