/*
 * Describes a chest as a loadable asset: its type, name, two sprites and reward numbers. The
 * properties return the stored values, except the piece bounds, which are put in order on each
 * read. ValidateRewardConfiguration holds the checks and Validate forwards to it;
 * LuckyChestService also calls it on initializing, in CanOpen and before each opening.
 */
using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Meta.Chests;

/// <summary>
/// One kind of chest: how it looks closed and opened (by sprite name) and how many cards and pieces
/// an opening gives. Bounds entered the wrong way round still give the intended range.
/// </summary>
[AssetType("ChestRewardConfig")]
[RequiredAsset(ShippedDefaultAssetName)]
public sealed class ChestRewardConfig : Asset
{
    /// <summary>The daily chest's asset, the lucky-chest service's default.</summary>
    public const string ShippedDefaultAssetName = "silver_chest";

    public const string ShippedGoldAssetName = "gold_chest";

    [JsonInclude]
    private ChestType type;

    [JsonInclude]
    private string? displayName;

    [JsonInclude]
    private string? closedSprite;

    [JsonInclude]
    private string? openedSprite;

    [JsonInclude]
    private int distinctCardRewards;

    [JsonInclude]
    private int minimumPiecesPerCard;

    [JsonInclude]
    private int maximumPiecesPerCard;

    /// <summary>
    /// The sprites start as null, so an instance with only these defaults fails validation until
    /// both are set.
    /// </summary>
    public ChestRewardConfig()
    {
        type = ChestType.Silver;
        displayName = "Silver Chest";
        closedSprite = null;
        openedSprite = null;
        distinctCardRewards = 3;
        minimumPiecesPerCard = 3;
        maximumPiecesPerCard = 8;
    }

    public ChestType Type => type;

    public string? DisplayName => displayName;

    public string? ClosedSprite => closedSprite;

    public string? OpenedSprite => openedSprite;

    /// <summary>
    /// Returned as stored; the chest service needs at least this many drawable cards, or it refuses
    /// to open.
    /// </summary>
    public int DistinctCardRewards => distinctCardRewards;

    /// <summary>
    /// Stored bounds of 8 and 3 read as 3 and 8 here and in MaximumPiecesPerCard.
    /// </summary>
    public int MinimumPiecesPerCard => Math.Min(minimumPiecesPerCard, maximumPiecesPerCard);

    public int MaximumPiecesPerCard => Math.Max(minimumPiecesPerCard, maximumPiecesPerCard);

    public override void Validate() => ValidateRewardConfiguration();

    public void ValidateRewardConfiguration()
    {
        // An enum field can hold a number with no named member, such as 2, so the value is checked
        // explicitly.
        if (!Enum.IsDefined(type))
        {
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} '{1}' has unsupported chest type value {2}.", "ChestRewardConfig", Name, (int)type));
        }

        if (string.IsNullOrWhiteSpace(displayName))
        {
            throw new InvalidOperationException("ChestRewardConfig '" + Name + "' requires a display name.");
        }

        if (string.IsNullOrWhiteSpace(closedSprite) || string.IsNullOrWhiteSpace(openedSprite))
        {
            throw new InvalidOperationException("ChestRewardConfig '" + Name + "' requires closed and opened sprites.");
        }

        // Tests the stored bounds for being positive, not for their order, so a swapped pair
        // passes.
        if (distinctCardRewards <= 0 || minimumPiecesPerCard <= 0 || maximumPiecesPerCard <= 0)
        {
            throw new InvalidOperationException("ChestRewardConfig '" + Name + "' has invalid reward values.");
        }
    }
}
