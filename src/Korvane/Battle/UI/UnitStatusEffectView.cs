using Korvane.Battle.Trenches;
using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.UI;

/// <summary>
/// One icon over a unit per active effect (trench cover, an officer's command); effects without a
/// binding show nothing. The holders of a trench stand on one spot, so there each effect's icon
/// shows over one of them only (<see cref="ShowsIcon"/>) rather than as a stack of the same icon.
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

        icons = checkedIcons;
        Refresh();

        var effects = unit.Effects;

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

    /// <summary>
    /// Whether <paramref name="unit"/> shows the icon of <paramref name="effect"/>: while it carries
    /// the effect, unless it holds a trench where an earlier holder carries the effect too.
    /// </summary>
    public static bool ShowsIcon(UnitActor unit, UnitEffectConfig effect)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!unit.Effects.IsActive(effect))
        {
            return false;
        }

        if (unit.CurrentTrench is not TrenchActor trench)
        {
            return true;
        }

        var occupants = trench.Occupants;
        for (var i = 0; i < occupants.Count; i++)
        {
            var occupant = occupants[i];
            if (ReferenceEquals(occupant, unit))
            {
                return true;
            }

            if (occupant.Effects.IsActive(effect))
            {
                return false;
            }
        }

        return true;
    }

    // Holders come and go without an event of this unit's, so the icons are checked every frame.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var unit = Unit!;
        foreach (var (effect, icon) in icons)
        {
            var shown = ShowsIcon(unit, effect);
            if (icon.ActiveSelf != shown)
            {
                icon.SetActive(shown);
            }
        }
    }

    private void HandleEffectActivityChanged(UnitEffectConfig effect, bool active) => Refresh();
}
