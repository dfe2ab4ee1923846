using Korvane.Battle;
using Korvane.Tutorial;

namespace Korvane.Tests.Meta;

public sealed class TransactionalSaveTests
{
    public static TheoryData<string> Operations => new()
    {
        "AddCoins", "TrySpendCoins", "Victory", "Defeat", "Draw", "AddTrophies", "ClaimWinBattleChest", "CompleteTutorial",
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_failed_save_puts_the_old_values_back_and_raises_no_event(string operation)
    {
        using var services = new ServiceSet(
            """{"coins":50,"trophies":100,"wins":2,"losses":1,"winBattleChestProgress":3}""",
            """{"$type":"PlayerProgressionConfig","coinsPerDraw":10}""");
        var before = services.Fixture.Snapshot();
        var storedBefore = services.Fixture.StoredText;
        services.Fixture.Store.FailWrites = true;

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
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        Assert.Throws<IOException>(act);

        Assert.Equal(before, services.Fixture.Snapshot());
        Assert.Equal(storedBefore, services.Fixture.StoredText);
        Assert.Empty(services.Events);
    }
}
