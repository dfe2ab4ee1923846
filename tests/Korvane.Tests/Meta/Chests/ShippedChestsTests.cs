using Korvane.Meta.Cards;
using Korvane.Meta.Chests;

namespace Korvane.Tests.Meta.Chests;

public sealed class ShippedChestsTests
{
    [Fact]
    public void The_shipped_chests_fill_the_one_chest_screen_and_a_new_player_can_open_them()
    {
        var content = GameContent.Current.Database;
        var silver = content.Get<ChestRewardConfig>(ChestRewardConfig.ShippedDefaultAssetName);
        var gold = content.Get<ChestRewardConfig>(ChestRewardConfig.ShippedGoldAssetName);
        silver.ValidateRewardConfiguration();
        gold.ValidateRewardConfiguration();

        Assert.Equal((ChestType.Silver, "Silver Chest"), (silver.Type, silver.DisplayName));
        Assert.Equal((ChestType.Gold, "Gold Chest"), (gold.Type, gold.DisplayName));

        // One screen with one row of reward tiles serves every chest.
        Assert.Equal(silver.DistinctCardRewards, gold.DistinctCardRewards);

        // The starters alone are enough, so no chest ever waits on an unlock.
        Assert.True(silver.DistinctCardRewards <= CardCatalogConfig.StarterUnitCardCount + CardCatalogConfig.StarterSkillCardCount);
        Assert.True(gold.MinimumPiecesPerCard > silver.MinimumPiecesPerCard);
        Assert.True(gold.MaximumPiecesPerCard > silver.MaximumPiecesPerCard);
    }
}
