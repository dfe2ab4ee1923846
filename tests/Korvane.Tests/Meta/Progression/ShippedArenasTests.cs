using Korvane.Meta.Progression;

namespace Korvane.Tests.Meta.Progression;

public sealed class ShippedArenasTests
{
    [Fact]
    public void The_shipped_road_climbs_through_five_arenas_that_pay_coins_and_toughen_their_bots()
    {
        var config = GameContent.Current.Database.Get<PlayerProgressionConfig>(PlayerProgressionConfig.ShippedAssetName);
        config.ValidateArenas();
        var arenas = config.Arenas.Select(arena => arena!).ToList();

        Assert.True(arenas.Count >= 5, "at least five arenas");
        Assert.Equal(0, arenas[0].RequiredTrophies);
        Assert.All(arenas.Skip(1), arena =>
        {
            Assert.Equal(TrophyRoadRewardType.Coins, arena.ArenaReward!.Type);
            Assert.InRange(arena.MilestoneRewards.Count, 2, 3);
            Assert.All(arena.MilestoneRewards, reward => Assert.Equal(TrophyRoadRewardType.Coins, reward!.Type));
        });

        // Later arenas aim for closer matches and open at stronger bots.
        var policies = arenas.Select(arena => arena.BotDifficulty!).ToList();
        Assert.All(policies.Zip(policies.Skip(1)), pair =>
        {
            Assert.True(pair.Second.TargetPlayerWinRate <= pair.First.TargetPlayerWinRate);
            Assert.True(pair.Second.InitialTier >= pair.First.InitialTier);
        });
        Assert.True(policies[^1].InitialTier > policies[0].InitialTier);
        Assert.Equal(4, arenas.Select(arena => arena.Map).Distinct().Count());
    }
}
