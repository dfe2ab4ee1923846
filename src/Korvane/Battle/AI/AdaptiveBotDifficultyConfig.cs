using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.AI;

/// <summary>
/// The seven bot tiers (a profile and a fixed rating each) and the rules that rate the player
/// against them and choose the next tier.
/// </summary>
[AssetType("AdaptiveBotDifficultyConfig")]
public sealed class AdaptiveBotDifficultyConfig : Asset
{
    public const int TierCount = 7;

    [JsonInclude]
    private AssetRef<BattleBotConfig>?[] profiles;

    [JsonInclude]
    private float[] profileRatings;

    [JsonInclude]
    private float initialPlayerRating;

    [JsonInclude]
    private float ratingScale;

    [JsonInclude]
    private float provisionalRatingStep;

    [JsonInclude]
    private float stableRatingStep;

    [JsonInclude]
    private int provisionalMatchCount;

    [JsonInclude]
    private float defeatRatingStepMultiplier;

    [JsonInclude]
    private int recentResultCapacity;

    [JsonInclude]
    private float targetPriorWeight;

    [JsonInclude]
    private float winRateCorrectionRating;

    [JsonInclude]
    private int lossStreakForRelief;

    [JsonInclude]
    private int winsBeforeTierIncrease;

    [JsonInclude]
    private int winStreakForPressure;

    public AdaptiveBotDifficultyConfig()
    {
        profiles = new AssetRef<BattleBotConfig>?[TierCount];
        profileRatings = new[] { 600f, 750f, 900f, 1050f, 1200f, 1350f, 1500f };
        initialPlayerRating = 1050f;
        ratingScale = 400f;
        provisionalRatingStep = 48f;
        stableRatingStep = 20f;
        provisionalMatchCount = 10;
        defeatRatingStepMultiplier = 2f;
        recentResultCapacity = 20;
        targetPriorWeight = 6f;
        winRateCorrectionRating = 250f;
        lossStreakForRelief = 3;
        winsBeforeTierIncrease = 2;
        winStreakForPressure = 4;
    }

    /// <summary>Rating of a player not rated yet.</summary>
    public float InitialPlayerRating => initialPlayerRating;

    /// <summary>Rating difference at which the stronger side is ten times as likely to win.</summary>
    public float RatingScale => ratingScale;

    /// <summary>Rating step while fewer than <see cref="ProvisionalMatchCount"/> matches are recorded.</summary>
    public float ProvisionalRatingStep => provisionalRatingStep;

    public float StableRatingStep => stableRatingStep;

    public int ProvisionalMatchCount => provisionalMatchCount;

    /// <summary>A defeat moves the rating this many times further, so a struggling player is relieved quickly.</summary>
    public float DefeatRatingStepMultiplier => defeatRatingStepMultiplier;

    public int RecentResultCapacity => recentResultCapacity;

    /// <summary>How many results' worth of the target win rate the recent win rate starts from.</summary>
    public float TargetPriorWeight => targetPriorWeight;

    /// <summary>Rating shift per unit of recent win rate above the target.</summary>
    public float WinRateCorrectionRating => winRateCorrectionRating;

    /// <summary>Consecutive defeats that force one tier down.</summary>
    public int LossStreakForRelief => lossStreakForRelief;

    /// <summary>Consecutive victories needed before the tier may rise.</summary>
    public int WinsBeforeTierIncrease => winsBeforeTierIncrease;

    /// <summary>Consecutive victories that push the rated tier one up.</summary>
    public int WinStreakForPressure => winStreakForPressure;

    public BattleBotConfig GetProfile(BotDifficultyTier tier) =>
        profiles[(int)tier] is { HasValue: true } profile ? profile.Value : throw new InvalidOperationException(EmptyProfileMessage((int)tier));

    public float GetProfileRating(BotDifficultyTier tier) => profileRatings[(int)tier];

