/*
 * Checks how CardProgressionService repairs, edits and upgrades a player's cards. Each test builds
 * CardServices over a JSON save, and building it runs Initialize, so a bad deck is already
 * repaired when the first assertion reads Data. The test then calls Cards and compares the result
 * with the lists in memory, the recorded events or the stored text. An accepted change must be
 * saved and announced, while a refused one must leave the document and the events as they were.
 * The expected ids and sizes depend on the catalog in CardTestContent.
 */
using Korvane.Meta.Cards;

namespace Korvane.Tests.Meta.Cards;

public sealed class CardDeckTests
{
    /// <summary>Every card unlocked, with the starter deck.</summary>
    private const string Collector = """
        {"cardUnlocksInitialized": true, "loadoutInitialized": true,
         "unlockedCardIds": ["u1", "u2", "u3", "u4", "u5", "u6", "u7", "u8", "u9", "s1", "s2", "s3"],
         "selectedUnitCardIds": ["u1", "u2", "u3"], "selectedSkillCardIds": ["s1"]}
        """;

    /// <summary>
    /// The size check, three to six units, runs on what is left after filtering. In the last row
    /// u4, u4, gone, u2 shrinks to u4, u2, one card short, so the starters replace the whole deck
    /// rather than top it up. Seven unlocked cards are likewise replaced, not cut down to six.
    /// </summary>
    [Theory]
    [InlineData("""["u1", "u2"]""", "u1 u2 u3")]
    [InlineData("""["u1", "u2", "u3", "u4", "u5", "u6", "u7"]""", "u1 u2 u3")]
    [InlineData("""["u4", "u1", "u9", "u2", "u4", "u3"]""", "u1 u2 u4 u3")]
    [InlineData("""["u4", "gone", "u2", null, "s1", "u3"]""", "u4 u2 u3")]
    [InlineData("""["u4", "u4", "gone", "u2"]""", "u1 u2 u3")]
    public void A_saved_unit_deck_drops_bad_ids_first_and_falls_back_to_the_starters_when_out_of_size(string savedDeck, string expected)
    {
        // u9 is locked here; of repeats the last stays.
        using var services = new CardServices($$"""
            {"cardUnlocksInitialized": true, "loadoutInitialized": true,
             "unlockedCardIds": ["u1", "u2", "u3", "s1", "u4", "u5", "u6", "u7", "u8"], "selectedUnitCardIds": {{savedDeck}}, "selectedSkillCardIds": ["s1"]}
            """);

        // The comparison is ordered: in the third row the surviving u4 keeps its later place,
        // after u2 and before u3.
        Assert.Equal(expected.Split(' '), services.Data.selectedUnitCardIds);
    }

    /// <summary>
    /// A skill deck holds one or two cards. Three unlocked skills fall back to s1, s2 given twice
    /// becomes one valid card, and u1 is dropped as a unit card, which leaves s3.
    /// </summary>
    [Theory]
    [InlineData("""[]""", "s1")]
    [InlineData("""["s2", "s3", "s1"]""", "s1")]
    [InlineData("""["s2", "s2"]""", "s2")]
    [InlineData("""["s3", "u1"]""", "s3")]
    public void A_saved_skill_deck_follows_the_same_rules(string savedDeck, string expected)
    {
        using var services = new CardServices($$"""
            {"cardUnlocksInitialized": true, "loadoutInitialized": true,
             "unlockedCardIds": ["u1", "u2", "u3", "s1", "s2", "s3"], "selectedUnitCardIds": ["u1", "u2", "u3"], "selectedSkillCardIds": {{savedDeck}}}
            """);

        Assert.Equal(expected.Split(' '), services.Data.selectedSkillCardIds);
    }

    /// <summary>
    /// The save lacks loadoutInitialized, so its deck counts as never written. The listed cards are
    /// unlocked and of valid number, so only the missing flag accounts for the return to the
    /// starters.
    /// </summary>
    [Fact]
    public void A_deck_never_written_takes_the_starters_whatever_it_held()
    {
        using var services = new CardServices("""
            {"cardUnlocksInitialized": true, "unlockedCardIds": ["u1", "u2", "u3", "u4", "s1", "s2"],
             "selectedUnitCardIds": ["u4", "u1", "u2"], "selectedSkillCardIds": ["s2"]}
            """);

        Assert.Equal(new[] { "u1", "u2", "u3" }, services.Data.selectedUnitCardIds);
        Assert.Equal(new[] { "s1" }, services.Data.selectedSkillCardIds);
    }

