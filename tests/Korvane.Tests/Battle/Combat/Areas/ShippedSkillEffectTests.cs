/*
 * Applies the impacts of skills from the game database to a simulated battle and watches the
 * results as frames run. Cast looks up the skill and hands its impact to the combat runtime
 * directly, so no shell has to fly first; the arena's steps then advance whatever the impact
 * started.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Skills;

namespace Korvane.Tests.Battle.Combat.Areas;

/// <summary>The shipped skills' impacts run through a battle's own combat runtime and frame loop.</summary>
public sealed class ShippedSkillEffectTests
{
    [Fact]
    public void The_gas_skill_leaves_a_cloud_that_ticks_in_the_battle_until_gameplay_stops()
    {
        using var arena = new SimulationArena();
        var bunker = arena.Bunker(BattleSide.RightPlayer, 3f, health: 1e6f);
        arena.Step();

        Cast(arena, "gas_attack", new Vector3(3f, 0f, 0f));
        Assert.Equal(1, arena.Combat.PersistentAreas.ActiveCount);
        arena.RunUntil(() => bunker.Hits.Count == 2, maxSeconds: 2.5f);

        // Stop has to remove the cloud itself: 120 more steps must leave the bunker at the two
        // hits it already had.
        arena.Combat.Stop();
        arena.Step(120);
        Assert.Equal(0, arena.Combat.PersistentAreas.ActiveCount);
        Assert.Equal(2, bunker.Hits.Count);
    }

    [Fact]
    public void The_volley_skill_shoots_the_enemies_near_where_it_lands()
    {
        using var arena = new SimulationArena();
        var near = arena.Place("rifleman", BattleSide.RightPlayer, 10f);
        var next = arena.Place("rifleman", BattleSide.RightPlayer, 11f);
        arena.Step();

        Cast(arena, "volley_fire", new Vector3(10f, 0f, 0f));
        Assert.Equal(1, arena.Combat.SequentialTargetDamage.ActiveCount);
        // The volley fires one shot at a time, so the first step hurts only the unit at the
        // landing point and the one 1 unit further on is still at full health.
        arena.Step();
        Assert.True(near.CurrentHealth < near.Stats.MaxHealth);
        Assert.Equal(next.Stats.MaxHealth, next.CurrentHealth);

        arena.RunUntil(() => next.CurrentHealth < next.Stats.MaxHealth, maxSeconds: 1f);
        Assert.Equal(0, arena.Combat.SequentialTargetDamage.ActiveCount);
    }

    // The impact of one of the skill's shells, landing where the test says, at level 1.
    private static void Cast(SimulationArena arena, string skillId, Vector3 position)
    {
        // Single throws when the id is missing or appears twice, so a renamed skill fails here
        // rather than in an assertion.
        var skill = GameContent.Current.Database.All<ArtillerySkillConfig>().Single(config => config.Id == skillId);
        arena.Combat.CombatEffects.Apply(
            skill.Impact!,
            new CombatImpactContext(new DamageSourceSnapshot(BattleSide.LeftPlayer), null, position, position, 1f, 0f, skill.GetBaseDamage(1)));
    }
}
