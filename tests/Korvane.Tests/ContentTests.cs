/*
 * Loads the shipped content and pins the battle experiment's id, assignment source and scene for
 * both game modes, the number of wins per battle chest and the presence of a sound catalog, so a
 * data edit that changes one of them fails here.
 */
using Korvane.Audio;
using Korvane.Battle.Modes;
using Korvane.Engine.Assets;
using Korvane.Meta.Progression;

namespace Korvane.Tests;

public sealed class ContentTests
{
    [Fact]
    public void The_shipped_content_loads_the_way_the_game_loads_it()
    {
        var content = TestAssets.Shipped();

        var experiment = content.Get<BattleExperimentConfig>(BattleExperimentConfig.ShippedAssetName);
        Assert.Equal("auto_spawn_v1", experiment.ExperimentId);
        Assert.Equal(BattleAssignmentSource.ZumbraCohort, experiment.AssignmentSource);
        Assert.Equal("GameScene", experiment.GetScene(BattleGameMode.Classic));
        Assert.Equal("AutoSpawnGameScene", experiment.GetScene(BattleGameMode.AutoSpawn));
        Assert.Equal(3, content.Get<PlayerProgressionConfig>(PlayerProgressionConfig.ShippedAssetName).WinsPerBattleChest);
        Assert.NotNull(content.Get<SoundCatalog>(SoundCatalog.ShippedAssetName));
    }
}
