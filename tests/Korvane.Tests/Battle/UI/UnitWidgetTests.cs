/*
 * Checks the two widgets over a unit: the health bar, which follows damage, healing and death, and
 * the effect icons, which follow the effects on the unit. Most tests place units in a simulation
 * arena, change them, and read which objects are active. When units share a trench or stand on one
 * spot, an effect is drawn over one of them only, and the tests compare the visible icons as short
 * words, so effect_trench_cover reads as "cover". The last test adds badly configured widgets and
 * expects the error they raise on waking.
 */
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.UI;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Tests.Battle.Simulation;

namespace Korvane.Tests.Battle.UI;

/// <summary>The health bar and the effect icons over shipped units, built by the game's unit templates.</summary>
public sealed class UnitWidgetTests
{
    [Theory]
    [InlineData(BattleSide.LeftPlayer, UnitWidgetSprites.LeftHealthFillName)]
    [InlineData(BattleSide.RightPlayer, UnitWidgetSprites.RightHealthFillName)]
    public void The_health_bar_shows_only_while_the_unit_is_hurt_and_alive_in_its_sides_colour(BattleSide side, string sprite)
    {
        using var arena = new SimulationArena();
        var unit = arena.Place("rifleman", side, 0f);
        var view = unit.GetComponent<UnitHealthBarView>()!;
        arena.Step();

        Assert.False(view.HealthBar!.ActiveSelf);
        // The side's sprite is already in place while the bar is still hidden, so no damage is
        // needed to pick the colour.
        Assert.Equal(sprite, view.HealthProgressImage!.Sprite!.Name);

        Hit(arena, unit, 25f);
        Assert.True(view.HealthBar.ActiveSelf);
        // The expected fill is worked out from the unit's own health, so the test holds however
        // much of the 25 gets through. The two are compared to four decimal places.
        Assert.Equal(unit.CurrentHealth / unit.Stats.MaxHealth, view.HealthProgressImage.FillAmount, 4);

        // The heal is far larger than the missing health, so a fill of exactly 1 also shows that
        // health stops at its maximum.
        Assert.True(unit.TryHeal(1e6f));
        Assert.False(view.HealthBar.ActiveSelf);
        Assert.Equal(1f, view.HealthProgressImage.FillAmount);

        // A dead unit is below full health too, so the hidden bar shows that being hurt is not
        // enough: the unit must also be alive.
        Hit(arena, unit, 1e6f);
        Assert.Equal(UnitState.Dead, unit.State);
        Assert.False(view.HealthBar.ActiveSelf);
    }

    [Fact]
    public void Effect_icons_follow_their_effects_and_unbound_effects_show_nothing()
    {
        using var arena = new SimulationArena();
        var unit = arena.Place("rifleman", BattleSide.LeftPlayer, 0f);
        arena.Step();
        var view = unit.GetComponent<UnitStatusEffectView>()!;
        var cover = Effect("effect_trench_cover");
        var command = Effect("effect_officer_command");
        Assert.All(view.Bindings!, binding => Assert.False(binding.Icon!.ActiveSelf));

        unit.Effects.Add(cover, this);
        unit.Effects.Add(command, this);
        // A new config has no icon bound to it. Adding it must neither throw nor light an icon
        // that belongs to another effect.
        unit.Effects.Add(new UnitEffectConfig(), this);
        // The flags follow the order of the bindings: cover is first and command third, while the
        // second effect was never added and stays dark.
        Assert.Equal(new[] { true, false, true }, view.Bindings!.Select(binding => binding.Icon!.ActiveSelf));

        unit.Effects.Remove(cover, this);
        Assert.Equal(new[] { false, false, true }, view.Bindings!.Select(binding => binding.Icon!.ActiveSelf));
    }

    [Fact]
    public void In_a_trench_each_effect_shows_over_its_first_holder_only()
    {
        using var field = new TrenchCanvasBattle();
        field.StartWithTrenchOrders();
        var trench = field.Trench(0);
        var soldiers = field.LeftSoldiers(3);
        foreach (var soldier in soldiers)
        {
            Assert.True(trench.TryOccupy(soldier));
        }

        var command = Effect("effect_officer_command");
        // The first soldier does not get the command, so its first holder is the second soldier.
        // This keeps the command's icon apart from the cover's.
        soldiers[1].Effects.Add(command, this);
        soldiers[2].Effects.Add(command, this);

        // The cover comes once the jump in has landed.
        field.Scene.Step(120);

        // Every holder carries the trench's cover; the command is on the second and third.
        Assert.Equal(new[] { "cover", "command", "" }, soldiers.Select(ShownIcons));

        // With the first soldier gone, the second is the first holder of both effects and takes
        // over the cover icon as well. The third still carries both effects and shows neither.
        trench.Release(soldiers[0]);
        field.Scene.Step();
        Assert.Equal("", ShownIcons(soldiers[0]));
        Assert.Equal("cover command", ShownIcons(soldiers[1]));
        Assert.Equal("", ShownIcons(soldiers[2]));
    }

