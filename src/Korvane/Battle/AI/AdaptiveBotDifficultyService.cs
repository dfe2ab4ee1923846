using System.Globalization;
using Korvane.Battle.Modes;
using Korvane.Meta.Save;

namespace Korvane.Battle.AI;

/// <summary>
/// The bot strength of every normal battle. Keeps an Elo-style rating of the player per game mode
/// in the save document, picks the tier whose predicted player win rate is nearest the arena's
/// target, moves at most one tier per battle, and rates each result against the tier played.
/// </summary>
public sealed class AdaptiveBotDifficultyService
{
    private const int DefeatCode = 0;
    private const int DrawCode = 1;
    private const int VictoryCode = 2;

    private SaveLoadService? saveService;
    private AdaptiveBotDifficultyConfig? config;

    public void Initialize(SaveLoadService saveService, AdaptiveBotDifficultyConfig difficultyConfig)
    {
        ArgumentNullException.ThrowIfNull(saveService);
        ArgumentNullException.ThrowIfNull(difficultyConfig);
        difficultyConfig.Validate();
        this.saveService = saveService;
        config = difficultyConfig;
        Prepare(saveService.Data.classicBotDifficulty, difficultyConfig);
        Prepare(saveService.Data.autoSpawnBotDifficulty, difficultyConfig);
        saveService.Save();
    }

    /// <summary>The tier, profile and prediction of the next battle; the caller keeps it until <see cref="RecordResult"/>.</summary>
    public BotDifficultyAssignment Select(BattleGameMode gameMode, int arenaLevel, ArenaBotDifficultyPolicy policy)
    {
        if (arenaLevel <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(arenaLevel), arenaLevel, "Arena level must be positive.");
        }

        ArgumentNullException.ThrowIfNull(policy);
        policy.Validate(string.Format(CultureInfo.InvariantCulture, "Arena {0} bot difficulty", arenaLevel));
        var rules = Config();
        var record = RecordOf(gameMode);

        // A new arena is a new field of opponents: the streaks and results of the last one say nothing here.
        if (arenaLevel != record.lastArenaLevel)
        {
            record.winStreak = 0;
            record.lossStreak = 0;
            record.lastArenaLevel = arenaLevel;
            record.recentResults.Clear();
            Saves().Save();
        }

        var target = policy.TargetPlayerWinRate;
        var minimum = (int)policy.MinimumTier;
        var maximum = (int)policy.MaximumTier;
        var rated = record.completedMatches != 0 && record.currentTier >= 0;
        var tier = rated ? RatedTier(record, rules, target, minimum, maximum) : (int)policy.InitialTier;
        if (record.winStreak >= rules.WinStreakForPressure)
        {
            tier = Math.Min(tier + 1, maximum);
        }

        tier = Math.Clamp(tier, minimum, maximum);
        if (rated)
        {
            var current = Math.Clamp(record.currentTier, minimum, maximum);
            if (record.lossStreak >= rules.LossStreakForRelief)
            {
                tier = Math.Max(current - 1, minimum);
            }
            else
            {
                tier = Math.Clamp(tier, current - 1, current + 1);
                if (record.winStreak < rules.WinsBeforeTierIncrease)
                {
                    tier = Math.Min(tier, current);
                }
            }
        }

