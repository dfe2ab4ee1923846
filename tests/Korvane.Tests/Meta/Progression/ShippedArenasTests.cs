/*
 * Reads the progression config from the shipped game content and checks the balance of its arena
 * list. The single test first lets the config validate itself, then checks trophies and rewards,
 * then the bot policies and the maps.
 */
using Korvane.Meta.Progression;

namespace Korvane.Tests.Meta.Progression;

public sealed class ShippedArenasTests
{
    [Fact]
    public void The_shipped_road_climbs_through_five_arenas_that_pay_coins_and_chests_and_toughen_their_bots()
    {
        var config = GameContent.Current.Database.Get<PlayerProgressionConfig>(PlayerProgressionConfig.ShippedAssetName);
        config.ValidateArenas();
        var arenas = config.Arenas.Select(arena => arena!).ToList();

        Assert.True(arenas.Count >= 5, "at least five arenas");
        Assert.Equal(0, arenas[0].RequiredTrophies);
        // The opening arena, which needs 0 trophies, is left out of the reward rules.
        Assert.All(arenas.Skip(1), arena =>
        {
            Assert.NotNull(arena.ArenaReward);
            Assert.InRange(arena.MilestoneRewards.Count, 2, 3);
        });

        // Mostly coins, with a silver and a gold chest on the way.
        var rewards = arenas.Skip(1).SelectMany(arena => arena.MilestoneRewards.Append(arena.ArenaReward)).Select(reward => reward!).ToList();
        Assert.Contains(rewards, reward => reward.Type == TrophyRoadRewardType.SilverChest);
        Assert.Contains(rewards, reward => reward.Type == TrophyRoadRewardType.GoldChest);
        // The division rounds down, so 13 rewards need at least 7 in coins.
        Assert.True(rewards.Count(reward => reward.Type == TrophyRoadRewardType.Coins) > rewards.Count / 2);

        // Later arenas aim for closer matches and open at stronger bots.
        var policies = arenas.Select(arena => arena.BotDifficulty!).ToList();
        // Each policy is paired with its successor. Equal neighbours pass, so the check after this
        // one asks for a real rise between first and last.
        Assert.All(policies.Zip(policies.Skip(1)), pair =>
        {
            Assert.True(pair.Second.TargetPlayerWinRate <= pair.First.TargetPlayerWinRate);
            Assert.True(pair.Second.InitialTier >= pair.First.InitialTier);
        });
        Assert.True(policies[^1].InitialTier > policies[0].InitialTier);
        Assert.Equal(4, arenas.Select(arena => arena.Map).Distinct().Count());
    }
}