    /// <summary>
    /// Each row lists the placed units and whether each should show the icon. Depth does not
    /// separate units, so of three at x 2 only the one at z -1 shows it. At 2.3, 2 and 3, the unit
    /// at 2 hides its neighbour 0.3 away although that one was placed first, while the unit a full
    /// 1 away keeps its own icon. Sides do not hide each other's icons, and neither do a drone and
    /// a soldier.
    /// </summary>
    public static TheoryData<string, (string Unit, BattleSide Side, float X, float Z)[], bool[]> Crowds() => new()
    {
        { "one spot at three depths", [("rifleman", BattleSide.LeftPlayer, 2f, -1f), ("rifleman", BattleSide.LeftPlayer, 2f, 0f), ("rifleman", BattleSide.LeftPlayer, 2f, 1f)], [true, false, false] },
        { "closer than an icon, then clear of it", [("rifleman", BattleSide.LeftPlayer, 2.3f, 0f), ("rifleman", BattleSide.LeftPlayer, 2f, 0f), ("rifleman", BattleSide.LeftPlayer, 3f, 0f)], [false, true, true] },
        { "each side its own", [("rifleman", BattleSide.LeftPlayer, 2f, 0f), ("rifleman", BattleSide.RightPlayer, 2f, 0f)], [true, true] },
        { "a drone over a soldier", [("rifleman", BattleSide.LeftPlayer, 2f, 0f), ("machinegun_drone", BattleSide.LeftPlayer, 2f, 0f)], [true, true] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_crowd_on_one_spot_shows_each_effect_once(string crowd, (string Unit, BattleSide Side, float X, float Z)[] placements, bool[] shown)
    {
        // The label takes no part in the setup; it names the case.
        Assert.NotEmpty(crowd);
        using var arena = new SimulationArena();
        var command = Effect("effect_officer_command");
        var units = placements.Select(placement => arena.Place(placement.Unit, placement.Side, placement.X, placement.Z)).ToList();
        foreach (var unit in units)
        {
            unit.Effects.Add(command, this);
        }

        arena.Step();
        arena.Step();

        // The text must equal "command" exactly, so a unit that showed a second icon as well would
        // count as not showing it.
        Assert.Equal(shown, units.Select(unit => ShownIcons(unit) == "command"));
    }

    /// <summary>
    /// Each row builds a widget with one fault. The factory is handed the root object so that the
    /// widget can refer to the unit already on it, and the name 'Widget' in the messages is that
    /// object's name.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Component>, string> Misconfigurations()
    {
        // The row that binds an effect twice uses this one instance for both bindings and gives
        // them different icons, so the effect alone makes them duplicates.
        var effect = new UnitEffectConfig();
        return new()
        {
            { "no unit", root => new UnitHealthBarView { HealthBar = new GameObject("bar"), HealthProgressImage = new Image(), LeftPlayerProgressSprite = UnitWidgetSprites.LeftHealthFill, RightPlayerProgressSprite = UnitWidgetSprites.RightHealthFill }, "UnitHealthBarView 'Widget' requires all references." },
            { "no right sprite", root => new UnitHealthBarView { Unit = root.GetComponent<UnitActor>(), HealthBar = new GameObject("bar"), HealthProgressImage = new Image(), LeftPlayerProgressSprite = UnitWidgetSprites.LeftHealthFill }, "UnitHealthBarView 'Widget' requires all references." },
            { "no bindings", root => new UnitStatusEffectView { Unit = root.GetComponent<UnitActor>() }, "UnitStatusEffectView 'Widget' requires a unit and effect bindings." },
            { "empty bindings", root => new UnitStatusEffectView { Unit = root.GetComponent<UnitActor>(), Bindings = Array.Empty<EffectIconBinding>() }, "UnitStatusEffectView 'Widget' requires a unit and effect bindings." },
            { "icon missing", root => new UnitStatusEffectView { Unit = root.GetComponent<UnitActor>(), Bindings = new[] { new EffectIconBinding { Effect = effect } } }, "UnitStatusEffectView 'Widget' contains an invalid or duplicate effect binding." },
            { "binding missing", root => new UnitStatusEffectView { Unit = root.GetComponent<UnitActor>(), Bindings = new EffectIconBinding[] { null! } }, "UnitStatusEffectView 'Widget' contains an invalid or duplicate effect binding." },
            { "effect bound twice", root => new UnitStatusEffectView { Unit = root.GetComponent<UnitActor>(), Bindings = new[] { new EffectIconBinding(effect, new GameObject("a")), new EffectIconBinding(effect, new GameObject("b")) } }, "UnitStatusEffectView 'Widget' contains an invalid or duplicate effect binding." },
        };
    }

    [Theory]
    [MemberData(nameof(Misconfigurations))]
    public void A_misconfigured_widget_fails_when_it_wakes(string misconfiguration, Func<GameObject, Component> widget, string message)
    {
        Assert.NotEmpty(misconfiguration);
        using var arena = new SimulationArena();
        var root = new GameObject("Widget");
        root.AddComponent<UnitActor>();
        // The expectation comes before the widget is added, because the widget wakes and throws
        // while it is being added; no step follows.
        arena.Scene.ExpectLoggedException<InvalidOperationException>(message);

        root.AddComponent(widget(root));

        arena.Scene.AssertLogged(LogLevel.Exception, message);
    }

    // The effects whose icons show over the unit, by the last word of the effect's name.
    private static string ShownIcons(UnitActor unit) => string.Join(' ', unit.GetComponent<UnitStatusEffectView>()!.Bindings!
        .Where(binding => binding.Icon!.ActiveSelf)
        .Select(binding => binding.Effect!.Name.Split('_')[^1]));

    private static UnitEffectConfig Effect(string name) => GameContent.Current.Database.Get<UnitEffectConfig>(name);

    /// <summary>
    /// Sends the hit through the battle's damage service as coming from the opposing side. The
    /// result is dropped, so callers check the unit's health or state instead.
    /// </summary>
    private static void Hit(SimulationArena arena, UnitActor unit, float amount) =>
        arena.Battle.Damage.TryApplyDamage(new DamageSourceSnapshot(unit.Side.GetOpponent()), unit, amount, DamageType.Kinetic);
}
