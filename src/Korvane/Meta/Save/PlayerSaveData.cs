using Korvane.Tutorial;

namespace Korvane.Meta.Save;

/// <summary>
/// All of the player's progress: one JSON document under <see cref="PlayerDataKey"/>. The field
/// names and their order are the stored format. A parsed document may hold nulls and out-of-range
/// values anywhere; <see cref="Validate"/> repairs it, and every service reads it only after that.
/// </summary>
public sealed class PlayerSaveData
{
    public const int CurrentSchemaVersion = 9;

    public const string PlayerDataKey = "korvane_player_data";

    /// <summary>Where an unreadable stored document is kept before a new one replaces it.</summary>
    public const string UnreadableDataKey = "korvane_player_data.unreadable";

    public const string DefaultPlayerName = "Player8593";

    public const string BlankPlayerName = "Commander";

    public int schemaVersion = CurrentSchemaVersion;
    public string playerName = DefaultPlayerName;
    public int trophies;
    public int coins;
    public int wins;
    public int losses;
    public int winBattleChestProgress;
    public int zumbraMatchCount;
    public string? battleExperimentId;
    public int battleExperimentMode;
    public int zumbraUnlockedUnitCardCount;
    public int zumbraUnlockedSkillCardCount;
    public int firstLoginUtcDay;
    public int lastDailyChestClaimUtcDay;
    public BotDifficultySaveData classicBotDifficulty = new();
    public BotDifficultySaveData autoSpawnBotDifficulty = new();
    public bool cardUnlocksInitialized;
    public bool loadoutInitialized;
    public List<CardProgressSaveData> cards = new();
    public List<string> selectedUnitCardIds = new();
    public List<string> selectedSkillCardIds = new();
    public List<string> unlockedCardIds = new();
    public List<string> pendingCardUnlockPresentationIds = new();
    public List<string> claimedTrophyRoadRewardIds = new();
    public List<string> zumbraTrackedUnlockedCardIds = new();
    public List<string> completedTutorialIds = new();

    /// <summary>
    /// Removes blank and repeated ids, keeping the last occurrence of each id and the order of
    /// the survivors.
    /// </summary>
    public static void RemoveInvalidOrDuplicateIds(List<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            var id = ids[i];
            if (string.IsNullOrWhiteSpace(id) || !seen.Add(id))
            {
                ids.RemoveAt(i);
            }
        }
    }

    /// <summary>Documents up to schema 8 numbered the difficulty tiers before two were inserted.</summary>
    public static void MigrateBotDifficultyTier(BotDifficultySaveData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.currentTier = record.currentTier switch
        {
            1 => 2,
            2 => 3,
            3 => 5,
            4 => 6,
            _ => record.currentTier,
        };
    }

    /// <summary>Repairs and migrates the document in place; never rejects it.</summary>
    public void Validate()
    {
        var version = schemaVersion;
        if (string.IsNullOrWhiteSpace(playerName))
        {
            playerName = BlankPlayerName;
        }

        trophies = NotNegative(trophies);
        coins = NotNegative(coins);
        wins = NotNegative(wins);
        losses = NotNegative(losses);
        winBattleChestProgress = NotNegative(winBattleChestProgress);

        if (version < 5)
        {
            // Before schema 5 the match counter did not exist; draws were never counted.
            zumbraMatchCount = (int)Math.Min((long)wins + losses, int.MaxValue);
        }

        zumbraMatchCount = NotNegative(zumbraMatchCount);
        zumbraUnlockedUnitCardCount = NotNegative(zumbraUnlockedUnitCardCount);
        zumbraUnlockedSkillCardCount = NotNegative(zumbraUnlockedSkillCardCount);
        firstLoginUtcDay = NotNegative(firstLoginUtcDay);
        lastDailyChestClaimUtcDay = NotNegative(lastDailyChestClaimUtcDay);

        classicBotDifficulty ??= new BotDifficultySaveData();
        autoSpawnBotDifficulty ??= new BotDifficultySaveData();
        if (version <= 8)
        {
            MigrateBotDifficultyTier(classicBotDifficulty);
            MigrateBotDifficultyTier(autoSpawnBotDifficulty);
        }

        classicBotDifficulty.Validate();
        autoSpawnBotDifficulty.Validate();

        cards = WithoutNulls(cards);
        cards.RemoveAll(static card => string.IsNullOrWhiteSpace(card.cardId));
        selectedUnitCardIds = WithoutNulls(selectedUnitCardIds);
        selectedSkillCardIds = WithoutNulls(selectedSkillCardIds);
        unlockedCardIds = WithoutNulls(unlockedCardIds);
        pendingCardUnlockPresentationIds = WithoutNulls(pendingCardUnlockPresentationIds);
        claimedTrophyRoadRewardIds = WithoutNulls(claimedTrophyRoadRewardIds);
        zumbraTrackedUnlockedCardIds = WithoutNulls(zumbraTrackedUnlockedCardIds);
        completedTutorialIds = WithoutNulls(completedTutorialIds);

        RemoveInvalidOrDuplicateIds(unlockedCardIds);
        RemoveInvalidOrDuplicateIds(pendingCardUnlockPresentationIds);

        if (version <= 5 && !completedTutorialIds.Contains(TutorialIds.FirstBattle, StringComparer.Ordinal))
        {
            // Players from before the first-battle tutorial never get to see it.
            completedTutorialIds.Add(TutorialIds.FirstBattle);
        }

        RemoveInvalidOrDuplicateIds(claimedTrophyRoadRewardIds);
        RemoveInvalidOrDuplicateIds(completedTutorialIds);
        schemaVersion = CurrentSchemaVersion;
    }

    internal static int NotNegative(int value) => value < 0 ? 0 : value;

    /// <summary>A missing list becomes empty; null elements (from an edited or damaged file) go.</summary>
    internal static List<T> WithoutNulls<T>(List<T>? list)
        where T : class
    {
        if (list is null)
        {
            return new List<T>();
        }

        list.RemoveAll(static item => item is null);
        return list;
    }
}

/// <summary>The adaptive bot-difficulty state of one game mode.</summary>
public sealed class BotDifficultySaveData
{
    public float playerRating;
    public int completedMatches;
    public int wins;
    public int losses;
    public int draws;
    public int currentTier = -1;
    public int lastArenaLevel;
    public int winStreak;
    public int lossStreak;
    public List<int> recentResults = new();

    public void Validate()
    {
        if (!float.IsFinite(playerRating) || playerRating < 0f)
        {
            playerRating = 0f;
        }

        completedMatches = PlayerSaveData.NotNegative(completedMatches);
        wins = PlayerSaveData.NotNegative(wins);
        losses = PlayerSaveData.NotNegative(losses);
        draws = PlayerSaveData.NotNegative(draws);
        currentTier = Math.Clamp(currentTier, -1, 6);
        lastArenaLevel = PlayerSaveData.NotNegative(lastArenaLevel);
        winStreak = PlayerSaveData.NotNegative(winStreak);
        lossStreak = PlayerSaveData.NotNegative(lossStreak);
        recentResults ??= new List<int>();
        for (var i = recentResults.Count - 1; i >= 0; i--)
        {
            if (recentResults[i] is < 0 or > 2)
            {
                recentResults.RemoveAt(i);
            }
        }
    }
}

/// <summary>Level and pieces of one catalog card.</summary>
public sealed class CardProgressSaveData
{
    public string? cardId;
    public int level = 1;
    public int pieces;
}
