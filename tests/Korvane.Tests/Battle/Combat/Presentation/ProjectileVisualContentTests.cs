/*
 * Checks the projectile bodies and trace looks that content can name, without running a battle.
 * Small JSON snippets go through CombatContent.Load to show which values are read, defaulted or
 * refused, while one test walks the shipped database instead. A refusal surfaces as an
 * AssetLoadException whose inner InvalidOperationException carries the message that names the
 * config.
 */
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Presentation;
using Korvane.Engine.Assets;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Battle.Combat.Presentation;

/// <summary>The bodies delivery configs name, and the trace look as content gives it.</summary>
public sealed class ProjectileVisualContentTests
{
    [Theory]
    [InlineData("SimulatedArcAttackDeliveryConfig", """{"$type": "SimulatedArcAttackDeliveryConfig", "visualPrefab": "rocket"}""")]
    [InlineData("BombDropAttackDeliveryConfig", """{"$type": "BombDropAttackDeliveryConfig", "visualPrefab": "rocket"}""")]
    public void A_delivery_naming_a_body_the_game_does_not_draw_fails_as_the_content_loads(string type, string json)
    {
        // Loading alone must fail; no delivery is fired. The entry's name, "broken", comes back in
        // the message below.
        var failure = Assert.Throws<AssetLoadException>(() => CombatContent.Load(("broken", json)));

        Assert.Equal(
            type + " 'broken' names an unknown projectile visual 'rocket'; known: shell, grenade, bomb, heavy_bomb.",
            Assert.IsType<InvalidOperationException>(failure.InnerException).Message);
    }

    [Fact]
    public void Every_shipped_arc_and_bomb_names_a_body_with_a_template()
    {
        var database = GameContent.Current.Database;
        var templates = new ProjectileVisualTemplates();
        var named = database.All<SimulatedArcAttackDeliveryConfig>().Select(arc => arc.VisualPrefab)
            .Concat(database.All<BombDropAttackDeliveryConfig>().Select(bomb => bomb.VisualPrefab))
            .ToList();

        // Assert.All passes on an empty list, so this keeps the check below from succeeding with
        // nothing to look at.
        Assert.NotEmpty(named);
        // A template without a SpriteRenderer and one whose renderer has no sprite both give null
        // here, and both fail.
        Assert.All(named, name => Assert.NotNull(templates.Resolve(name!).Inert.GetComponent<SpriteRenderer>()?.Sprite));
    }

    /// <summary>
    /// The first row sets nothing and so pins the four defaults. The second sets all four, and its
    /// targetHeight of 0 shows that zero is a legal height.
    /// </summary>
    public static TheoryData<string, float, float, Color, float> Looks => new()
    {
        { """{"$type": "ShotTracePresentationConfig"}""", 0.75f, 0.03f, Color.FromFloats(1f, 0.85f, 0.45f), 0.65f },
        { """{"$type": "ShotTracePresentationConfig", "trailLength": 2, "width": 0.1, "color": {"r": 0.5, "g": 1, "b": 0}, "targetHeight": 0}""", 2f, 0.1f, Color.FromFloats(0.5f, 1f, 0f), 0f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_trace_look_reads_its_values_and_defaults(string json, float trailLength, float width, Color color, float targetHeight)
    {
        var look = CombatContent.Load(("look", json)).Get<ShotTracePresentationConfig>("look");

        Assert.Equal((trailLength, width, color, targetHeight), (look.TrailLength, look.Width, look.Color, look.TargetHeight));
    }

    /// <summary>
    /// Each row breaks one value and leaves the others at their defaults. A trail length of zero is
    /// already refused; the width and height rows use negative numbers.
    /// </summary>
    [Theory]
    [InlineData("""{"$type": "ShotTracePresentationConfig", "trailLength": 0}""")]
    [InlineData("""{"$type": "ShotTracePresentationConfig", "width": -0.01}""")]
    [InlineData("""{"$type": "ShotTracePresentationConfig", "targetHeight": -1}""")]
    public void A_trace_look_with_invalid_values_fails_as_the_content_loads(string json)
    {
        // The three rows share one message, which names the config but not the value at fault.
        var failure = Assert.Throws<AssetLoadException>(() => CombatContent.Load(("look", json)));

        Assert.Equal("ShotTracePresentationConfig 'look' contains invalid values.", Assert.IsType<InvalidOperationException>(failure.InnerException).Message);
    }
}
