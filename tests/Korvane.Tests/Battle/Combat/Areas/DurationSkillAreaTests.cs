/*
 * Spawns the smoke screen through its skill's own impact and measures how long the area lasts
 * against the number shown for the level. The combat systems are wired up by hand without a battle
 * scene, and the test's clock advances with each tick.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Skills;
using Korvane.Battle.Skills.PersistentAreas;

namespace Korvane.Tests.Battle.Combat.Areas;

/// <summary>The shipped smoke screen, a skill whose cards show its power as a duration.</summary>
public sealed class DurationSkillAreaTests
{
    /// <summary>
    /// Single fails if the shipped content has no skill of this id or more than one.
    /// </summary>
    private static readonly ArtillerySkillConfig SmokeScreen =
        TestAssets.Shipped().All<ArtillerySkillConfig>().Single(skill => skill.Id == "smoke_screen");

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void The_smoke_screen_lasts_the_duration_the_card_shows_at_each_level(int level)
    {
        var skill = SmokeScreen;
        Assert.Equal(SkillPowerKind.Duration, skill.PowerKind);
        var shown = skill.GetBaseDamage(level);
        var registry = new BattleTargetRegistry();
        var areas = new PersistentAreaDamageSystem(registry, new AreaDamageSystem(registry, new DamageSystem()));
        var effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[] { new SpawnPersistentAreaDamagePayloadHandler(areas) });
        var endedAt = -1.0;
        var clock = 0.0;
        areas.AreaEnded += _ => endedAt = clock;

        // The shown value goes in as the impact's base power, from which the area must take its
        // duration.
        effects.Apply(skill.Impact!, new CombatImpactContext(new DamageSourceSnapshot(BattleSide.LeftPlayer), null, Vector3.Zero, Vector3.Zero, 1f, 0f, shown));
        const float step = 1f / 60f;
        while (endedAt < 0.0)
        {
            Assert.True(clock < 60.0, "The area never ended.");
            // The clock moves before the tick, because the area ends inside Tick and the handler
            // reads the clock then.
            clock += step;
            areas.Tick(step);
        }

        // Allows a millisecond of rounding below and one frame above, since an end can only be
        // noticed on a tick.
        Assert.InRange(endedAt, shown - 0.001, shown + step);
    }
}