        var chosen = (BotDifficultyTier)tier;
        var profileRating = rules.GetProfileRating(chosen);
        var predicted = CalculateExpectedPlayerWinRate(record.playerRating, profileRating);
        return new BotDifficultyAssignment(gameMode, arenaLevel, chosen, rules.GetProfile(chosen), profileRating, predicted, target);
    }

    /// <summary>Counts the result, moves the rating by how far it was from the prediction, and saves.</summary>
    public void RecordResult(BotDifficultyAssignment assignment, BattleOutcome outcome)
    {
        if (assignment.Profile is null)
        {
            throw new ArgumentException("Bot difficulty assignment requires a profile.", nameof(assignment));
        }

        var rules = Config();
        var record = RecordOf(assignment.GameMode);
        int code;
        float score;
        switch (outcome)
        {
            case BattleOutcome.Draw:
                record.draws = AddOne(record.draws);
                record.winStreak = 0;
                record.lossStreak = 0;
                (code, score) = (DrawCode, 0.5f);
                break;
            case BattleOutcome.Defeat:
                record.losses = AddOne(record.losses);
                record.winStreak = 0;
                record.lossStreak = AddOne(record.lossStreak);
                (code, score) = (DefeatCode, 0f);
                break;
            case BattleOutcome.Victory:
                record.wins = AddOne(record.wins);
                record.winStreak = AddOne(record.winStreak);
                record.lossStreak = 0;
                (code, score) = (VictoryCode, 1f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(outcome), outcome, "Unknown battle outcome.");
        }

        var step = record.completedMatches < rules.ProvisionalMatchCount ? rules.ProvisionalRatingStep : rules.StableRatingStep;
        if (outcome == BattleOutcome.Defeat)
        {
            step *= rules.DefeatRatingStepMultiplier;
        }

        record.completedMatches = AddOne(record.completedMatches);
        record.currentTier = (int)assignment.Tier;
        record.playerRating = Math.Max(1f, record.playerRating + (step * (score - assignment.PredictedPlayerWinRate)));
        record.recentResults.Add(code);
        TrimRecentResults(record, rules);
        Saves().Save();
    }

    /// <summary>The player's chance of beating a bot of <paramref name="profileRating"/>, by the Elo curve.</summary>
    public float CalculateExpectedPlayerWinRate(float playerRating, float profileRating) =>
        1f / (MathF.Pow(10f, (profileRating - playerRating) / Config().RatingScale) + 1f);

    /// <summary>
    /// The allowed tier whose rating is nearest the rating a bot must have for the player to win at
    /// the target rate, shifted up when the player has recently won more often than that.
    /// </summary>
    private static int RatedTier(BotDifficultySaveData record, AdaptiveBotDifficultyConfig rules, float target, int minimum, int maximum)
    {
        var weight = rules.TargetPriorWeight;
        var sum = 0f;
        foreach (var code in record.recentResults)
        {
            sum += code * 0.5f;
        }

        var denominator = weight + record.recentResults.Count;
        var recent = denominator > 0f ? ((weight * target) + sum) / denominator : target;
        var desired = record.playerRating + (rules.RatingScale * MathF.Log10((1f - target) / target)) + (rules.WinRateCorrectionRating * (recent - target));

        // Scanning upwards and replacing only when strictly closer leaves a tie with the lower tier.
        var best = minimum;
        var bestDistance = MathF.Abs(rules.GetProfileRating((BotDifficultyTier)minimum) - desired);
        for (var tier = minimum + 1; tier <= maximum; tier++)
        {
            var distance = MathF.Abs(rules.GetProfileRating((BotDifficultyTier)tier) - desired);
            if (distance < bestDistance)
            {
                best = tier;
                bestDistance = distance;
            }
        }

        return best;
    }

    // Counters stop at the largest value: a long career must never stop a battle from ending.
    private static int AddOne(int value) => value == int.MaxValue ? value : value + 1;

    private static void Prepare(BotDifficultySaveData record, AdaptiveBotDifficultyConfig rules)
    {
        record.Validate();
        if (record.playerRating <= 0f)
        {
            record.playerRating = rules.InitialPlayerRating;
        }

        TrimRecentResults(record, rules);
    }

    private static void TrimRecentResults(BotDifficultySaveData record, AdaptiveBotDifficultyConfig rules)
    {
        var excess = record.recentResults.Count - rules.RecentResultCapacity;
        if (excess > 0)
        {
            record.recentResults.RemoveRange(0, excess);
        }
    }

    private BotDifficultySaveData RecordOf(BattleGameMode gameMode)
    {
        var document = Saves().Data;
        return gameMode switch
        {
            BattleGameMode.Classic => document.classicBotDifficulty,
            BattleGameMode.AutoSpawn => document.autoSpawnBotDifficulty,
            _ => throw new ArgumentOutOfRangeException(nameof(gameMode), gameMode, "Unknown battle game mode."),
        };
    }

    private SaveLoadService Saves() =>
        saveService ?? throw new InvalidOperationException("AdaptiveBotDifficultyService must be initialized before use.");

    private AdaptiveBotDifficultyConfig Config() =>
        config ?? throw new InvalidOperationException("AdaptiveBotDifficultyService must be initialized before use.");
}

/// <summary>The bot difficulty chosen for one normal battle, kept by the battle until its result is recorded.</summary>
public readonly record struct BotDifficultyAssignment(
    BattleGameMode GameMode,
    int ArenaLevel,
    BotDifficultyTier Tier,
    BattleBotConfig? Profile,
    float ProfileRating,
    float PredictedPlayerWinRate,
    float TargetPlayerWinRate);