    /// <summary>
    /// Collector selects three units and one skill, which leaves room for three more units and one
    /// more skill. u6 and s2 are unlocked and outside the deck, so a full deck is the only ground
    /// for refusing them.
    /// </summary>
    [Fact]
    public void Cards_are_added_up_to_six_units_and_two_skills()
    {
        using var services = new CardServices(Collector);
        var cards = services.Cards;
        Assert.True(cards.CanAddCard(MetaCardKind.Unit));
        Assert.True(cards.CanAddCard(MetaCardKind.Skill));

        Assert.True(cards.TryAddCard("u5"));
        Assert.True(cards.TryAddCard("u4"));
        Assert.True(cards.TryAddCard("u9"));
        Assert.True(cards.TryAddCard("s3"));

        Assert.False(cards.CanAddCard(MetaCardKind.Unit));
        Assert.False(cards.CanAddCard(MetaCardKind.Skill));
        Assert.False(cards.TryAddCard("u6"));
        Assert.False(cards.TryAddCard("s2"));
        // Added cards go to the end of the deck in the order of the calls, so u5 stands before u4.
        Assert.Equal(new[] { "u1", "u2", "u3", "u5", "u4", "u9" }, cards.GetSelectedCards(MetaCardKind.Unit).Select(card => card.Id));
        Assert.Equal(new[] { "s1", "s3" }, cards.GetSelectedCards(MetaCardKind.Skill).Select(card => card.Id));
        Assert.Equal(new[] { "u6", "u7", "u8" }, cards.GetAvailableCards(MetaCardKind.Unit).Select(card => card.Id));
        // Four accepted additions give four events, and the two refusals add none.
        Assert.Equal(new[] { "Changed", "Changed", "Changed", "Changed" }, services.Events);
        // Equality with the stored text shows that the last addition was written out and not only
        // kept in memory.
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
    }

    /// <summary>
    /// An empty save has just the starters, both unlocked and selected. u4 is therefore refused as
    /// locked, u2 and s1 as already in the deck.
    /// </summary>
    [Fact]
    public void A_locked_card_or_one_already_in_the_deck_is_not_added()
    {
        using var services = new CardServices();

        Assert.False(services.Cards.TryAddCard("u4"));
        Assert.False(services.Cards.TryAddCard("u2"));
        Assert.False(services.Cards.TryAddCard("s1"));
        // Locked cards are listed too: available means a card of that kind outside the deck, not
        // one that TryAddCard would accept.
        Assert.Equal(new[] { "u4", "u5", "u6", "u7", "u8", "u9" }, services.Cards.GetAvailableCards(MetaCardKind.Unit).Select(card => card.Id));
        Assert.Empty(services.Events);
    }

    /// <summary>
    /// The Collector deck has unit slots 0 to 2 and skill slot 0. The rows try a card already in
    /// the deck, a slot past the end or below zero, and a card of the other kind. Skill slot 1 is
    /// refused although a deck may hold two skills, because a replacement needs an occupied slot
    /// and cannot append.
    /// </summary>
    [Theory]
    [InlineData(MetaCardKind.Unit, 1, "u3")]
    [InlineData(MetaCardKind.Unit, 3, "u5")]
    [InlineData(MetaCardKind.Unit, -1, "u5")]
    [InlineData(MetaCardKind.Unit, 0, "s2")]
    [InlineData(MetaCardKind.Skill, 0, "u5")]
    [InlineData(MetaCardKind.Skill, 0, "s1")]
    [InlineData(MetaCardKind.Skill, 1, "s2")]
    public void A_replacement_that_cannot_fill_the_slot_is_refused(MetaCardKind kind, int slot, string replacement)
    {
        using var services = new CardServices(Collector);
        // Taken after construction, because Initialize itself changes the document, for instance
        // by adding missing progress entries.
        var before = services.Fixture.Snapshot();

        Assert.False(services.Cards.TryReplaceCard(kind, slot, replacement));

        Assert.Equal(before, services.Fixture.Snapshot());
        Assert.Empty(services.Events);
    }

