/*
 * Checks how cards become unlocked, how new ones are queued for the popup and what the card views
 * report. CardServices runs Initialize in its constructor, so the JSON given to it is the state
 * before start-up: missing starters are added, and an older save goes through a one-time set-up.
 * Later, Win drives the progression service, and the card service reacts by opening the milestones
 * reached. Cards opened that way join both the unlocked and the pending list, and stay pending
 * until ConfirmPendingCardUnlockPresentation is called with their ids.
 */
using Korvane.Battle;
using Korvane.Battle.Deck;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Meta.Cards;

public sealed class CardUnlockTests
{
    /// <summary>
    /// Listed units first and then the skill, the order in which set-up unlocks them; the
    /// comparisons below depend on it.
    /// </summary>
    private static readonly string[] Starters = { "u1", "u2", "u3", "s1" };

    /// <summary>
    /// An empty document has neither set-up flag, so Initialize fills both the unlocks and the
    /// deck. The starters are not queued as pending, so a new player sees no popup for them.
    /// </summary>
    [Fact]
    public void A_new_player_has_only_the_starters_unlocked_in_the_starter_deck_with_nothing_to_present()
    {
        using var services = new CardServices();

        Assert.Equal(Starters, services.Cards.GetUnlockedCardIds());
        Assert.Equal(new[] { "u1", "u2", "u3" }, services.Data.selectedUnitCardIds);
        Assert.Equal(new[] { "s1" }, services.Data.selectedSkillCardIds);
        Assert.False(services.Cards.TryGetPendingUnlockedCards(out var pending));
        Assert.Empty(pending);
        Assert.True(services.Data.cardUnlocksInitialized);
        Assert.True(services.Data.loadoutInitialized);

        // Every catalog card has its progress entry, and the set-up was saved.
        Assert.Equal(CardTestContent.UnitIds.Concat(CardTestContent.SkillIds), services.Data.cards.Select(card => card.cardId));
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
    }

    /// <summary>
    /// The save starts at 3 wins, so the first Win makes 4 and the second reaches five_wins. Within
    /// that milestone the units u5 and u6 come before the skill s2, and u4 is still pending in
    /// front of them because nothing confirmed it.
    /// </summary>
    [Fact]
    public void The_fifth_win_opens_its_milestone_in_milestone_order_and_announces_it_once()
    {
        using var services = new CardServices("""{"wins": 3}""");
        services.Win();
        Assert.Equal(new[] { "u4" }, services.Data.pendingCardUnlockPresentationIds);
        // Drops the events raised so far, so that the later check sees only those of the fifth
        // win.
        services.Events.Clear();

        services.Win();

        Assert.Equal(Starters.Concat(new[] { "u4", "u5", "u6", "s2" }), services.Cards.GetUnlockedCardIds());
        Assert.Equal(new[] { "u4", "u5", "u6", "s2" }, services.Data.pendingCardUnlockPresentationIds);
        // The whole batch of three cards raises each event once, with Changed first.
        Assert.Equal(new[] { "Changed", "NewCardsUnlocked" }, services.Events);
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
        Assert.True(services.Cards.TryGetPendingUnlockedCards(out var cards));
        Assert.Equal(new[] { "u4", "u5", "u6", "s2" }, cards.Select(card => card.Id));
        Assert.All(cards, card => Assert.True(card.Unlocked));
    }

    /// <summary>
    /// The win makes 2, between the milestones at 1 and 5, so there is nothing to open. Unlocks are
    /// not withdrawn after the defeats.
    /// </summary>
    [Fact]
    public void A_win_that_opens_nothing_raises_nothing_and_a_defeat_locks_nothing()
    {
        using var services = new CardServices("""
            {"wins": 1, "trophies": 30, "cardUnlocksInitialized": true, "unlockedCardIds": ["u1", "u2", "u3", "s1", "u4"]}
            """);
        // The copy fixes the ids as they are now, so the later comparison cannot be against a list
        // that changed along with the service.
        var unlocked = services.Cards.GetUnlockedCardIds().ToArray();

        services.Win();
        services.Player.ApplyBattleResult(BattleOutcome.Defeat);
        services.Player.ApplyBattleResult(BattleOutcome.Defeat);

        Assert.Equal(unlocked, services.Cards.GetUnlockedCardIds());
        Assert.Empty(services.Events);
    }

