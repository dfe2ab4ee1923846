/*
 * Runs whole units through the battle's step and checks what they do: reach and hit a target,
 * stand or walk during an attack, return to advancing, or leave the battlefield. Tests place units
 * and bunkers in a SimulationArena, subscribe to unit events such as Shot before stepping, then
 * compare the recorded events, positions and states. Most units come from shipped or view content,
 * while Started builds units without a view for the movement test. The last tests call the
 * simulation system directly to check its argument and registration rules.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Runtime;
using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Tests.Battle.Simulation;

/// <summary>The unit simulation's step on whole units in a running battle.</summary>
public sealed class UnitSimulationTests
{
    /// <summary>
    /// Makes one case per UnitConfig in the shipped content, so a newly added unit is covered
    /// without editing the test. Only names are passed; the test looks the unit up again by name.
    /// </summary>
    public static TheoryData<string> ShippedUnits()
    {
        var data = new TheoryData<string>();
        foreach (var unit in ShippedContent.Value.All<UnitConfig>())
        {
            data.Add(unit.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedUnits))]
    public void Every_shipped_unit_starts_its_view_reaches_an_enemy_bunker_and_fires(string unitName)
    {
        using var arena = new SimulationArena();
        arena.Bunker(BattleSide.LeftPlayer, -20f);
        // The large health pool keeps the target standing however hard the unit hits.
        var bunker = arena.Bunker(BattleSide.RightPlayer, 5f, health: 1e6f);
        var unit = arena.Place(unitName, BattleSide.LeftPlayer, 0f);
        var shots = 0;
        unit.Shot += _ => shots++;

        arena.RunUntil(() => bunker.Hits.Count > 0, maxSeconds: 20f);

        // Ties the bunker's hit to this unit's own Shot event.
        Assert.True(shots > 0);
    }

    [Fact]
    public void An_air_unit_beyond_the_battlefield_is_despawned_and_a_ground_unit_is_not()
    {
        using var arena = new SimulationArena();
        var beyond = arena.Battle.BattlefieldMaximumX + 0.5f;
        var drone = arena.Place("machinegun_drone", BattleSide.LeftPlayer, beyond);
        // Both units stand at the same X, half a unit past the right bound, so only their being
        // air or ground can explain the different outcome.
        var soldier = arena.Place("rifleman", BattleSide.LeftPlayer, beyond);

        arena.Step(3);

        Assert.True(drone.IsDestroyed);
        Assert.False(soldier.IsDestroyed);
        Assert.Equal(UnitState.Advancing, soldier.State);
    }

    [Fact]
    public void A_bomb_drone_drops_one_bomb_on_its_target_then_flies_off_and_is_despawned()
    {
        using var arena = new SimulationArena();
        var bunker = arena.Bunker(BattleSide.RightPlayer, 6f, health: 1e6f);
        var drone = arena.Place("bomb_drone", BattleSide.LeftPlayer, 0f, 1f);
        var shots = new List<Vector3>();
        // Records where the target was at the moment of each shot.
        drone.Shot += shot => shots.Add(shot.Unit.TargetPosition);

        arena.RunUntil(() => drone.IsDestroyed, maxSeconds: 40f);

        // The run lasted until the drone was despawned, so a second bomb at any point of its
        // flight would fail here.
        var drop = Assert.Single(shots);
        // The bunker stands at X 6, so the drop must fall between 5.65 and 6.35.
        Assert.InRange(drop.X, 6f - 0.35f, 6f + 0.35f);
        Assert.InRange(drop.Z, -0.35f, 0.35f);
        Assert.Single(bunker.Hits);
    }

    [Fact]
    public void A_bomb_drone_flies_past_an_enemy_aircraft_at_its_own_height_and_bombs_the_ground_target_behind_it()
    {
        using var arena = new SimulationArena();
        var bunker = arena.Bunker(BattleSide.RightPlayer, 6f, health: 1e6f);
        var aircraft = arena.Place("machinegun_drone", BattleSide.RightPlayer, 2f);
        var drone = arena.Place("bomb_drone", BattleSide.LeftPlayer, 0f);
        // A precondition of the scenario: without equal heights, flying past the aircraft would
        // not show that it was passed over as a target.
        Assert.Equal(drone.TargetPosition.Y, aircraft.TargetPosition.Y);
        var targets = new List<string>();
        drone.Shot += shot => targets.Add(shot.Target == aircraft ? "aircraft" : "other");

        arena.RunUntil(() => bunker.Hits.Count > 0, maxSeconds: 40f);

        // Checks both the count and the choice: one shot, and not at the aircraft.
        Assert.Equal(["other"], targets);
    }

    [Fact]
    public void During_a_sequence_a_lane_ranged_unit_stands_and_an_advancing_one_keeps_walking()
    {
        using var arena = new SimulationArena();
        arena.Bunker(BattleSide.RightPlayer, 2.5f, health: 1e6f);
        var lane = Started(arena, "lane", 0f);
        var advancing = Started(arena, "advancing", 0f, z: 0.5f);
        arena.Step();
        // Both must already be attacking, or the positions compared below would say nothing about
        // movement during a sequence.
        Assert.True(lane.IsAttackSequenceInProgress);
        Assert.True(advancing.IsAttackSequenceInProgress);
        var laneX = lane.TargetPosition.X;
        var advancingX = advancing.TargetPosition.X;

        arena.Step(30);

        Assert.Equal(laneX, lane.TargetPosition.X);
        // The walker covers one unit per second: 30 frames at 60 a second move it 0.5, compared to
        // three decimals.
        Assert.Equal(advancingX + (30 * arena.FrameTime), advancing.TargetPosition.X, 3);
        // It moves while still Engaging, so movement does not imply the Advancing state.
        Assert.Equal(UnitState.Engaging, advancing.State);
    }

    [Fact]
    public void A_unit_whose_enemy_leaves_its_range_lowers_its_weapon_and_advances_again()
    {
        using var arena = new SimulationArena();
        var bunker = arena.Bunker(BattleSide.RightPlayer, 3f, health: 1e6f);
        // The stats give two shots per sequence and a cooldown of 0.1 s.
        var unit = arena.Place(ViewContent.Soldier, name => Korvane.Battle.Units.Views.UnitViewTemplates.BuildSoldier(name, ViewContent.Rig("soldier_rig"), GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(2, 0.1f));
        var ended = 0;
        unit.EngagementEnded += _ => ended++;
        arena.RunUntil(() => unit.IsAttackSequenceInProgress, maxSeconds: 1f);
        Assert.Equal(UnitState.Engaging, unit.State);

        // The sequence still fires at it, then the unit finds it out of range.
        bunker.Transform.Position = new Vector3(15f, 0f, 0f);
        arena.RunUntil(() => !unit.IsAttackSequenceInProgress, maxSeconds: 5f);
        // The sequence has ended; one more step lets the simulation find the target out of range
        // and change the state.
        arena.Step();

        Assert.Equal(1, ended);
        Assert.Equal(UnitState.Advancing, unit.State);
        // Both shots of the started sequence count as hits, although the bunker moved to X 15
        // before it ended.
        Assert.Equal(2, bunker.Hits.Count);
    }

    [Fact]
    public void Observing_a_unit_twice_fails_and_unobserving_an_unknown_one_does_nothing()
    {
        using var arena = new SimulationArena();
        var unit = arena.Place("rifleman", BattleSide.LeftPlayer, 0f);
        arena.Step();

        // The arena already has the placed unit under observation, so this call is the second one.
        var failure = Assert.Throws<InvalidOperationException>(() => arena.Combat.Units.Observe(unit));

        Assert.Equal("UnitActor '" + unit.Name + "' is already observed by unit simulation.", failure.Message);
        arena.Combat.Units.Unobserve(null);
        // Neither the refused second Observe nor the null Unobserve may change the count.
        Assert.Equal(1, arena.Combat.Units.ObservedCount);
    }

    [Fact]
    public void The_battlefield_bounds_must_be_ordered()
    {
        using var arena = new SimulationArena();
        var combat = arena.Combat;

        // Equal bounds are refused as well, so the minimum must lie strictly below the maximum.
        var failure = Assert.Throws<ArgumentException>(() => new UnitSimulationSystem(combat.Targets, combat.Engagement, combat.AttackDeliveries, 5f, 5f));

        Assert.Equal("Battlefield horizontal bounds must be ordered.", failure.Message);
        // The bounds are valid here, leaving only the nulls to fail. The registry is reported
        // before the engagement, which fixes the order of the checks.
        Assert.Equal("registry", Assert.Throws<ArgumentNullException>(() => new UnitSimulationSystem(null!, null!, null!, 0f, 1f)).ParamName);
        Assert.Equal("engagement", Assert.Throws<ArgumentNullException>(() => new UnitSimulationSystem(combat.Targets, null!, null!, 0f, 1f)).ParamName);
    }

    /// <summary>
    /// Loaded on first use and then shared, so listing the units reads the shipped assets once.
    /// </summary>
    private static readonly Lazy<Korvane.Engine.Assets.AssetDatabase> ShippedContent = new(() =>
        TestAssets.Shipped());

    /// <summary>A view-less unit of the engagement content that starts in the battle; a stand-in listener lets it begin sequences.</summary>
    private static UnitActor Started(SimulationArena arena, string unitName, float x, float z = 0f)
    {
        var unit = new GameObject(unitName).AddComponent<UnitActor>();
        unit.Transform.Position = new Vector3(x, 0f, z);
        unit.Configure(SimulationContent.Config(unitName), BattleSide.LeftPlayer, SimulationContent.Stats(3f));
        // Assigned after position, config, side and stats, so the unit enters the battle fully set
        // up.
        unit.Battle = arena.Battle;
        unit.AttackSequenceStarted += _ => { };
        return unit;
    }
}