    /// <summary>
    /// The new card is written into the same slot, so u7 stands between u1 and u3 instead of moving
    /// to the end.
    /// </summary>
    [Fact]
    public void A_replaced_card_leaves_its_slot_but_stays_unlocked_and_available()
    {
        using var services = new CardServices(Collector);

        Assert.True(services.Cards.TryReplaceCard(MetaCardKind.Unit, 1, "u7"));
        Assert.True(services.Cards.TryReplaceCard(MetaCardKind.Skill, 0, "s2"));

        Assert.Equal(new[] { "u1", "u7", "u3" }, services.Data.selectedUnitCardIds);
        Assert.Equal(new[] { "s2" }, services.Data.selectedSkillCardIds);
        Assert.True(services.Cards.IsUnlocked("u2"));
        Assert.Contains("u2", services.Cards.GetAvailableCards(MetaCardKind.Unit).Select(card => card.Id));
        Assert.Equal(new[] { "Changed", "Changed" }, services.Events);
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
    }

    /// <summary>
    /// The slot is found from the selected card's id instead of an index. Only the first row is
    /// valid: u5 is not in the deck, u3 is already in it, and s2 is a skill.
    /// </summary>
    [Theory]
    [InlineData("u2", "u8", true)]
    [InlineData("u5", "u8", false)]
    [InlineData("u2", "u3", false)]
    [InlineData("u2", "s2", false)]
    public void A_unit_card_is_replaced_by_the_card_in_its_slot(string selected, string replacement, bool replaced)
    {
        using var services = new CardServices(Collector);

        Assert.Equal(replaced, services.Cards.TryReplaceUnitCard(selected, replacement));

        Assert.Equal(replaced ? new[] { "u1", "u8", "u3" } : new[] { "u1", "u2", "u3" }, services.Data.selectedUnitCardIds);
    }

    /// <summary>
    /// u8 is a unit outside the deck and both target slots are filled, so its lock is the only
    /// ground for refusal, whether the slot is given by id or by index.
    /// </summary>
    [Fact]
    public void A_locked_card_replaces_nothing()
    {
        using var services = new CardServices();

        Assert.False(services.Cards.TryReplaceUnitCard("u2", "u8"));
        Assert.False(services.Cards.TryReplaceCard(MetaCardKind.Unit, 0, "u8"));
    }

    /// <summary>
    /// Paying 2 of 5 pieces and 50 of 70 coins leaves 3 and 20. The step after that, from level 2,
    /// asks 4 pieces and 75 coins.
    /// </summary>
    [Fact]
    public void An_upgrade_from_level_one_takes_two_pieces_and_fifty_coins_and_keeps_the_surplus()
    {
        using var services = new CardServices("""{"coins": 70, "cards": [{"cardId": "u2", "level": 1, "pieces": 5}]}""");
        var coins = new List<int>();
        services.Resources.CoinsChanged += coins.Add;

        Assert.True(services.Cards.TryUpgrade("u2"));

        var card = services.Cards.GetCard("u2");
        Assert.Equal((2, 3, 20), (card.Level, card.Pieces, services.Resources.Coins));
        Assert.Equal((4, 75), (card.PiecesToUpgrade, card.UpgradeCost));
        Assert.Equal(new[] { 20 }, coins);
        // A coin change by itself also raises Changed, yet an upgrade together with its payment
        // must reach listeners as one event.
        Assert.Equal(new[] { "Changed" }, services.Events);
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
    }

    /// <summary>
    /// Each row fails for a single reason: 1 of 2 pieces, 49 of 50 coins, u4 being locked, and u2
    /// already at the top level, 20.
    /// </summary>
    [Theory]
    [InlineData("u2", 1, 1, 50)]
    [InlineData("u2", 1, 2, 49)]
    [InlineData("u4", 1, 9, 900)]
    [InlineData("u2", 20, 99, 9000)]
    public void An_upgrade_short_of_pieces_or_coins_or_of_a_locked_or_full_card_changes_nothing(string cardId, int level, int pieces, int coins)
    {
        using var services = new CardServices($$"""{"coins": {{coins}}, "cards": [{"cardId": "{{cardId}}", "level": {{level}}, "pieces": {{pieces}}}]}""");
        var before = services.Fixture.Snapshot();
        var flushes = services.Fixture.Store.FlushCount;

        Assert.False(services.Cards.TryUpgrade(cardId));

        Assert.Equal(before, services.Fixture.Snapshot());
        // The flush count shows that a refusal does not even save the same document again, which
        // the snapshot alone could not tell.
        Assert.Equal(flushes, services.Fixture.Store.FlushCount);
        Assert.Empty(services.Events);
    }