    /// <summary>
    /// Twelve wins pass the veteran milestone at 10 and open u9, but u7 waits for arena level 2,
    /// whatever the number of wins.
    /// </summary>
    [Fact]
    public void An_arena_milestone_stays_locked_on_wins_alone_and_names_its_arena()
    {
        using var services = new CardServices("""{"wins": 11}""");

        services.Win();

        Assert.False(services.Cards.IsUnlocked("u7"));
        Assert.Equal("ARENA 2", services.Cards.GetCard("u7").UnlockRequirement);
        Assert.True(services.Cards.IsUnlocked("u9"));
    }

    /// <summary>
    /// The save has a written deck but no cardUnlocksInitialized, which triggers the one-time
    /// set-up. It unlocks the starters, then the deck cards u7 and s3, although their milestones
    /// are not reached, and then the milestones earned by 5 wins. Without the deck step, u7 and s3
    /// would be dropped from the deck as locked.
    /// </summary>
    [Fact]
    public void An_older_document_with_a_deck_keeps_its_deck_cards_and_earned_milestones_without_a_popup()
    {
        using var services = new CardServices("""
            {"wins": 5, "loadoutInitialized": true,
             "selectedUnitCardIds": ["u1", "u7", "u2", "u3"], "selectedSkillCardIds": ["s3"]}
            """);

        Assert.Equal(Starters.Concat(new[] { "u7", "s3", "u4", "u5", "u6", "s2" }), services.Cards.GetUnlockedCardIds());
        Assert.Empty(services.Data.pendingCardUnlockPresentationIds);
        Assert.Equal(new[] { "u1", "u7", "u2", "u3" }, services.Data.selectedUnitCardIds);
        Assert.Equal(new[] { "s3" }, services.Data.selectedSkillCardIds);
    }

    /// <summary>
    /// With cardUnlocksInitialized set, Initialize does not open the milestones that 5 wins have
    /// earned, so the unlocked list stays at the starters. u8 is dropped from the deck as locked,
    /// and the three cards left are still a valid deck.
    /// </summary>
    [Fact]
    public void The_one_time_set_up_does_not_run_again()
    {
        // Unlocked once already: a deck card the player no longer owns is not unlocked a second time.
        using var services = new CardServices("""
            {"wins": 5, "cardUnlocksInitialized": true, "loadoutInitialized": true,
             "unlockedCardIds": ["u1", "u2", "u3", "s1"], "selectedUnitCardIds": ["u1", "u2", "u3", "u8"], "selectedSkillCardIds": ["s1"]}
            """);

        Assert.Equal(Starters, services.Cards.GetUnlockedCardIds());
        Assert.Equal(new[] { "u1", "u2", "u3" }, services.Data.selectedUnitCardIds);
    }

    /// <summary>
    /// Three units and one skill remain after the unknown ids are dropped, so the decks are
    /// filtered and not reset. The progress entry is kept, so level 7 and 3 pieces are not lost
    /// with the card.
    /// </summary>
    [Fact]
    public void Ids_no_catalog_card_names_leave_the_unlocked_pending_and_deck_lists_but_their_progress_stays()
    {
        using var services = new CardServices("""
            {"cardUnlocksInitialized": true, "loadoutInitialized": true,
             "unlockedCardIds": ["u1", "retired", "u2", "u3", "s1", "u4", "old_skill"],
             "pendingCardUnlockPresentationIds": ["retired", "u4"],
             "selectedUnitCardIds": ["u1", "retired", "u2", "u3"], "selectedSkillCardIds": ["old_skill", "s1"],
             "cards": [{"cardId": "retired", "level": 7, "pieces": 3}]}
            """);

        Assert.Equal(new[] { "u1", "u2", "u3", "s1", "u4" }, services.Cards.GetUnlockedCardIds());
        Assert.True(services.Cards.TryGetPendingUnlockedCards(out var pending));
        Assert.Equal("u4", Assert.Single(pending).Id);
        Assert.Equal(new[] { "u1", "u2", "u3" }, services.Data.selectedUnitCardIds);
        Assert.Equal(new[] { "s1" }, services.Data.selectedSkillCardIds);
        var retired = Assert.Single(services.Data.cards, card => card.cardId == "retired");
        Assert.Equal((7, 3), (retired.level, retired.pieces));
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
    }

