using System.Globalization;
using Korvane.Meta.Progression;

namespace Korvane.Meta.UI.TrophyRoad;

/// <summary>
/// The ids of trophy-road rewards, built from their place on the road, and the trophies each one
/// needs. The ids are the claim keys kept in the save: their formats must never change. The arena
/// bar and the trophy road both place milestones with <see cref="GetMilestoneRequiredTrophies"/>,
/// so a reward previewed on the bar sits at the same requirement on the road.
/// </summary>
public static class TrophyRoadRewardIds
{
    public const string ArenaPrefix = "arena:";
    public const string RoadPrefix = "road:";

    /// <summary>The reward for reaching arena number <paramref name="arenaNumber"/> (2 or more).</summary>
    public static string ForArena(int arenaNumber, int requiredTrophies) =>
        string.Format(CultureInfo.InvariantCulture, "arena:{0}:{1}", arenaNumber, Math.Max(requiredTrophies, 0));

    /// <summary>Milestone <paramref name="index"/> on the road from the previous arena's threshold to arena <paramref name="arenaNumber"/>'s.</summary>
    public static string ForMilestone(int arenaNumber, int from, int to, int index) =>
        string.Format(CultureInfo.InvariantCulture, "road:{0}:{1}:{2}:{3}", arenaNumber, from, to, index);

    public static bool IsArenaReward(string rewardId) => rewardId.StartsWith(ArenaPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Milestones spread evenly over the segment's inner trophies: reward i of count sits at
    /// (i + 1) / (count + 1) of the way, rounded to the nearest whole trophy (ties to even).
    /// </summary>
    public static int GetMilestoneRequiredTrophies(int from, int to, int index, int count)
    {
        if (from + 1 >= to)
        {
            return to;
        }

        // Single precision on purpose: the road's slot positions are floats too.
        var t = (index + 1) / (float)(count + 1) * (to - from);
        var d = from + (int)MathF.Round(t, MidpointRounding.ToEven);
        return d < from + 1 ? from + 1 : Math.Min(d, to - 1);
    }

    /// <summary>The stretch of road leading to the arena at 0-based <paramref name="arenaIndex"/> (1 or more).</summary>
    public static (int From, int To) GetSegment(IReadOnlyList<ArenaDefinition> arenas, int arenaIndex)
    {
        ArgumentNullException.ThrowIfNull(arenas);
        var from = Math.Max(arenas[arenaIndex - 1].RequiredTrophies, 0);
        return (from, Math.Max(arenas[arenaIndex].RequiredTrophies, from + 1));
    }

    /// <summary>
    /// Every reward on the road in road order, arena by arena from the second: the milestones
    /// leading up to it, then its arena reward. Only rewards that are present and pay something count; the first arena has none.
    /// </summary>
    public static IReadOnlyList<ArenaBarView.ClaimableReward> Collect(IReadOnlyList<ArenaDefinition> arenas)
    {
        ArgumentNullException.ThrowIfNull(arenas);
        var rewards = new List<ArenaBarView.ClaimableReward>();
        for (var k = 1; k < arenas.Count; k++)
        {
            var arena = arenas[k];
            var number = k + 1;
            var (from, to) = GetSegment(arenas, k);
            var milestones = arena.MilestoneRewards;
            for (var i = 0; i < milestones.Count; i++)
            {
                if (milestones[i] is { Amount: > 0 } milestone)
                {
                    rewards.Add(new ArenaBarView.ClaimableReward(ForMilestone(number, from, to, i), GetMilestoneRequiredTrophies(from, to, i, milestones.Count), milestone));
                }
            }

            if (arena.ArenaReward is { Amount: > 0 } arenaReward)
            {
                rewards.Add(new ArenaBarView.ClaimableReward(ForArena(number, arena.RequiredTrophies), arena.RequiredTrophies, arenaReward));
            }
        }

        return rewards;
    }
}
