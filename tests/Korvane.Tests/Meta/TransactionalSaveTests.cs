/*
 * Checks that an operation on the account services is all or nothing when saving fails. Each case
 * takes a snapshot of a seeded save, makes the in-memory disk fail, runs one operation and expects
 * an IOException. The values in memory, the last flushed text and the event list must then be as
 * they were before the call.
 */
using Korvane.Battle;
using Korvane.Meta.Progression;
using Korvane.Meta.Save;
using Korvane.Tutorial;

namespace Korvane.Tests.Meta;

public sealed class TransactionalSaveTests
{
    private static readonly string[] OperationNames =
    {
        "AddCoins", "TrySpendCoins", "Victory", "Defeat", "Draw", "AddTrophies", "ClaimWinBattleChest", "CompleteTutorial", "TutorialVictory", "ClaimTrophyRoadReward",
    };

    /// <summary>Every transactional operation, with the disk failing on the write or only on the flush after it.</summary>
    public static TheoryData<string, bool> Operations
    {
        // Ten operation names with two failure modes each give twenty cases.
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var operation in OperationNames)
            {
                data.Add(operation, false);
                data.Add(operation, true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_failed_save_puts_the_old_values_back_and_raises_no_event(string operation, bool onlyTheFlushFails)
    {
        // The seed and config give the operations something to change: 50 coins cover the spend of
        // 5, and coinsPerDraw of 10 makes even a draw pay out.
        using var services = new ServiceSet(
            """{"coins":50,"trophies":100,"wins":2,"losses":1,"winBattleChestProgress":3}""",
            """{"$type":"PlayerProgressionConfig","coinsPerDraw":10}""");
        // Both baselines are taken after the services are built, so saving done during setup does
        // not count against the operation.
        var before = services.Fixture.Snapshot();
        var store = services.Fixture.Store;
        var flushes = store.FlushCount;
        if (onlyTheFlushFails)
        {
            store.FlushesLeft = 0;
        }
        else
        {
            store.FailWrites = true;
        }

        // An unknown name throws here, outside Assert.Throws, so a misspelled operation cannot
        // pass as the expected failure.
        Action act = operation switch
        {
            "AddCoins" => () => services.Resources.AddCoins(5),
            "TrySpendCoins" => () => services.Resources.TrySpendCoins(5),
            "Victory" => () => services.Player.ApplyBattleResult(BattleOutcome.Victory),
            "Defeat" => () => services.Player.ApplyBattleResult(BattleOutcome.Defeat),
            "Draw" => () => services.Player.ApplyBattleResult(BattleOutcome.Draw),
            "AddTrophies" => () => services.Player.AddTrophies(30),
            "ClaimWinBattleChest" => () => services.Player.ClaimWinBattleChest(),
            "CompleteTutorial" => () => services.Tutorials.Complete(TutorialIds.FirstBattle),
            "TutorialVictory" => () => services.Player.ApplyTutorialVictory(services.Tutorials, TutorialIds.FirstBattle),
            "ClaimTrophyRoadReward" => () => services.Player.ClaimTrophyRoadReward("arena:2:50", 50, new TrophyRoadReward(TrophyRoadRewardType.Coins, 100)),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        Assert.Throws<IOException>(act);

        Assert.Equal(before, services.Fixture.Snapshot());
        // When only the flush fails, the write before it was let through, so the stored text is
        // compared only in the failed-write mode.
        if (!onlyTheFlushFails)
        {
            Assert.Equal(before, services.Fixture.StoredText);
        }

        Assert.Equal(flushes, store.FlushCount);
        // The newest flushed copy must still hold the old document, whichever of the two stages
        // failed.
        Assert.Equal(before, store.Flushed[^1][PlayerSaveData.PlayerDataKey]);
        Assert.Empty(services.Events);
    }
}