    /// <summary>
    /// u3 is appended to the unlocked list without a set-up run. The saved deck of two units is
    /// below the minimum of three, so it is replaced by the current starters, which include u3.
    /// </summary>
    [Fact]
    public void A_starter_added_by_a_catalog_update_is_unlocked_at_the_next_start()
    {
        // The document was set up when u3 was not yet a starter.
        using var services = new CardServices("""
            {"cardUnlocksInitialized": true, "loadoutInitialized": true,
             "unlockedCardIds": ["u1", "u2", "s1"], "selectedUnitCardIds": ["u1", "u2"], "selectedSkillCardIds": ["s1"]}
            """);

        Assert.Equal(new[] { "u1", "u2", "s1", "u3" }, services.Cards.GetUnlockedCardIds());
        Assert.Equal(new[] { "u1", "u2", "u3" }, services.Data.selectedUnitCardIds);
    }

    /// <summary>
    /// One win makes u4 pending and four more reach five_wins. Confirming the ids that were shown
    /// removes only u4; clearing the whole list would lose the popup for u5, u6 and s2.
    /// </summary>
    [Fact]
    public void Closing_the_popup_confirms_only_what_it_showed()
    {
        using var services = new CardServices();
        services.Win();
        Assert.True(services.Cards.TryGetPendingUnlockedCards(out var shown));

        // The fifth win lands while the popup is open.
        services.Win(4);
        services.Events.Clear();
        services.Cards.ConfirmPendingCardUnlockPresentation(shown.Select(card => card.Id).ToArray());

        Assert.Equal(new[] { "u5", "u6", "s2" }, services.Data.pendingCardUnlockPresentationIds);
        Assert.Equal(services.Fixture.Snapshot(), services.Fixture.StoredText);
        // Confirming saves the document but raises no event.
        Assert.Empty(services.Events);
        Assert.True(services.Cards.TryGetPendingUnlockedCards(out var next));
        Assert.Equal(new[] { "u5", "u6", "s2" }, next.Select(card => card.Id));

        // Nothing left of what was shown: nothing to save.
        var flushes = services.Fixture.Store.FlushCount;
        services.Cards.ConfirmPendingCardUnlockPresentation(new[] { "u4" });
        Assert.Equal(flushes, services.Fixture.Store.FlushCount);
    }

    /// <summary>
    /// With 2 pieces and 60 coins, u2 meets the first price of 2 and 50, so CanUpgrade is true.
    /// </summary>
    [Fact]
    public void Views_carry_the_catalog_data_with_the_players_progress()
    {
        using var services = new CardServices("""{"coins": 60, "cards": [{"cardId": "u2", "level": 1, "pieces": 2}]}""");

        var unit = services.Cards.GetCard("u2");
        var skill = services.Cards.GetCard("s1");
        var locked = services.Cards.GetCard("s2");

        Assert.Equal(("u2", "Soldier", "soldier_preview", MetaCardKind.Unit, 3), (unit.Id, unit.DisplayName, unit.Preview, unit.Kind, unit.EnergyCost));
        // A starter belongs to no milestone and has unlock order -1.
        Assert.Equal((1, 2, true, true, true, true, -1), (unit.Level, unit.Pieces, unit.Selected, unit.Unlocked, unit.HasEnoughCoins, unit.CanUpgrade, unit.UnlockOrder));
        Assert.Equal(string.Empty, unit.UnlockRequirement);
        Assert.Equal(("Skill s1", "icon_s1", MetaCardKind.Skill, 4, true), (skill.DisplayName, skill.Preview, skill.Kind, skill.EnergyCost, skill.Selected));
        // The order is the milestone's index in the catalog: first_win is 0, so s2 in five_wins
        // gets 1. With no wins yet, all 5 are left.
        Assert.Equal((false, false, 1, "5 WINS LEFT"), (locked.Selected, locked.Unlocked, locked.UnlockOrder, locked.UnlockRequirement));
        Assert.Equal(string.Empty, skill.ResistanceText);
        Assert.Equal(CardTestContent.UnitIds.Concat(CardTestContent.SkillIds), services.Cards.GetAllCards().Select(card => card.Id));
    }

