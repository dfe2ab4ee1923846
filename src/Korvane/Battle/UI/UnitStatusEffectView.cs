using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.UI;

/// <summary>
/// One icon over a unit per active effect (trench cover, an officer's command); effects without a
/// binding show nothing. In a battle its <see cref="UnitBadgeLayout"/> decides which units of a
/// crowd show their icons.
/// </summary>
public sealed class UnitStatusEffectView : Component
{
    private readonly Action<UnitEffectConfig, bool> activityChangedHandler;
    private UnitEffectState? subscribedEffects;
    private (UnitEffectConfig Effect, GameObject Icon)[] icons = [];
    private UnitBadgeLayout? layout;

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
        layout?.Remove(this);
        layout = null;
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

    /// <summary>How many effects this view has icons for.</summary>
    internal int IconCount => icons.Length;

    /// <summary>Whether the unit carries the effect of icon <paramref name="index"/>.</summary>
    internal bool Carries(int index) => Unit!.Effects.IsActive(icons[index].Effect);

    internal void ShowIcon(int index, bool shown)
    {
        var icon = icons[index].Icon;
        if (icon.ActiveSelf != shown)
        {
            icon.SetActive(shown);
        }
    }

    // The battle is handed to the unit after it wakes, so the view joins its layout on its first late update.
    protected override void LateUpdate()
    {
        if (layout is null && Unit!.Battle is { } battle)
        {
            layout = battle.BadgeLayout;
            layout.Add(this);
        }

        if (layout is null)
        {
            Refresh();
            return;
        }

        layout.LayOut(GameObject.Runtime!.Time.FrameCount);
    }

    /// <summary>Each icon as its effect stands, until the battle's layout takes over.</summary>
    private void Refresh()
    {
        for (var i = 0; i < icons.Length; i++)
        {
            ShowIcon(i, Carries(i));
        }
    }

    // Shown at once; the layout of this frame's late phase then settles which unit of a crowd keeps it.
    private void HandleEffectActivityChanged(UnitEffectConfig effect, bool active)
    {
        for (var i = 0; i < icons.Length; i++)
        {
            if (ReferenceEquals(icons[i].Effect, effect))
            {
                ShowIcon(i, active);
                return;
            }
        }
    }
}
