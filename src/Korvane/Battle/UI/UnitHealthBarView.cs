using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>
/// A small bar over a unit in its side's colour, shown only while the unit is hurt and alive. It
/// changes only on the unit's health events, so a bar costs nothing on frames without hits.
/// </summary>
public sealed class UnitHealthBarView : SideHealthBarView
{
    private readonly Action<UnitActor> initializedHandler;
    private readonly Action<UnitHealthChange> healthChangedHandler;
    private UnitActor? subscribedUnit;

    public UnitHealthBarView()
    {
        initializedHandler = HandleInitialized;
        healthChangedHandler = HandleHealthChanged;
    }

    /// <summary>Template reference: the unit whose health is shown.</summary>
    public UnitActor? Unit { get; set; }

    /// <summary>Wakes with the unit's object, before the unit is configured.</summary>
    protected override void Awake()
    {
        var unit = Unit;
        if (unit is null || !HasBarReferences)
        {
            throw new InvalidOperationException("UnitHealthBarView '" + Name + "' requires all references.");
        }

        HealthBar.SetActive(false);
        HealthProgressImage.FillAmount = 1f;
        unit.Initialized += initializedHandler;
        unit.HealthChanged += healthChangedHandler;
        subscribedUnit = unit;
    }

    protected override void OnDestroy()
    {
        if (subscribedUnit is not null)
        {
            subscribedUnit.Initialized -= initializedHandler;
            subscribedUnit.HealthChanged -= healthChangedHandler;
            subscribedUnit = null;
        }
    }

    private void HandleInitialized(UnitActor unit)
    {
        ShowSide(unit.Side);
        Draw(unit.CurrentHealth, unit.Stats.MaxHealth);
    }

    private void HandleHealthChanged(UnitHealthChange change) => Draw(change.Current, change.Unit.Stats.MaxHealth);

    /// <summary>Full and empty bars hide: a unit at full health or dying shows none.</summary>
    private void Draw(float health, float maximum)
    {
        ShowShare(health, maximum);
        var shown = health > 0f && health < maximum;
        var bar = CheckedHealthBar;
        if (bar.ActiveSelf != shown)
        {
            bar.SetActive(shown);
        }
    }
}
