/*
 * Decides which Validate rules apply and whether a claim adds coins.
 */
namespace Korvane.Meta.Progression;

public enum TrophyRoadRewardType
{
    Coins = 0,
    SilverChest = 1,
    GoldChest = 2,
}