    public override void Validate()
    {
        if (profiles is null || profileRatings is null || profiles.Length != TierCount || profileRatings.Length != TierCount)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} '{1}' requires exactly {2} profiles and ratings.", nameof(AdaptiveBotDifficultyConfig), Name, TierCount));
        }

        for (var tier = 0; tier < TierCount; tier++)
        {
            if (profiles[tier] is not { HasValue: true })
            {
                throw new InvalidOperationException(EmptyProfileMessage(tier));
            }

            var rating = profileRatings[tier];
            if (!float.IsFinite(rating) || rating <= 0f)
            {
                throw new InvalidOperationException("AdaptiveBotDifficultyConfig '" + Name + "' requires positive finite profile ratings.");
            }

            if (tier > 0 && rating <= profileRatings[tier - 1])
            {
                throw new InvalidOperationException("AdaptiveBotDifficultyConfig '" + Name + "' requires strictly increasing profile ratings.");
            }
        }

        // Written as the ranges that work, so a value that is not a number fails too.
        var valid = initialPlayerRating > 0f
            && ratingScale > 0f
            && provisionalRatingStep > 0f
            && stableRatingStep > 0f
            && provisionalMatchCount >= 1
            && defeatRatingStepMultiplier >= 1f
            && recentResultCapacity >= 1
            && targetPriorWeight >= 0f
            && winRateCorrectionRating >= 0f
            && lossStreakForRelief >= 2
            && winsBeforeTierIncrease >= 1
            && winStreakForPressure >= 2;
        if (!valid)
        {
            throw new InvalidOperationException("AdaptiveBotDifficultyConfig '" + Name + "' contains invalid tuning values.");
        }
    }

    private string EmptyProfileMessage(int tier) =>
        string.Format(CultureInfo.InvariantCulture, "{0} '{1}' has an empty profile at tier {2}.", nameof(AdaptiveBotDifficultyConfig), Name, tier);
}

/// <summary>How hard the bots of one arena play: the win rate aimed at and the tiers allowed.</summary>
public sealed class ArenaBotDifficultyPolicy
{
    [JsonInclude]
    private float targetPlayerWinRate;

    [JsonInclude]
    private BotDifficultyTier minimumTier;

    [JsonInclude]
    private BotDifficultyTier initialTier;

    [JsonInclude]
    private BotDifficultyTier maximumTier;

    public ArenaBotDifficultyPolicy()
        : this(0.58f, BotDifficultyTier.Difficulty1, BotDifficultyTier.Difficulty4, BotDifficultyTier.Difficulty7)
    {
    }

    public ArenaBotDifficultyPolicy(float targetPlayerWinRate, BotDifficultyTier minimumTier, BotDifficultyTier initialTier, BotDifficultyTier maximumTier)
    {
        this.targetPlayerWinRate = targetPlayerWinRate;
        this.minimumTier = minimumTier;
        this.initialTier = initialTier;
        this.maximumTier = maximumTier;
    }

    /// <summary>The player's chance of winning that the tier choice aims at.</summary>
    public float TargetPlayerWinRate => targetPlayerWinRate;

    public BotDifficultyTier MinimumTier => minimumTier;

    /// <summary>The tier of a player's first battle in the mode.</summary>
    public BotDifficultyTier InitialTier => initialTier;

    public BotDifficultyTier MaximumTier => maximumTier;

    /// <summary>Throws an invalid-operation error that begins with <paramref name="context"/>.</summary>
    public void Validate(string context)
    {
        if (!(targetPlayerWinRate >= 0.5f && targetPlayerWinRate <= 0.99f))
        {
            throw new InvalidOperationException(context + " requires a target player win rate between 0.5 and 0.99.");
        }

        if (!Enum.IsDefined(minimumTier) || !Enum.IsDefined(initialTier) || !Enum.IsDefined(maximumTier)
            || minimumTier > initialTier || initialTier > maximumTier)
        {
            throw new InvalidOperationException(context + " requires ordered bot difficulty tiers.");
        }
    }
}
