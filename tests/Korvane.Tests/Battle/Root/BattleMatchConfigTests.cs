/*
 * Checks that the rules of a match config are enforced the same way by the asset load and by the
 * BattleMatchSystem constructor. Tests take JSON members as strings: Load wraps them in a typed
 * asset and runs the content load, while Read deserializes them bare and skips validation, so the
 * constructor is the one to refuse. The invalid list goes down both paths, and the boundary list
 * passes through the load and then the constructor. The scene fixture and the progress system are
 * built anew for each test case.
 */
using System.Text.Json;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Tests.Battle.Root;

public sealed class BattleMatchConfigTests : IDisposable
{
    private readonly SceneFixture scene = new();
    private readonly BattleProgressSystem progress;

    public BattleMatchConfigTests()
    {
        var wagon = new GameObject("wagon").AddComponent<BattleWagonActor>();
        wagon.Initialize(-10f, 10f);
        progress = new BattleProgressSystem(new BattleTargetRegistry(), wagon, 2.5f, 0.2f, 1f);
    }

    /// <summary>
    /// Members left out keep their defaults, so a row can also clash with a default. An
    /// acceleration window longer than the match is refused, as 50.5 against 50 shows. Equal wagon
    /// limits are refused as well as swapped ones.
    /// </summary>
    public static TheoryData<string> InvalidMembers => new()
    {
        """ "durationSeconds":0 """,
        """ "durationSeconds":-5 """,
        """ "acceleratedProductionRemainingTime":-0.5 """,
        """ "durationSeconds":50,"acceleratedProductionRemainingTime":50.5 """,
        """ "acceleratedProductionMultiplier":0.99 """,
        """ "wagonMinimumX":3,"wagonMaximumX":3 """,
        """ "wagonMinimumX":4,"wagonMaximumX":-4 """,
        """ "wagonPushRadius":0 """,
        """ "wagonPushSpeedPerUnit":0 """,
        """ "wagonMaximumPushSpeed":-1 """,
    };

    /// <summary>
    /// The first row equals the default duration of 120. The last row lowers both values, because a
    /// match of 0.01 seconds would be refused with the default window of 60.
    /// </summary>
    public static TheoryData<string> BoundaryMembers => new()
    {
        """ "acceleratedProductionRemainingTime":120 """,
        """ "acceleratedProductionRemainingTime":0 """,
        """ "acceleratedProductionMultiplier":1 """,
        """ "durationSeconds":0.01,"acceleratedProductionRemainingTime":0.01 """,
    };

    [Fact]
    public void A_new_asset_has_the_documented_defaults()
    {
        var config = Read("{}");

        Assert.Equal(
            (120f, 60f, 2f, -18.5f, 18.5f, 2.5f, 0.2f, 1f),
            (config.DurationSeconds, config.AcceleratedProductionRemainingTime, config.AcceleratedProductionMultiplier,
                config.WagonMinimumX, config.WagonMaximumX, config.WagonPushRadius, config.WagonPushSpeedPerUnit, config.WagonMaximumPushSpeed));
    }

    [Theory]
    [MemberData(nameof(InvalidMembers))]
    public void Invalid_rules_stop_the_content_load_with_the_asset_named(string members)
    {
        var error = Assert.Throws<AssetLoadException>(() => Load("battle/match_broken.json", members));

        Assert.Equal("battle/match_broken.json: BattleMatchConfig 'match_broken' contains invalid values.", Assert.Single(error.Errors));
        Assert.Equal("BattleMatchConfig 'match_broken' contains invalid values.", Assert.IsType<InvalidOperationException>(error.InnerException).Message);
    }

    /// <summary>The content load and the match system share one validator, so the two can never disagree.</summary>
    [Theory]
    [MemberData(nameof(InvalidMembers))]
    public void A_match_refuses_exactly_what_the_content_load_refuses(string members)
    {
        var config = Read("{" + members + "}");

        var error = Assert.Throws<InvalidOperationException>(() => new BattleMatchSystem(config, progress));

        // Read gives the config no asset name, so the quotes stay empty here.
        Assert.Equal("BattleMatchConfig '' contains invalid values.", error.Message);
    }

    [Theory]
    [MemberData(nameof(BoundaryMembers))]
    public void Values_on_the_edge_of_each_rule_pass_both_checks(string members)
    {
        var loaded = Load("battle/match_edge.json", members).Get<BattleMatchConfig>("match_edge");

        var match = new BattleMatchSystem(loaded, progress);

        // The timer holds the full duration from construction, before Start is called.
        Assert.Equal(loaded.DurationSeconds, match.RemainingTime);
    }

    /// <summary>Reads the asset's fields the way the asset reader does, without validating them.</summary>
    private static BattleMatchConfig Read(string json) => JsonSerializer.Deserialize<BattleMatchConfig>(json)!;

    private static AssetDatabase Load(string path, string members) =>
        TestAssets.Load(new[] { (path, """{"$type":"BattleMatchConfig",""" + members + "}") });

    public void Dispose() => scene.Dispose();
}
