/*
 * Supplies a filled-in save document to the tests that damage a save or send it through a file.
 * Each call builds a new object, so a test may change its copy freely. The values already satisfy
 * the rules applied on load, which lets a test expect them back unchanged.
 */
using Korvane.Meta.Save;

namespace Korvane.Tests.Meta.Save;

/// <summary>
/// The name mixes quotes, accents and an emoji to exercise escaping, and 1012.7 and 0.1 have no
/// exact binary form. The repeated "rifleman" is legal in a deck list, but a repeated id among the
/// unlocked cards would be dropped on load and break the round trip.
/// </summary>
internal static class SampleSaves
{
    /// <summary>A document with a value other than the default in every field.</summary>
    public static PlayerSaveData Rich() => new()
    {
        playerName = "Kapitän \"Ø\" 🎖",
        trophies = 1234,
        coins = 56789,
        wins = 40,
        losses = 31,
        winBattleChestProgress = 2,
        zumbraMatchCount = 71,
        battleExperimentId = "auto_spawn_v1",
        battleExperimentMode = 1,
        zumbraUnlockedUnitCardCount = 5,
        zumbraUnlockedSkillCardCount = 2,
        firstLoginUtcDay = 20000,
        lastDailyChestClaimUtcDay = 20004,
        classicBotDifficulty = new BotDifficultySaveData
        {
            playerRating = 1012.7f, completedMatches = 60, wins = 33, losses = 25, draws = 2, currentTier = 4,
            lastArenaLevel = 3, winStreak = 2, lossStreak = 0, recentResults = new() { 2, 2, 0, 1, 2 },
        },
        autoSpawnBotDifficulty = new BotDifficultySaveData { playerRating = 0.1f, completedMatches = 11, losses = 6, wins = 5, currentTier = 0, lossStreak = 3, recentResults = new() { 0 } },
        cardUnlocksInitialized = true,
        loadoutInitialized = true,
        cards = new() { new() { cardId = "rifleman", level = 3, pieces = 12 }, new() { cardId = "gas", level = 1, pieces = 0 } },
        selectedUnitCardIds = new() { "rifleman", "sniper", "rifleman" },
        selectedSkillCardIds = new() { "gas" },
        unlockedCardIds = new() { "rifleman", "sniper", "gas" },
        pendingCardUnlockPresentationIds = new() { "sniper" },
        claimedTrophyRoadRewardIds = new() { "arena:2:0", "road:1:0:1:150" },
        zumbraTrackedUnlockedCardIds = new() { "rifleman", "gas" },
        completedTutorialIds = new() { "battle.first", "meta.deck.new_unit" },
    };
}
