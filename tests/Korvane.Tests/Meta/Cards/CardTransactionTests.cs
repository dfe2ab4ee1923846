/*
 * Checks that a card change is undone when its save fails. Cases pairs each entry of Operations
 * with two kinds of failure, of the write and of the flush alone; the theory then expects an
 * IOException, the earlier state in memory and in the last flushed text, and no events. The last
 * test covers unlocks opened by a win whose own save succeeds.
 */
using Korvane.Meta.Cards;
using Korvane.Meta.Save;

namespace Korvane.Tests.Meta.Cards;

public sealed class CardTransactionTests
{
    /// <summary>
    /// Each operation would succeed on this save: u4, u5 and s2 are unlocked but not selected, u2
    /// can pay for its upgrade, and u5 is pending. A refused operation would not reach the save and
    /// so would not throw.
    /// </summary>
    private const string Stored = """
        {"coins": 500, "cardUnlocksInitialized": true, "loadoutInitialized": true,
         "unlockedCardIds": ["u1", "u2", "u3", "u4", "u5", "s1", "s2"], "pendingCardUnlockPresentationIds": ["u4", "u5"],
         "selectedUnitCardIds": ["u1", "u2", "u3"], "selectedSkillCardIds": ["s1"],
         "cards": [{"cardId": "u2", "level": 3, "pieces": 40}]}
        """;

    /// <summary>
    /// An entry added here is run under both failures. The theory receives the key and looks the
    /// action up again.
    /// </summary>
    private static readonly Dictionary<string, Action<CardProgressionService>> Operations = new()
    {
        ["TryAddCard"] = cards => cards.TryAddCard("u4"),
        ["TryReplaceCard"] = cards => cards.TryReplaceCard(MetaCardKind.Skill, 0, "s2"),
        ["TryReplaceUnitCard"] = cards => cards.TryReplaceUnitCard("u3", "u5"),
        ["TryUpgrade"] = cards => cards.TryUpgrade("u2"),
        ["AddPieces(rewards)"] = cards => cards.AddPieces(new Dictionary<string, int> { ["u1"] = 2, ["u2"] = 3 }),
        ["AddPieces(card)"] = cards => cards.AddPieces("u1", 2),
        ["ConfirmPendingCardUnlockPresentation"] = cards => cards.ConfirmPendingCardUnlockPresentation(new[] { "u5" }),
    };

    public static TheoryData<string, bool> Cases
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var name in Operations.Keys)
            {
                data.Add(name, false);
                data.Add(name, true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failed_save_puts_the_cards_and_coins_back_and_raises_no_event(string operation, bool onlyTheFlushFails)
    {
        using var services = new CardServices(Stored);
        var coinEvents = new List<int>();
        services.Resources.CoinsChanged += coinEvents.Add;
        // Taken after construction, so the changes made by Initialize are part of the state to
        // return to.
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

        Assert.Throws<IOException>(() => Operations[operation](services.Cards));

        Assert.Equal(before, services.Fixture.Snapshot());
        Assert.Equal(flushes, store.FlushCount);
        Assert.Equal(before, store.Flushed[^1][PlayerSaveData.PlayerDataKey]);
        Assert.Empty(services.Events);
        Assert.Empty(coinEvents);
    }

    /// <summary>
    /// The failed batch belongs to the fifth win. The win count is kept while the unlocks are taken
    /// back, so the sixth win finds five_wins reached but unopened and announces it in full.
    /// </summary>
    [Fact]
    public void An_unlock_batch_whose_save_fails_is_taken_back_and_unlocks_again_on_the_next_win()
    {
        using var services = new CardServices("""{"wins": 3}""");
        services.Win();
        services.Events.Clear();

        // The win itself is saved; the unlocks it opens are not.
        services.Fixture.Store.FlushesLeft = 1;
        Assert.Throws<IOException>(() => services.Win());

        Assert.Equal(new[] { "u1", "u2", "u3", "s1", "u4" }, services.Cards.GetUnlockedCardIds());
        Assert.Equal(new[] { "u4" }, services.Data.pendingCardUnlockPresentationIds);
        Assert.Empty(services.Events);

        services.Fixture.Store.FlushesLeft = null;
        services.Win();
        Assert.Equal(new[] { "u4", "u5", "u6", "s2" }, services.Data.pendingCardUnlockPresentationIds);
        Assert.Equal(new[] { "Changed", "NewCardsUnlocked" }, services.Events);
    }
}
