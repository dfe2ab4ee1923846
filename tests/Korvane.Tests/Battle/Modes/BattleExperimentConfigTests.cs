/*
 * Loads the battle experiment asset from small JSON variants to pin its default values and the
 * rules that make a load fail. Both tests go through Load, which splices extra members into the
 * asset's text and overlays it on the shipped content.
 */
using Korvane.Battle.Modes;
using Korvane.Engine.Assets;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Battle.Modes;

public sealed class BattleExperimentConfigTests
{
    private const string Incomplete = "Battle experiment 'battle_experiment' is incomplete.";

    /// <summary>
    /// Starts with a comma because it is pasted after the $type member. A later duplicate key wins,
    /// which the row with autoSpawnRules set to null relies on.
    /// </summary>
    private const string Rules = ""","autoSpawnRules":"auto_spawn_rules" """;

    [Fact]
    public void A_new_asset_has_the_shipped_defaults()
    {
        var config = Load(Rules);

        Assert.Equal("auto_spawn_v1", config.ExperimentId);
        Assert.Equal(BattleAssignmentSource.ZumbraCohort, config.AssignmentSource);
        Assert.Equal(BattleGameMode.Classic, config.DefaultMode);
        Assert.Equal(new[] { "auto_spawn" }, config.AutoSpawnCohorts);
        Assert.Equal(0.5f, config.AutoSpawnShare);
        Assert.Equal(BattleEditorOverride.FollowAssignment, config.EditorOverride);
        Assert.False(config.SkipFirstBattleTutorial);
        Assert.Equal("GameScene", config.GetScene(BattleGameMode.Classic));
        Assert.Equal("AutoSpawnGameScene", config.GetScene(BattleGameMode.AutoSpawn));
    }

    /// <summary>
    /// The numbers lie outside the enums or just beyond the share's range of 0 to 1. The row naming
    /// "GameScene" repeats the default classic scene, so the two modes must use different scenes.
    /// </summary>
    [Theory]
    [InlineData(""","experimentId":" " """, Incomplete)]
    [InlineData(""","classicScene":"" """, Incomplete)]
    [InlineData(""","autoSpawnScene":null""", Incomplete)]
    [InlineData(""","autoSpawnScene":"GameScene" """, Incomplete)]
    [InlineData(""","autoSpawnCohorts":null""", Incomplete)]
    [InlineData(""","assignmentSource":7""", Incomplete)]
    [InlineData(""","defaultMode":2""", Incomplete)]
    [InlineData(""","editorOverride":-1""", Incomplete)]
    [InlineData(""","autoSpawnShare":1.01""", Incomplete)]
    [InlineData(""","autoSpawnShare":-0.1""", Incomplete)]
    [InlineData(""","autoSpawnRules":null""", Incomplete)]
    [InlineData(""","autoSpawnCohorts":["auto_spawn",""]""", "A cohort mapping cannot be empty.")]
    public void An_incomplete_experiment_fails_to_load(string members, string message)
    {
        var error = Assert.Throws<AssetLoadException>(() => Load(Rules + members));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The members are joined as raw text, so they must begin with a comma and leave out the
    /// closing brace.
    /// </summary>
    private static BattleExperimentConfig Load(string members) =>
        TestAssets.ShippedContentWith(("battle/battle_experiment.json", """{"$type":"BattleExperimentConfig" """ + members + "}"))
            .Get<BattleExperimentConfig>(BattleExperimentConfig.ShippedAssetName);
}
