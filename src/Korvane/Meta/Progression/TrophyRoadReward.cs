/*
 * Holds one trophy-road reward as a type, an amount and an optional chest reference. JSON loading
 * and the constructors store these without checking that they agree; Validate does that and throws
 * at the first broken rule. CanClaimTrophyRoadReward calls it before a claim can pay coins or be
 * recorded.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Engine.Assets;
using Korvane.Meta.Chests;

namespace Korvane.Meta.Progression;

/// <summary>What one step of the trophy road pays: coins, or one silver or gold chest with its chest asset.</summary>
public sealed class TrophyRoadReward
{
    [JsonInclude]
    private TrophyRoadRewardType type;

    [JsonInclude]
    private int amount;

    [JsonInclude]
    private AssetRef<ChestRewardConfig> chestConfig;

    /// <summary>
    /// Starts as a one-coin reward without a chest, a combination that passes Validate.
    /// </summary>
    public TrophyRoadReward()
    {
        type = TrophyRoadRewardType.Coins;
        amount = 1;
        chestConfig = AssetRef<ChestRewardConfig>.None;
    }

    public TrophyRoadReward(TrophyRoadRewardType type, int amount, ChestRewardConfig? chestConfig = null)
    {
        this.type = type;
        this.amount = amount;
        this.chestConfig = chestConfig is null ? AssetRef<ChestRewardConfig>.None : AssetRef<ChestRewardConfig>.To(chestConfig);
    }

    public TrophyRoadRewardType Type => type;

    /// <summary>Coins for a coin reward; always 1 for a chest.</summary>
    public int Amount => amount;

    public ChestRewardConfig? ChestConfig => chestConfig.HasValue ? chestConfig.Value : null;

    public bool IsChest => type is TrophyRoadRewardType.SilverChest or TrophyRoadRewardType.GoldChest;

    /// <summary>
    /// Opens each message with the context, so the caller can name the failing reward.
    /// </summary>
    public void Validate(string context)
    {
        if (amount <= 0)
        {
            throw new InvalidOperationException(context + " must have a positive reward amount.");
        }

        var chest = ChestConfig;
        if (type == TrophyRoadRewardType.Coins)
        {
            if (chestConfig.HasValue)
            {
                throw new InvalidOperationException(context + " is a Coins reward and must not reference a chest config.");
            }

            return;
        }

        // An enum field can hold an undefined number: 3 is neither Coins nor a chest and ends
        // here.
        if (!IsChest)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, context + " has an unsupported reward type.");
        }

        if (amount != 1)
        {
            throw new InvalidOperationException(context + " chest reward amount must be exactly 1.");
        }

        if (chest is null)
        {
            throw new InvalidOperationException(context + " requires a chest config.");
        }

        // Only the two chest types get this far, so anything but silver means gold. A GoldChest
        // reward pointing at a silver chest config therefore fails below.
        var expected = type == TrophyRoadRewardType.SilverChest ? ChestType.Silver : ChestType.Gold;
        if (chest.Type != expected)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} expects a {1} chest config, but '{2}' is {3}.", context, expected, chest.Name, chest.Type));
        }
    }
}
