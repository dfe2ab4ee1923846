/*
 * Checks that views reject units they cannot present. Startup problems do not reach the caller:
 * Place succeeds, the next arena step starts the view, and the exception lands in the scene's log,
 * so each such test registers the expected exception before stepping. A state that a running view
 * cannot show is different, as it throws straight out of SetState.
 */
using Korvane.Battle;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Core;

namespace Korvane.Tests.Battle.Simulation;

/// <summary>A view refuses, when it starts, a unit it cannot show or whose rules it cannot keep.</summary>
public sealed class UnitViewStartupTests
{
    /// <summary>
    /// Picks the template that builds the view, independently of the unit config, so that the two
    /// can be mismatched on purpose.
    /// </summary>
    public enum View
    {
        Soldier,
        Tank,
        Drone,
    }

    /// <summary>
    /// Two kinds of refusal: a config whose appearance belongs to another view, and one with the
    /// right appearance but gameplay rules the view cannot keep.
    /// </summary>
    public static TheoryData<View, string, string> Refusals() => new()
    {
        { View.Soldier, "view_tank", "UnitConfig 'view_tank' requires a soldier appearance config." },
        { View.Tank, "view_soldier", "UnitConfig 'view_soldier' requires a tank appearance config." },
        { View.Tank, "view_tank_occupying", "UnitConfig 'view_tank_occupying' contains an invalid tank gameplay contract." },
        { View.Drone, "view_soldier", "UnitConfig 'view_soldier' requires a drone appearance config." },
        { View.Drone, "view_drone_grounded", "UnitConfig 'view_drone_grounded' contains an invalid drone gameplay contract." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_view_refuses_a_unit_it_cannot_show(View view, string unitName, string message)
    {
        using var arena = new SimulationArena();
        // The default arm serves Drone, whose template takes no rig argument.
        Func<string, GameObject> build = view switch
        {
            View.Soldier => name => UnitViewTemplates.BuildSoldier(name, ViewContent.Rig("soldier_rig"), GameContent.Current.Database),
            View.Tank => name => UnitViewTemplates.BuildTank(name, ViewContent.Rig("tank_rig"), GameContent.Current.Database),
            _ => name => UnitViewTemplates.BuildDrone(name, GameContent.Current.Database),
        };
        // Placing the mismatched unit raises nothing yet; the view checks its config during the
        // step below.
        arena.Place(ViewContent.Config(unitName), build, BattleSide.LeftPlayer, 0f, ViewContent.Stats(1, 0f));
        arena.Scene.ExpectLoggedException<InvalidOperationException>(message);

        arena.Step();

        arena.Scene.AssertLogged(Korvane.Engine.Core.LogLevel.Exception, message);
    }

    [Fact]
    public void A_soldier_view_refuses_a_zero_side_scale()
    {
        using var arena = new SimulationArena();
        var unit = arena.Place(ViewContent.Soldier, name => UnitViewTemplates.BuildSoldier(name, ViewContent.Rig("soldier_rig"), GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(1, 0f));
        // Set between placing and the first step, so the view starts with it. The unit is on the
        // left, which shows that the right side's scale is checked even when it is not the one in
        // use.
        unit.GetComponent<UnitSpineView>()!.RightSideScaleX = 0f;
        var message = "UnitSpineView '" + unit.Name + "' requires non-zero side ScaleX values.";
        arena.Scene.ExpectLoggedException<InvalidOperationException>(message);

        arena.Step();

        arena.Scene.AssertLogged(Korvane.Engine.Core.LogLevel.Exception, message);
    }

    [Fact]
    public void A_tank_told_to_jump_into_a_trench_fails()
    {
        using var arena = new SimulationArena();
        var unit = arena.Place(ViewContent.Tank, name => UnitViewTemplates.BuildTank(name, ViewContent.Rig("tank_rig"), GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(1, 0f));
        // The view has to be running before it can react to a state change.
        arena.Step();

        // The view reacts inside SetState, so the exception reaches this caller instead of the
        // log.
        var failure = Assert.Throws<InvalidOperationException>(() => unit.SetState(Korvane.Battle.Units.UnitState.EnteringTrench));

        Assert.Equal("TankSpineView '" + unit.Name + "' cannot present trench state 'EnteringTrench'.", failure.Message);
    }
}
