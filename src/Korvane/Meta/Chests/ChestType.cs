/*
 * Names the chest kinds ChestRewardConfig accepts; its validation rejects other values.
 */
namespace Korvane.Meta.Chests;

public enum ChestType
{
    Silver = 0,
    Gold = 1,
}
