/*
 * Tests the planner that casts skills for a bot in auto-spawn battles, driving it directly against
 * a small BotField. Its Tick takes the elapsed time, a defending flag with its anchor and an
 * attacking flag with its front. The tests show that the evaluation interval limits casts, that
 * position relative to the anchors does not, and that switching skills off silences the planner.
 */
using Korvane.Battle;
using Korvane.Battle.AI;

namespace Korvane.Tests.Battle.AI;

/// <summary>An auto-spawn bot casts skills only, at its evaluation interval, wherever a castable skill covers three units.</summary>
public sealed class AutoSpawnSkillPlannerTests
{
    private const BattleSide Left = BattleSide.LeftPlayer;
    private const BattleSide Right = BattleSide.RightPlayer;

    /// <summary>
    /// Id, cost, unit count and whether it is an air card. The field needs a hand, but this planner
    /// must never play from it.
    /// </summary>
    private static readonly (string, int, int, bool)[] Cards = { ("a", 3, 1, false), ("b", 4, 1, false), ("c", 5, 1, false) };

    [Fact]
    public void Skills_are_cast_every_evaluation_interval_at_most_whatever_the_anchors_say()
    {
        // A cooldown of 0.1 s is far shorter than the interval, so the pause between casts below
        // comes from the planner and not from the skill.
        using var field = new BotField(Right, Cards, new[] { ("shell", "\"cooldown\": 0.1") });
        field.CoolDown();
        field.Unit(Left, 0f);
        field.Unit(Left, 0.2f);
        field.Unit(Left, 0.4f);
        var planner = new AutoSpawnSkillPlanner(Right, field.Targets, field.Skills, field.Config);

        // The first tick casts at once, even with no time passed.
        planner.Tick(0f, false, isDefending: false, 0f, isAttacking: false, 0f);
        Assert.Single(field.Casts);

        // The skill is ready again after this second, yet the planner waits: no cast at 1 s, the
        // second one at 1.5 s.
        field.Skills.Tick(1f);
        planner.Tick(1f, false, false, 0f, false, 0f);
        Assert.Single(field.Casts);
        planner.Tick(0.5f, false, false, 0f, false, 0f);

        Assert.Equal(2, field.Casts.Count);
        Assert.Empty(field.Played);
    }

    /// <summary>
    /// Health 70 counts as hurt and 71 does not; two allies are one too few.
    /// </summary>
    [Theory]
    [InlineData(3, 70f, true)]
    [InlineData(2, 70f, false)]
    [InlineData(3, 71f, false)]
    public void A_healing_skill_needs_three_hurt_allies_anywhere_on_the_field(int allies, float health, bool cast)
    {
        using var field = new BotField(Left, Cards, new[] { ("medic", "\"targetMode\": \"DamagedAllies\"") });
        field.CoolDown();
        for (var i = 0; i < allies; i++)
        {
            field.Unit(Left, 8f, z: i * 0.3f, health: health);
        }

        // The bot defends at x -8 while the allies stand at x 8, far from the anchor, and they are
        // still healed.
        new AutoSpawnSkillPlanner(Left, field.Targets, field.Skills, field.Config).Tick(0f, true, false, -8f, false, 0f);

        Assert.Equal(cast, field.Casts.Count == 1);
    }

    [Fact]
    public void With_skills_off_nothing_is_cast()
    {
        using var field = new BotField(Right, Cards, new[] { ("shell", "") });
        field.CoolDown();
        field.Unit(Left, 0f);
        field.Unit(Left, 0.2f);
        field.Unit(Left, 0.4f);

        // The three enemies are packed as in the first test, where they drew a cast, so the
        // setting alone holds the skill back.
        new AutoSpawnSkillPlanner(Right, field.Targets, field.Skills, TestBots.With("\"automaticSkills\": false")).Tick(0f, true, false, 0f, false, 0f);

        Assert.Empty(field.Casts);
    }
}
