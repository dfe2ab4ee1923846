using Korvane.Battle;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Units;

namespace Korvane.Tests.Battle.Simulation;

/// <summary>
/// Small battles between two bunkers on the shipped content: the real units, their views and the
/// animation timelines decide who fires when.
/// </summary>
public sealed class FixtureBattleTests
{
    // The shipped rifleman: attack play 0.8 s with one shot key, aiming 0.3 s, reload 1 s, mix 0.1 s.
    private const float RiflePlay = 0.8f;
    private const float RifleReload = 1f;
    private const float AttackMix = 0.1f;

    [Fact]
    public void Riflemen_advance_engage_fire_at_the_timeline_rate_and_one_side_dies()
    {
        using var arena = new SimulationArena();
        arena.Bunker(BattleSide.LeftPlayer, -20f);
        arena.Bunker(BattleSide.RightPlayer, 20f);
        var left = new[] { arena.Place("rifleman", BattleSide.LeftPlayer, -9f), arena.Place("rifleman", BattleSide.LeftPlayer, -9.5f, 0.3f) };
        // The second right-hand rifleman arrives late, so the left pair fights it after the first.
        var right = new[] { arena.Place("rifleman", BattleSide.RightPlayer, 9f), arena.Place("rifleman", BattleSide.RightPlayer, 17f, 0.2f) };
        var all = new[] { left[0], left[1], right[0], right[1] };
        var shots = all.ToDictionary(unit => unit, _ => new List<float>());
        var engagedAt = new Dictionary<UnitActor, float>();
        foreach (var unit in all)
        {
            unit.Shot += shot => shots[shot.Unit].Add(arena.Time + arena.FrameTime);
            unit.StateChanged += change =>
            {
                if (change.Current == UnitState.Engaging)
                {
                    engagedAt.TryAdd(change.Unit, change.Unit.TargetPosition.X);
                }
            };
        }

        arena.RunUntil(() => all.Count(unit => unit.State == UnitState.Dead && unit.Side == BattleSide.RightPlayer) == 2
            || all.Count(unit => unit.State == UnitState.Dead && unit.Side == BattleSide.LeftPlayer) == 2, maxSeconds: 90f);

        Assert.All(right, unit => Assert.Equal(UnitState.Dead, unit.State));
        Assert.True(left[0].IsAlive || left[1].IsAlive);

        // Everyone walked towards the enemy before engaging at rifle range.
        Assert.True(engagedAt[left[0]] > -9f);
        Assert.True(engagedAt[right[0]] < 9f);
        Assert.True(engagedAt[right[0]] - engagedAt[left[0]] <= left[0].Config.AttackRange + 0.01f);

        // Within a sequence each play starts a cooldown after the previous one ended, one shot per play.
        var cooldown = left[0].Stats.AttackCooldown;
        var tolerance = 2.5f * arena.FrameTime;
        var leftShots = shots[left[0]];
        Assert.True(leftShots.Count >= left[0].Stats.ShotsBeforeReload + 1, $"Only {leftShots.Count} shots.");
        for (var i = 1; i < left[0].Stats.ShotsBeforeReload; i++)
        {
            Assert.InRange(leftShots[i] - leftShots[i - 1], RiflePlay + cooldown - tolerance, RiflePlay + cooldown + tolerance);
        }

        // After the magazine: the rest of the last play, the reload mixing in over its end, one more
        // cooldown, then the next sequence at the next tick, its weapon still raised.
        var magazine = left[0].Stats.ShotsBeforeReload;
        var reloadGap = RiflePlay - AttackMix + RifleReload + cooldown;
        Assert.InRange(leftShots[magazine] - leftShots[magazine - 1], reloadGap - tolerance, reloadGap + tolerance);
    }

    [Fact]
    public void A_dead_unit_fires_nothing_more_and_is_removed_after_its_clean_up_delay()
    {
        using var arena = new SimulationArena();
        arena.Bunker(BattleSide.LeftPlayer, -20f);
        arena.Bunker(BattleSide.RightPlayer, 20f);
        for (var i = 0; i < 4; i++)
        {
            arena.Place("rifleman", BattleSide.LeftPlayer, -4f - (0.4f * i), 0.2f * i);
        }

        var victim = arena.Place("machine_gunner", BattleSide.RightPlayer, 3f);
        var shotsAfterDeath = 0;
        var diedAt = -1f;
        victim.Died += (_, _) => diedAt = arena.Time + arena.FrameTime;
        victim.Shot += _ =>
        {
            if (diedAt >= 0f)
            {
                shotsAfterDeath++;
            }
        };

        // Killed in the middle of its long burst.
        arena.RunUntil(() => victim.IsAttackSequenceInProgress, maxSeconds: 10f);
        arena.RunUntil(() => victim.State == UnitState.Dead, maxSeconds: 60f);
        Assert.True(victim.Config.ShotsBeforeReload > 4, "The victim should die with shots left in its burst.");
        var cleanUp = victim.DeathCleanupDelay;
        arena.RunUntil(() => arena.Time >= diedAt + cleanUp - 2f * arena.FrameTime, maxSeconds: cleanUp + 1f);

        Assert.Equal(UnitState.Dead, victim.State);
        Assert.False(victim.IsDestroyed);
        Assert.DoesNotContain(victim, arena.Battle.Targets.Units);

        arena.Step(4);

        Assert.True(victim.IsDestroyed);
        Assert.Equal(0, shotsAfterDeath);
    }

    [Fact]
    public void A_grenade_lands_where_its_target_stood_when_it_was_thrown()
    {
        using var arena = new SimulationArena();
        arena.Bunker(BattleSide.LeftPlayer, -20f);
        arena.Bunker(BattleSide.RightPlayer, 20f);
        // The target walks on with a reach too short to stop for the thrower; neither can die of a hit.
        var grenadier = arena.Place("grenadier", BattleSide.LeftPlayer, 0f, TestStats.Of(maxHealth: 1e6f, attackRange: 6f, shotsBeforeReload: 1, attackCooldown: 1.5f));
        var target = arena.Place("rifleman", BattleSide.RightPlayer, 10f, TestStats.Of(maxHealth: 1e6f, attackRange: 0.5f, movementSpeed: 1.2f));
        var firedAt = new List<System.Numerics.Vector3>();
        var landed = new List<(SimulatedArcDelivery Arc, System.Numerics.Vector3 TargetThen)>();
        grenadier.Shot += shot => firedAt.Add(shot.Target.TargetPosition);
        arena.Battle.AttackDeliveries.ArcCompleted += arc => landed.Add((arc, target.TargetPosition));

        arena.RunUntil(() => landed.Count > 0, maxSeconds: 20f);

        var (shell, targetThen) = landed[0];
        Assert.Equal(firedAt[0].X, shell.LandingPosition.X, 4);
        Assert.Equal(firedAt[0].Z, shell.LandingPosition.Z, 4);
        Assert.True(MathF.Abs(targetThen.X - firedAt[0].X) > 0.3f, "The target should have walked on while the shell flew.");
    }
}
