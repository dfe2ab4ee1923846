using Korvane.Meta.Progression;

namespace Korvane.Meta.Chests;

/// <summary>
/// What entitles the player to open a chest (the daily chest, a full win-battle chest, a
/// trophy-road chest reward) and how that claim is recorded. The lucky-chest service records it in
/// the same saved step as the pieces, so no chest pays out twice and none is lost.
/// </summary>
public sealed class ChestClaim
{
    private readonly Func<bool> isAvailable;
    private readonly Func<bool> record;

    private ChestClaim(Func<bool> isAvailable, Func<bool> record)
    {
        this.isAvailable = isAvailable;
        this.record = record;
    }

    /// <summary>The claim can still be recorded; once recorded it no longer can.</summary>
    public bool IsAvailable => isAvailable();

    public static ChestClaim Daily(DailyChestService dailyChest)
    {
        ArgumentNullException.ThrowIfNull(dailyChest);
        return new ChestClaim(() => dailyChest.IsAvailable, () =>
        {
            if (!dailyChest.IsAvailable)
            {
                return false;
            }

            dailyChest.Claim();
            return true;
        });
    }

    public static ChestClaim WinBattle(PlayerProgressionService player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return new ChestClaim(() => player.WinBattleChestReady, player.ClaimWinBattleChest);
    }

    public static ChestClaim TrophyRoad(PlayerProgressionService player, string rewardId, int requiredTrophies, TrophyRoadReward reward)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrWhiteSpace(rewardId))
        {
            throw new ArgumentException("Trophy Road reward id is required.", nameof(rewardId));
        }

        ArgumentNullException.ThrowIfNull(reward);
        if (!reward.IsChest)
        {
            throw new ArgumentException("Trophy Road reward '" + rewardId + "' is not a chest.", nameof(reward));
        }

        return new ChestClaim(
            () => player.CanClaimTrophyRoadReward(rewardId, requiredTrophies, reward),
            () => player.ClaimTrophyRoadReward(rewardId, requiredTrophies, reward));
    }

    /// <summary>Records the claim and saves the whole document; false, with nothing changed, when it is no longer available.</summary>
    internal bool Record() => record();
}
