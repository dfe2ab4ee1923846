/*
 * Loads small trench assets and wakes trench actors to check which content is refused and with
 * which words. The theory splices one override into an otherwise valid trench, loads it beside a
 * fixed set of effects and searches the load failure for the expected text. The other two tests
 * cover values that must still be accepted and the two set-up faults an actor logs as it wakes.
 */
using Korvane.Battle.Trenches;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;
using Korvane.Testing;

namespace Korvane.Tests.Battle.Trenches;

/// <summary>Every way a trench's content can be wrong, and the message that names it.</summary>
public sealed class TrenchConfigValidationTests
{
    /// <summary>
    /// Each override starts with a comma because it is appended after the trench's own "effect"
    /// property. Rows that name another effect therefore repeat that key and rely on the later
    /// value replacing "cover".
    /// </summary>
    [Theory]
    [InlineData(""", "capacity": 0""", "TrenchConfig 'test_trench' contains invalid values.")]
    [InlineData(""", "attackExitDelayMin": -0.1""", "TrenchConfig 'test_trench' contains invalid values.")]
    [InlineData(""", "attackExitDelayMin": 0.5, "attackExitDelayMax": 0.4""", "TrenchConfig 'test_trench' contains invalid values.")]
    [InlineData(""", "effect": "range_09" """, "TrenchConfig 'test_trench' contains invalid values.")]
    [InlineData(""", "effect": "taken_12" """, "TrenchConfig 'test_trench' contains invalid values.")]
    [InlineData(""", "effect": "taken_0" """, "TrenchConfig 'test_trench' contains invalid values.")]
    [InlineData(""", "effect": "broken" """, "UnitEffectConfig 'broken' contains invalid multipliers.")]
    [InlineData(""", "effect": null""", "TrenchConfig 'test_trench' requires an effect.")]
    public void Invalid_trench_configs_fail_to_load_with_their_message(string overridesJson, string message)
    {
        var files = new[]
        {
            ("effects/cover.json", """{"$type": "UnitEffectConfig", "attackRangeMultiplier": 1.25, "damageTakenMultiplier": 0.5}"""),
            ("effects/range_09.json", """{"$type": "UnitEffectConfig", "attackRangeMultiplier": 0.9}"""),
            ("effects/taken_12.json", """{"$type": "UnitEffectConfig", "damageTakenMultiplier": 1.2}"""),
            ("effects/taken_0.json", """{"$type": "UnitEffectConfig", "damageTakenMultiplier": 0}"""),
            ("effects/broken.json", """{"$type": "UnitEffectConfig", "attackRangeMultiplier": -1}"""),
            ("trenches/test_trench.json", "{\"$type\": \"TrenchConfig\", \"effect\": \"cover\"" + overridesJson + "}"),
        };

        var failure = Assert.Throws<AssetLoadException>(() => TestAssets.Load(files));

        // The same six assets go into each load, including "broken" with its negative multiplier,
        // so the message rather than the throw is what tells the rows apart.
        Assert.Contains(message, failure.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_defaults_and_the_edges_of_the_rules_are_valid()
    {
        // Equal limits form a valid, zero-width delay range: 0.4 to 0.4 loads, while 0.5 to 0.4 is
        // refused above.
        var config = TrenchField.Config(""", "attackExitDelayMin": 0.4, "attackExitDelayMax": 0.4""");

        Assert.Equal(8, config.Capacity);
        Assert.Equal(1.25f, config.AttackRangeMultiplier);
        Assert.Equal(0.5f, config.DamageTakenMultiplier);
        Assert.Equal(0.4f, config.AttackExitDelayMin);
    }

    [Fact]
    public void A_trench_wakes_only_with_a_config_and_a_trigger_volume()
    {
        using var scene = new SceneFixture();

        scene.ExpectLoggedException<InvalidOperationException>("TrenchActor 'bare' requires a TrenchConfig.");
        var bare = new GameObject("bare");
        bare.AddComponent<BoxTrigger>();
        bare.AddComponent<TrenchActor>();

        scene.ExpectLoggedException<InvalidOperationException>("TrenchActor 'boxless' requires its box collider to be a trigger");
        // Inside a build the actor does not wake until EndBuild, which leaves time to assign
        // Config. Without it the actor would wake in AddComponent, as 'bare' does, and log the
        // missing config instead of the collider fault.
        scene.Runtime.BeginBuild();
        var boxless = new GameObject("boxless").AddComponent<TrenchActor>();
        boxless.Config = TrenchField.Config();
        scene.Runtime.EndBuild();
    }
}
