/*
 * Checks the coin service on a save that starts with 100 coins. xUnit builds the class anew for
 * each test, so the save, the service and the list of reported balances are never shared between
 * tests. The constructor initialises the service before it subscribes, and the tests then compare
 * the balance, the reported changes and what reached the store.
 */
using Korvane.Meta.Resources;

namespace Korvane.Tests.Meta.Resources;

public sealed class GameResourceServiceTests : IDisposable
{
    private readonly SaveFixture fixture = new("""{"coins":100}""");
    private readonly GameResourceService coins = new();
    private readonly List<int> changes = new();

    public GameResourceServiceTests()
    {
        coins.Initialize(fixture.Save);
        coins.CoinsChanged += changes.Add;
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Adding_and_spending_save_and_report_the_new_balance()
    {
        coins.AddCoins(25);
        Assert.True(coins.TrySpendCoins(120));

        Assert.Equal(5, coins.Coins);
        // Each entry is the balance after the operation, not the amount: 100 + 25 = 125, then 125
        // - 120 = 5.
        Assert.Equal(new[] { 125, 5 }, changes);
        Assert.Contains("\"coins\":5", fixture.StoredText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_spend_beyond_the_balance_is_refused_and_a_spend_of_zero_saves_nothing()
    {
        // Read after set-up, so flushes made while the save starts do not count.
        var flushes = fixture.Store.FlushCount;

        Assert.False(coins.TrySpendCoins(101));
        Assert.True(coins.TrySpendCoins(0));

        Assert.Equal(100, coins.Coins);
        Assert.Empty(changes);
        Assert.Equal(flushes, fixture.Store.FlushCount);
    }

    [Fact]
    public void Amounts_out_of_range_fail_on_amount()
    {
        // AddCoins already refuses 0, while TrySpendCoins accepts 0 and is therefore probed with
        // -1.
        Assert.Equal("amount", Assert.Throws<ArgumentOutOfRangeException>(() => coins.AddCoins(0)).ParamName);
        Assert.Equal("amount", Assert.Throws<ArgumentOutOfRangeException>(() => coins.TrySpendCoins(-1)).ParamName);
        Assert.Equal("amount", Assert.Throws<ArgumentOutOfRangeException>(() => coins.IsEnoughCoins(-1)).ParamName);
        Assert.Equal("amount", Assert.Throws<ArgumentOutOfRangeException>(() => coins.AddCoinsWithoutSave(-1)).ParamName);
        Assert.True(coins.IsEnoughCoins(100));
        Assert.False(coins.IsEnoughCoins(101));
    }

    [Fact]
    public void A_balance_beyond_the_largest_integer_fails_and_changes_nothing()
    {
        // Brings the balance from 100 to exactly int.MaxValue, so one more coin is the smallest
        // overflow.
        coins.AddCoinsWithoutSave(int.MaxValue - 100);

        Assert.Throws<OverflowException>(() => coins.AddCoinsWithoutSave(1));
        Assert.Throws<OverflowException>(() => coins.AddCoins(1));

        Assert.Equal(int.MaxValue, coins.Coins);
        // Also shows that the successful AddCoinsWithoutSave above reported no change.
        Assert.Empty(changes);
    }

    [Fact]
    public void Every_operation_needs_initialisation()
    {
        var fresh = new GameResourceService();
        // The amounts are ones an initialised service takes, so a failure can only come from the
        // missing initialisation.
        Action[] operations =
        {
            () => _ = fresh.Coins, () => fresh.AddCoins(1), () => fresh.TrySpendCoins(0), () => fresh.IsEnoughCoins(1),
            () => fresh.AddCoinsWithoutSave(1), () => fresh.TrySpendCoinsWithoutSave(1, out _), () => fresh.RestoreCoinsWithoutSave(1),
        };

        foreach (var operation in operations)
        {
            Assert.Equal("GameResourceService must be initialized before use.", Assert.Throws<InvalidOperationException>(operation).Message);
        }

        Assert.Equal("saveService", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(null!)).ParamName);
    }
}
