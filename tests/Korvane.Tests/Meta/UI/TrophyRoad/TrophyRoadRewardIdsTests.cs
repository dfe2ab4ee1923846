/*
 * Pins down how TrophyRoadRewardIds turns a list of arenas into rewards with ids and trophy
 * requirements, without starting a scene. GetSegment gives the trophy range that leads to an
 * arena, GetMilestoneRequiredTrophies places milestones within such a range, and Collect lists the
 * rewards in road order.
 */
using Korvane.Meta.UI.TrophyRoad;
using static Korvane.Tests.Meta.ProgressionConfigs;

namespace Korvane.Tests.Meta.UI.TrophyRoad;

public sealed class TrophyRoadRewardIdsTests
{
    /// <summary>
    /// A road id holds the arena number, the segment's start and end, and an index from zero, so
    /// road:3:300:700:1 is the second milestone between 300 and 700. An arena id holds only the
    /// number and the requirement.
    /// </summary>
    [Fact]
    public void Every_road_reward_gets_its_id_and_requirement_from_its_place_on_the_road()
    {
        var config = Load(
            ServiceSet.DefaultConfig,
            Arena(0, "\"arenaReward\":" + Coins(999) + ",\"milestoneRewards\":[" + Coins(999) + "]"),
            Arena(300, "\"arenaReward\":" + Coins(100) + ",\"milestoneRewards\":[" + Coins(10) + "," + Coins(20) + "]"),
            Arena(700, "\"arenaReward\":" + Coins(200) + ",\"milestoneRewards\":[" + Coins(30) + "," + Coins(40) + "," + Coins(50) + "]"));

        var rewards = TrophyRoadRewardIds.Collect(config.Arenas.Select(arena => arena!).ToList());

        // The first arena's own rewards are never on the road.
        Assert.Equal(
            new[]
            {
                ("road:2:0:300:0", 100, 10), ("road:2:0:300:1", 200, 20), ("arena:2:300", 300, 100),
                ("road:3:300:700:0", 400, 30), ("road:3:300:700:1", 500, 40), ("road:3:300:700:2", 600, 50), ("arena:3:700", 700, 200),
            },
            rewards.Select(reward => (reward.RewardId, reward.RequiredTrophies, reward.Reward.Amount)));
        Assert.Equal(new[] { false, false, true, false, false, false, true }, rewards.Select(reward => reward.IsArenaReward));
    }

    /// <summary>
    /// The values follow from + (to - from) * (i + 1) / (count + 1), rounded, then kept between
    /// from + 1 and to - 1 while such a number exists. For 300 to 700 with three milestones the
    /// first is 300 + 400 / 4 = 400.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3, new[] { 2, 5, 8 })] // 2.5 and 7.5 round to the even neighbour
    [InlineData(0, 5, 1, new[] { 2 })] // 2.5
    [InlineData(0, 7, 1, new[] { 4 })] // 3.5
    [InlineData(0, 3, 1, new[] { 2 })] // 1.5
    [InlineData(300, 700, 3, new[] { 400, 500, 600 })]
    [InlineData(0, 2, 5, new[] { 1, 1, 1, 1, 1 })] // every step squeezed into the one inner trophy
    [InlineData(40, 41, 2, new[] { 41, 41 })] // no inner trophy: every milestone sits with the arena reward
    [InlineData(40, 40, 1, new[] { 40 })]
    public void Milestones_spread_evenly_inside_their_segment(int from, int to, int count, int[] expected)
    {
        var requirements = Enumerable.Range(0, count).Select(i => TrophyRoadRewardIds.GetMilestoneRequiredTrophies(from, to, i, count));

        Assert.Equal(expected, requirements);
    }

    /// <summary>
    /// No whole number lies between 0 and 1, so the milestone shares requirement 1 with the arena
    /// reward and is still listed before it.
    /// </summary>
    [Fact]
    public void A_segment_without_room_raises_its_end_past_the_start()
    {
        var config = Load(ServiceSet.DefaultConfig, Arena(0), Arena(1, "\"arenaReward\":" + Coins(5) + ",\"milestoneRewards\":[" + Coins(1) + "]"));
        var arenas = config.Arenas.Select(arena => arena!).ToList();

        Assert.Equal((0, 1), TrophyRoadRewardIds.GetSegment(arenas, 1));
        Assert.Equal(new[] { ("road:2:0:1:0", 1), ("arena:2:1", 1) }, TrophyRoadRewardIds.Collect(arenas).Select(reward => (reward.RewardId, reward.RequiredTrophies)));
    }
}