    /// <summary>
    /// A price of zero pieces means that no upgrade is offered, not that it is free, even with 500
    /// coins at hand.
    /// </summary>
    [Fact]
    public void A_card_whose_upgrade_asks_no_pieces_is_not_upgraded()
    {
        var catalog = CardTestContent.LoadCatalog(null, (CardTestContent.UnitCardPath("u2"), CardTestContent.UnitCard("u2", """{"basePiecesToUpgrade": 0, "piecesIncreasePerLevel": 0}""")));
        using var services = new CardServices("""{"coins": 500}""", catalog);

        Assert.False(services.Cards.TryUpgrade("u2"));
        Assert.Equal(1, services.Cards.GetCard("u2").Level);
    }

    /// <summary>
    /// u9 and s3 are locked in a new save and still collect pieces. The three rewards share one
    /// flush and one event.
    /// </summary>
    [Fact]
    public void Pieces_of_several_cards_are_added_in_one_saved_step_locked_cards_too()
    {
        using var services = new CardServices();
        var flushes = services.Fixture.Store.FlushCount;

        services.Cards.AddPieces(new Dictionary<string, int> { ["u1"] = 3, ["u9"] = 2, ["s3"] = 1 });

        Assert.Equal((3, 2, 1), (services.Cards.GetCard("u1").Pieces, services.Cards.GetCard("u9").Pieces, services.Cards.GetCard("s3").Pieces));
        Assert.Equal(flushes + 1, services.Fixture.Store.FlushCount);
        Assert.Equal(new[] { "Changed" }, services.Events);

        // The overload for one card adds to the pieces already held: 3 + 4 = 7.
        services.Cards.AddPieces("u1", 4);
        Assert.Equal(7, services.Cards.GetCard("u1").Pieces);
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
    }

    /// <summary>
    /// The reward of 3 for u1 is valid on its own, so the unchanged snapshot shows that a batch is
    /// applied whole or not at all.
    /// </summary>
    [Theory]
    [InlineData(0, "u2", typeof(ArgumentOutOfRangeException), "Card reward amount must be positive.")]
    [InlineData(-4, "u2", typeof(ArgumentOutOfRangeException), "Card reward amount must be positive.")]
    [InlineData(2, "nothing", typeof(KeyNotFoundException), "Unknown card id 'nothing'.")]
    public void One_bad_reward_adds_no_pieces_at_all(int secondAmount, string secondCard, Type failure, string message)
    {
        using var services = new CardServices();
        var before = services.Fixture.Snapshot();

        var thrown = Assert.Throws(failure, () => services.Cards.AddPieces(new Dictionary<string, int> { ["u1"] = 3, [secondCard] = secondAmount }));

        // Only the start is compared, because .NET appends the parameter name to the message of an
        // argument exception.
        Assert.StartsWith(message, thrown.Message, StringComparison.Ordinal);
        // KeyNotFoundException has no ParamName, so the unknown id row skips this check.
        if (thrown is ArgumentException argument)
        {
            Assert.Equal("rewards", argument.ParamName);
        }

        Assert.Equal(before, services.Fixture.Snapshot());
        Assert.Empty(services.Events);
    }

    /// <summary>
    /// Assert.Throws matches the exact type, so a null dictionary must give ArgumentException
    /// itself and not the derived ArgumentNullException.
    /// </summary>
    [Fact]
    public void Pieces_need_a_reward_and_a_positive_amount()
    {
        using var services = new CardServices();

        var empty = Assert.Throws<ArgumentException>(() => services.Cards.AddPieces(new Dictionary<string, int>()));
        Assert.Equal(("rewards", "At least one card reward is required. (Parameter 'rewards')"), (empty.ParamName, empty.Message));
        Assert.Equal("rewards", Assert.Throws<ArgumentException>(() => services.Cards.AddPieces((IReadOnlyDictionary<string, int>)null!)).ParamName);
        Assert.Equal("amount", Assert.Throws<ArgumentOutOfRangeException>(() => services.Cards.AddPieces("u1", 0)).ParamName);
        Assert.Empty(services.Events);
    }
}
