/*
 * Covers two checks on skill targeting and setup. Clamping must bring any given point into the
 * default target area at its landing height, and a side's setup must refuse a faulty skill pool
 * when classic commands are required. The pool test runs one setup through three validations:
 * faulty in classic mode, the same pool without classic commands, then a repaired pool in classic
 * mode.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;

namespace Korvane.Tests.Battle.Skills;

/// <summary>The map's target area and the setup's skill pool, checked before a classic battle starts.</summary>
public sealed class SkillTargetSetupTests
{
    /// <summary>
    /// The arguments run x, z, y, with height third. The first row pulls -30 to -9.25 and 4 to
    /// 3.57; the last is already inside, so only its height changes, from -3 to 0.05.
    /// </summary>
    [Theory]
    [InlineData(-30f, 4f, 10f, -9.25f, 3.57f)]
    [InlineData(30f, -4f, 0f, 9.25f, -3.57f)]
    [InlineData(1f, 2f, -3f, 1f, 2f)]
    public void Clamping_keeps_a_point_inside_the_area_at_its_landing_height(float x, float z, float y, float clampedX, float clampedZ)
    {
        var area = new BattlefieldTargetArea();

        var clamped = area.Clamp(new Vector3(x, y, z));

        Assert.Equal(new Vector3(clampedX, 0.05f, clampedZ), clamped);
        Assert.True(area.Contains(clamped));
    }

    public static TheoryData<string, string> PoolFaults => new()
    {
        { "empty", "LeftPlayer player setup requires at least one skill in its pool." },
        { "missing entry", "LeftPlayer skill pool entry at index 1 requires a config, id and positive energy cost." },
        { "blank id", "LeftPlayer skill pool entry at index 1 requires a config, id and positive energy cost." },
        { "free", "LeftPlayer skill pool entry at index 1 requires a config, id and positive energy cost." },
        { "listed twice", "LeftPlayer skill pool contains duplicate 'shell'." },
    };

    [Theory]
    [MemberData(nameof(PoolFaults))]
    public void A_classic_setup_needs_a_pool_of_complete_distinct_skills(string fault, string message)
    {
        using var field = new DeploymentField();
        // Loading accepts the blank id and the zero cost; it is Validate that refuses them.
        var content = CombatContent.Load(
            ("record", """{"$type": "RecordingPayloadConfig"}"""),
            ("recorded", """{"$type": "CombatImpactConfig", "payloads": ["record"]}"""),
            ("shell", SkillRange.SkillJson("shell", "")),
            ("blank", SkillRange.SkillJson(" ", "")),
            ("free", SkillRange.SkillJson("free", "\"energyCost\": 0")));
        var shell = content.Get<ArtillerySkillConfig>("shell");
        var setup = field.LeftSetup;
        setup.Deck = new BattleDeckConfig();
        // The good shell comes first, so the faulty entry is at index 1, as the messages say.
        // Unlisted faults fall to the last arm, which lists the shell twice.
        setup.SkillPool = fault switch
        {
            "empty" => Array.Empty<ArtillerySkillConfig>(),
            "missing entry" => new[] { shell, null },
            "blank id" => new[] { shell, content.Get<ArtillerySkillConfig>("blank") },
            "free" => new[] { shell, content.Get<ArtillerySkillConfig>("free") },
            _ => new[] { shell, shell },
        };

        var error = Assert.Throws<InvalidOperationException>(() => setup.Validate(BattleSide.LeftPlayer, requiresClassicCommands: true));

        Assert.Equal(message, error.Message);

        // Auto-spawn battles take no pool.
        setup.Validate(BattleSide.LeftPlayer, requiresClassicCommands: false);
        // With the pool replaced, the same setup and deck pass, so the pool was the only thing
        // wrong with it.
        setup.SkillPool = new[] { shell };
        setup.Validate(BattleSide.LeftPlayer, requiresClassicCommands: true);
    }
}
