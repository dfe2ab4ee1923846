/*
 * Asserts the rules that a save document meets once it has been loaded and repaired. The public
 * check covers the document itself and hands both bot difficulty records to the private overload.
 * It changes nothing, so it suits live data as well as a document parsed again from stored text.
 */
using Korvane.Meta.Save;

namespace Korvane.Tests.Meta.Save;

/// <summary>What every validated document guarantees to the services that read it.</summary>
internal static class SaveInvariants
{
    public static void AssertHold(PlayerSaveData data)
    {
        Assert.Equal(PlayerSaveData.CurrentSchemaVersion, data.schemaVersion);
        Assert.False(string.IsNullOrWhiteSpace(data.playerName));
        Assert.All(
            new[]
            {
                data.trophies, data.coins, data.wins, data.losses, data.winBattleChestProgress, data.zumbraMatchCount,
                data.zumbraUnlockedUnitCardCount, data.zumbraUnlockedSkillCardCount, data.firstLoginUtcDay, data.lastDailyChestClaimUtcDay,
            },
            counter => Assert.True(counter >= 0));
        AssertHold(data.classicBotDifficulty);
        AssertHold(data.autoSpawnBotDifficulty);

        Assert.NotNull(data.cards);
        // A null card fails here too, because its id then reads as null. Level and pieces are not
        // checked; GetOrCreateCard repairs them when a card is requested.
        Assert.All(data.cards, card => Assert.False(string.IsNullOrWhiteSpace(card?.cardId)));
        // These lists may repeat an id, as a deck can hold a card twice, so only null is ruled
        // out.
        foreach (var list in new[] { data.selectedUnitCardIds, data.selectedSkillCardIds, data.zumbraTrackedUnlockedCardIds })
        {
            Assert.NotNull(list);
            Assert.DoesNotContain(null, list);
        }

        foreach (var list in new[] { data.unlockedCardIds, data.pendingCardUnlockPresentationIds, data.claimedTrophyRoadRewardIds, data.completedTutorialIds })
        {
            Assert.NotNull(list);
            Assert.All(list, id => Assert.False(string.IsNullOrWhiteSpace(id)));
            // Ordinal comparison treats "a" and "A" as two different ids.
            Assert.Equal(list.Count, list.Distinct(StringComparer.Ordinal).Count());
        }
    }

    private static void AssertHold(BotDifficultySaveData record)
    {
        Assert.NotNull(record);
        Assert.True(float.IsFinite(record.playerRating) && record.playerRating >= 0f);
        Assert.All(
            new[] { record.completedMatches, record.wins, record.losses, record.draws, record.lastArenaLevel, record.winStreak, record.lossStreak },
            counter => Assert.True(counter >= 0));
        // -1 is the tier of a new document, and 6 is the top to which higher stored tiers are
        // clamped.
        Assert.InRange(record.currentTier, -1, 6);
        Assert.NotNull(record.recentResults);
        Assert.All(record.recentResults, result => Assert.InRange(result, 0, 2));
    }
}