    /// <summary>
    /// Levels run from 1 to 20, so 25 becomes 20 and -3 becomes 1. At 20 both prices are zero and
    /// no upgrade is offered, while at 1 the 90 pieces and 1000 coins are enough for one.
    /// </summary>
    [Theory]
    [InlineData(20, 20)]
    [InlineData(25, 20)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void Saved_levels_are_kept_within_the_cards_levels(int saved, int expected)
    {
        using var services = new CardServices($$"""{"coins": 1000, "cards": [{"cardId": "u1", "level": {{saved}}, "pieces": 90}]}""");

        var card = services.Cards.GetCard("u1");

        Assert.Equal(expected, card.Level);
        Assert.Equal(expected == 20, card.IsMaximumLevel);
        Assert.Equal(expected == 20, card.PiecesToUpgrade == 0 && card.UpgradeCost == 0);
        Assert.Equal(expected != 20, card.CanUpgrade);
    }

    /// <summary>
    /// Views show whether a card is affordable, so new coins must raise Changed even though no card
    /// changed.
    /// </summary>
    [Fact]
    public void A_coin_change_refreshes_the_views_until_the_service_is_destroyed()
    {
        using var services = new CardServices();

        services.Resources.AddCoins(5);
        Assert.Equal(new[] { "Changed" }, services.Events);

        // The resource and player services outlive the card service here. Had it stayed subscribed
        // after its destruction, the coins or the win would add a second event.
        GameObject.DestroyImmediate(services.Cards.GameObject);
        services.Resources.AddCoins(5);
        services.Win();
        Assert.Equal(new[] { "Changed" }, services.Events);
    }

    /// <summary>
    /// The expected rows come from the resolver itself, so this checks that the service passes on
    /// the right card and level, not the figures. A new save puts u1 at level 1.
    /// </summary>
    [Fact]
    public void A_unit_cards_stat_rows_and_resistances_come_from_its_unit_at_the_saved_level()
    {
        using var services = new CardServices();

        var rows = services.Cards.GetStats("u1");
        var card = Assert.IsType<UnitDeploymentCardConfig>(services.Cards.Catalog?.UnitCards[0]);

        Assert.Equal(new[] { "HP", "Damage", "Attack Range", "Movement Speed", "Units Per Wave", "Damage Type" }, rows.Select(row => row.Label));
        Assert.Equal(MetaCardPresentationResolver.Resolve(card, 1).Stats, rows);
        Assert.Equal(MetaCardPresentationResolver.FormatResistances(Assert.IsType<UnitConfig>(card.Unit).DamageMultipliers), services.Cards.GetCard("u1").ResistanceText);
        Assert.Equal(string.Empty, services.Cards.GetCard("s1").ResistanceText);
    }

    /// <summary>
    /// The amount given to AddPieces is valid, so the unknown id is the only mistake in that call
    /// too.
    /// </summary>
    [Fact]
    public void Unknown_ids_are_the_callers_mistake()
    {
        using var services = new CardServices();

        foreach (var call in new Action[]
        {
            () => services.Cards.GetCard("nothing"),
            () => services.Cards.GetStats("nothing"),
            () => services.Cards.GetUnlockRequirement("nothing"),
            () => services.Cards.TryAddCard("nothing"),
            () => services.Cards.TryUpgrade("nothing"),
            () => services.Cards.AddPieces("nothing", 1),
        })
        {
            Assert.Equal("Unknown card id 'nothing'.", Assert.Throws<KeyNotFoundException>(call).Message);
        }
    }

    [Fact]
    public void Initialize_names_what_is_missing()
    {
        using var services = new CardServices();
        // This second service gets no catalog, so the first three checks also show that arguments
        // are tested before the catalog.
        var fresh = new GameObject("Other cards").AddComponent<CardProgressionService>();

        Assert.Equal("saveService", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(null!, services.Player, services.Resources)).ParamName);
        Assert.Equal("playerProgression", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(services.Fixture.Save, null!, services.Resources)).ParamName);
        Assert.Equal("resourceService", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(services.Fixture.Save, services.Player, null!)).ParamName);
        var noCatalog = Assert.Throws<InvalidOperationException>(() => fresh.Initialize(services.Fixture.Save, services.Player, services.Resources));
        Assert.Equal("CardProgressionService requires a card catalog.", noCatalog.Message);
        // The failed attempts must leave the service uninitialized, so using it still throws.
        Assert.Equal("CardProgressionService must be initialized before use.", Assert.Throws<InvalidOperationException>(() => fresh.GetAllCards()).Message);
        // A service that is already set up refuses a second Initialize, even with the same
        // arguments.
        Assert.Throws<InvalidOperationException>(() => services.Cards.Initialize(services.Fixture.Save, services.Player, services.Resources));
    }
}
