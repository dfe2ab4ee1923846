using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Animation;

namespace Korvane.Tests.Battle.Simulation;

/// <summary>
/// The views fire their unit's weapon from the animation timeline: shots at the keys of the attack
/// plays, the report after the last entry and the cooldown. Times are seconds after the sequence began.
/// </summary>
public sealed class UnitViewTests
{
    public static TheoryData<float, float[], float> SoldierTimelines() => new()
    {
        // Aiming mixes out into the first play 0.1 s before it ends; each further play starts a
        // cooldown after the previous ended; the reload mixes in over the last play's end.
        { 0.25f, new[] { 0.3f, 0.5f, 1.05f, 1.25f, 1.8f }, 2.75f },

        // Without a cooldown the report comes as the reload completes.
        { 0f, new[] { 0.3f, 0.5f, 0.8f, 1f, 1.3f }, 2f },
    };

    [Theory]
    [MemberData(nameof(SoldierTimelines))]
    public void A_soldier_fires_five_shots_from_three_plays_of_two_keys_and_reports_once(float cooldown, float[] shotTimes, float end)
    {
        using var arena = new SimulationArena();
        var target = arena.Bunker(BattleSide.RightPlayer, 3f);
        var unit = arena.Place(ViewContent.Soldier, name => UnitViewTemplates.BuildSoldier(name, ViewContent.Rig("soldier_rig"), GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(5, cooldown));
        var log = Record(arena, unit);

        arena.RunUntil(() => log.Ends.Count > 0, maxSeconds: 5f);

        var start = log.Starts[0];
        AssertTimes(arena, shotTimes, log.Shots.Select(shot => shot.Time - start));
        AssertTime(arena, end, log.Ends[0] - start);
        Assert.Equal(5, target.Hits.Count);

        // The weapon is still raised: the next sequence shoots without aiming.
        arena.RunUntil(() => log.Shots.Count > 5, maxSeconds: 2f);
        AssertTime(arena, 0.1f, log.Shots[5].Time - log.Starts[1]);
    }

    [Fact]
    public void A_target_lost_to_a_shot_ends_the_play_and_reports_the_interruption_a_cooldown_later()
    {
        using var arena = new SimulationArena();
        var target = arena.Bunker(BattleSide.RightPlayer, 3f, health: 15f);
        var unit = arena.Place(ViewContent.Soldier, name => UnitViewTemplates.BuildSoldier(name, ViewContent.Rig("soldier_rig"), GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(5, 0.25f));
        var log = Record(arena, unit);

        arena.RunUntil(() => log.Ends.Count > 0, maxSeconds: 5f);

        // The second shot killed it; the rest of the first play (to 0.2 + 0.5) and the cooldown follow.
        Assert.False(target.IsAlive);
        Assert.Equal(2, log.Shots.Count);
        AssertTime(arena, 0.95f, log.Ends[0] - log.Starts[0]);
    }

    [Fact]
    public void A_soldier_killed_mid_sequence_stops_shooting_and_reports_nothing()
    {
        using var arena = new SimulationArena();
        arena.Bunker(BattleSide.RightPlayer, 3f);
        var unit = arena.Place(ViewContent.Soldier, name => UnitViewTemplates.BuildSoldier(name, ViewContent.Rig("soldier_rig"), GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(5, 0.25f));
        var log = Record(arena, unit);
        arena.RunUntil(() => log.Shots.Count == 2, maxSeconds: 5f);

        arena.Battle.Damage.TryApplyDamage(new Korvane.Battle.Combat.Damage.DamageSourceSnapshot(BattleSide.RightPlayer), unit, 1e7f, DamageType.Kinetic);
        arena.Step(120);

        var animator = unit.GetComponent<SkeletonAnimator>()!;
        Assert.Equal(UnitState.Dead, unit.State);
        Assert.Null(animator.State!.GetCurrent(UnitSpineView.AttackTrack));
        Assert.Equal(UnitAnimationContract.DeathMovement, animator.State.GetCurrent(UnitSpineView.MovementTrack)!.Animation.Name);
        Assert.Equal(2, log.Shots.Count);
        Assert.Empty(log.Ends);
    }

    [Fact]
    public void A_tank_fires_every_channel_its_play_names_and_each_uses_one_round()
    {
        using var arena = new SimulationArena();
        var target = arena.Bunker(BattleSide.RightPlayer, 3f);
        var unit = arena.Place(ViewContent.Tank, name => UnitViewTemplates.BuildTank(name, ViewContent.Rig("tank_rig"), GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(6, 0.2f));
        var log = Record(arena, unit);

        arena.RunUntil(() => log.Ends.Count > 0, maxSeconds: 5f);

        // Two plays of three attack events; the "horn" key names no channel.
        Assert.Equal(3, unit.GetComponent<TankSpineView>()!.AttackEventsPerPlay);
        Assert.Equal(new[] { "shot", "mg", "mg", "shot", "mg", "mg" }, log.Shots.Select(shot => shot.Channel));
        Assert.Equal(6, target.Hits.Count);
        Assert.Equal(2, target.Hits.Count(hit => hit.Amount == 10f));
    }

    [Fact]
    public void A_drone_fires_on_shoot_keys_only_and_hovers_through_its_last_cooldown()
    {
        using var arena = new SimulationArena();
        arena.Bunker(BattleSide.RightPlayer, 3f);
        var unit = arena.Place(ViewContent.Drone, name => UnitViewTemplates.BuildDrone(name, GameContent.Current.Database), BattleSide.LeftPlayer, 0f, ViewContent.Stats(3, 0.2f));
        var log = Record(arena, unit);
        var animator = unit.GetComponent<SkeletonAnimator>()!;
        string? hovering = null;

        arena.RunUntil(
            () =>
            {
                // The last look before the report is during the final cooldown.
                if (log.Ends.Count == 0)
                {
                    hovering = animator.State?.GetCurrent(DroneSpineView.MainTrack)?.Animation.Name;
                }

                return log.Ends.Count > 0;
            },
            maxSeconds: 5f);

        // Three plays 0.4 s long, a cooldown apart, shooting at 0.2 in each.
        AssertTimes(arena, new[] { 0.2f, 0.8f, 1.4f }, log.Shots.Select(shot => shot.Time - log.Starts[0]));
        AssertTime(arena, 1.8f, log.Ends[0] - log.Starts[0]);
        Assert.Equal("idle", hovering);
    }

    private static void AssertTimes(SimulationArena arena, float[] expected, IEnumerable<float> actual)
    {
        var times = actual.ToArray();
        Assert.Equal(expected.Length, times.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            AssertTime(arena, expected[i], times[i]);
        }
    }

    /// <summary>Events are seen at the end of the frame in which the timeline passes them.</summary>
    private static void AssertTime(SimulationArena arena, float expected, float actual) =>
        Assert.InRange(actual, expected - (1.5f * arena.FrameTime), expected + (1.5f * arena.FrameTime));

    private static SequenceLog Record(SimulationArena arena, UnitActor unit)
    {
        var log = new SequenceLog();
        var wasRunning = false;
        unit.AttackSequenceStarted += _ => log.Starts.Add(arena.Time + arena.FrameTime);
        unit.Shot += shot =>
        {
            log.Shots.Add((arena.Time + arena.FrameTime, shot.Channel.AnimationEvent));
        };

        // The end of a sequence is only visible as the unit leaving it.
        arena.AfterStep += () =>
        {
            if (wasRunning && !unit.IsAttackSequenceInProgress && unit.State != UnitState.Dead)
            {
                log.Ends.Add(arena.Time);
            }

            wasRunning = unit.IsAttackSequenceInProgress;
        };
        return log;
    }

    private sealed class SequenceLog
    {
        public List<float> Starts { get; } = new();

        public List<(float Time, string Channel)> Shots { get; } = new();

        public List<float> Ends { get; } = new();
    }
}
