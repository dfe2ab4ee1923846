/*
 * Checks how a battle deck deals, plays and replaces a side's cards, and which loadouts its
 * constructor refuses. Most tests put cards on a DeploymentField and call Build, which joins an
 * energy system to a deck system over that field. Record then subscribes to the deck's events, so
 * only what happens after it is logged. Hands are compared as card ids through Names, and shuffled
 * hands are predicted by running ForwardShuffle on a second generator with the same seed. The
 * first three cards dealt form the hand, and the fourth is the next card.
 */
using Korvane.Battle;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;
using Korvane.Tests.Battle.Spawning;

namespace Korvane.Tests.Battle.Deck;

public sealed class BattleDeckSystemTests
{
    /// <summary>
    /// Without a shuffle the deal follows loadout order, so tests can spell out the expected hand.
    /// Rotation stays on, so a played card moves to the back of the queue.
    /// </summary>
    private static readonly BattleDeckRuntimeRules Fixed = new(shuffle: false, rotatePlayedCard: true);

    [Fact]
    public void A_played_card_goes_to_the_back_and_the_queue_front_takes_its_slot()
    {
        using var field = new DeploymentField();
        var (decks, energy) = Build(field, field.Loadout("p", "q", "r", "s"), Fixed);
        var changes = Record(decks);

        Assert.True(decks.TryPlay(BattleSide.LeftPlayer, field.Card("q")));

        // The deal is p, q, r with s queued. Playing q puts s into the middle slot, so the hand
        // reads p, s, r and does not close up to p, r, s.
        Assert.Equal(Names("p", "s", "r"), Names(decks.GetHand(BattleSide.LeftPlayer)));
        Assert.Same(field.Card("q"), decks.GetNextCard(BattleSide.LeftPlayer));
        // The order matters: listeners to CardPlayed already see the new hand, because HandChanged
        // is raised first.
        Assert.Equal(new[] { "HandChanged(LeftPlayer)", "CardPlayed(LeftPlayer, q)" }, changes);
        // The play costs 3 of the 10 starting energy.
        Assert.Equal(7f, energy.GetCurrent(BattleSide.LeftPlayer));
        // One card deploys a whole squad, here two units, for a single payment.
        Assert.Equal(2, field.UnitsOf(field.LeftUnits).Count);
    }

    /// <summary>
    /// With no fourth card the queue is empty, so q goes to the back and comes straight back to its
    /// own slot. The order p, q, r is therefore unchanged, yet listeners still get HandChanged.
    /// </summary>
    [Fact]
    public void With_exactly_three_cards_the_hand_stays_but_still_reports_a_change()
    {
        using var field = new DeploymentField();
        var (decks, _) = Build(field, field.Loadout("p", "q", "r"), Fixed);
        var changes = Record(decks);

        decks.TryPlay(BattleSide.LeftPlayer, field.Card("q"));

        Assert.Equal(Names("p", "q", "r"), Names(decks.GetHand(BattleSide.LeftPlayer)));
        Assert.Null(decks.GetNextCard(BattleSide.LeftPlayer));
        Assert.Contains("HandChanged(LeftPlayer)", changes);
    }

    /// <summary>
    /// With rotation off a played card never leaves its slot, so the same card can be played twice
    /// running. The starting energy of 10 covers both plays at 3 each; with less, the second would
    /// be refused and the count of two would fail.
    /// </summary>
    [Fact]
    public void The_tutorial_side_keeps_its_hand_in_loadout_order()
    {
        using var field = new DeploymentField();
        var (decks, _) = Build(field, field.Loadout("p", "q", "r", "s"), new BattleDeckRuntimeRules(false, false));
        var changes = Record(decks);

        decks.TryPlay(BattleSide.LeftPlayer, field.Card("p"));
        decks.TryPlay(BattleSide.LeftPlayer, field.Card("p"));

        Assert.Equal(Names("p", "q", "r"), Names(decks.GetHand(BattleSide.LeftPlayer)));
        Assert.DoesNotContain("HandChanged(LeftPlayer)", changes);
        Assert.Equal(2, changes.Count(change => change == "CardPlayed(LeftPlayer, p)"));
    }

    /// <summary>
    /// Both sides draw from one generator, so the order of dealing decides the result. Dealing the
    /// right side first, or drawing an extra number in between, would change both hands for the
    /// same seed.
    /// </summary>
    [Fact]
    public void Shuffled_decks_follow_the_forward_shuffle_of_the_deck_generator_left_first()
    {
        using var field = new DeploymentField();
        // The reseed must come before Build, because the deck is shuffled while it is constructed.
        field.Random.Reseed(4242);
        var loadout = field.Loadout("p", "q", "r", "s", "t");
        var (decks, _) = Build(field, loadout, BattleDeckRuntimeRules.Standard, loadout);

        var expected = new SeededRandom(4242);
        // Each call gets a fresh array, since ForwardShuffle reorders the one it is given. The
        // right side continues with the generator where the left side stopped, after four draws
        // for five cards.
        var left = ForwardShuffle(new[] { "p", "q", "r", "s", "t" }, expected);
        var right = ForwardShuffle(new[] { "p", "q", "r", "s", "t" }, expected);
        Assert.Equal(left[..3], Names(decks.GetHand(BattleSide.LeftPlayer)));
        Assert.Equal(left[3], decks.GetNextCard(BattleSide.LeftPlayer)!.Id);
        Assert.Equal(right[..3], Names(decks.GetHand(BattleSide.RightPlayer)));

        // The played card's slot takes the queue front, and the card waits behind the rest.
        var played = decks.GetHand(BattleSide.LeftPlayer)[1];
        Assert.True(decks.TryPlay(BattleSide.LeftPlayer, played));
        // Slot 1 held left[1] and now holds left[3]; the other two slots keep their cards. The
        // queue becomes left[4], left[1], which makes left[4] the next card.
        Assert.Equal(new[] { left[0], left[3], left[2] }, Names(decks.GetHand(BattleSide.LeftPlayer)));
        Assert.Equal(left[4], decks.GetNextCard(BattleSide.LeftPlayer)!.Id);
    }

    /// <summary>
    /// Covers two separate reasons for refusal: too little energy, and a card that is not in the
    /// hand. Both return false, while a null card or an unknown side throws.
    /// </summary>
    [Fact]
    public void Refused_plays_spend_nothing_and_spawn_nothing()
    {
        using var field = new DeploymentField();
        // Two energy is one short of the card's cost of 3, so p is refused although it is in the
        // hand.
        var (decks, energy) = Build(field, field.Loadout("p", "q", "r", "s"), Fixed, initialEnergy: 2);

        Assert.False(decks.CanPlay(BattleSide.LeftPlayer, field.Card("p")));
        Assert.False(decks.TryPlay(BattleSide.LeftPlayer, field.Card("p")));
        // Filling to 10 rules out energy as the reason, so s is refused only because it is still
        // queued as the fourth card.
        energy.Fill(BattleSide.LeftPlayer);
        Assert.False(decks.TryPlay(BattleSide.LeftPlayer, field.Card("s")));

        Assert.Equal(10f, energy.GetCurrent(BattleSide.LeftPlayer));
        Assert.Empty(field.UnitsOf(field.LeftUnits));
        Assert.Throws<ArgumentNullException>(() => decks.TryPlay(BattleSide.LeftPlayer, null!));
        var side = Assert.Throws<ArgumentOutOfRangeException>(() => decks.TryPlay((BattleSide)7, field.Card("p")));
        // Only the start is compared, because .NET appends the parameter name to the message of
        // this exception.
        Assert.StartsWith("Unknown battle side.", side.Message);
    }

    /// <summary>
    /// The level comes from the loadout entry, not from the card asset. Level 3 multiplies health
    /// and damage by 1.2 and leaves attack range alone.
    /// </summary>
    [Fact]
    public void A_card_deploys_at_its_level()
    {
        using var field = new DeploymentField();
        var loadout = new BattleSideLoadout(new[]
        {
            new UnitCardLoadoutEntry(field.Card("p"), 3),
            new UnitCardLoadoutEntry(field.Card("q"), 1),
            new UnitCardLoadoutEntry(field.Card("r"), 1),
        },
        Array.Empty<SkillCardLoadoutEntry>());
        var (decks, _) = Build(field, loadout, Fixed);

        decks.TryPlay(BattleSide.LeftPlayer, field.Card("p"));

        var baseStats = field.Unit.BuildBaseRuntimeStats();
        var unit = field.UnitsOf(field.LeftUnits)[0];
        Assert.Equal(baseStats.MaxHealth * 1.2f, unit.Stats.MaxHealth);
        Assert.Equal(baseStats.Damage * 1.2f, unit.Stats.Damage);
        Assert.Equal(baseStats.AttackRange, unit.Stats.AttackRange);
        Assert.Equal(3, decks.GetCardLevel(BattleSide.LeftPlayer, field.Card("p")));
        // Card s exists on the field but is not in this loadout, so asking for its level throws
        // instead of giving a default.
        Assert.Throws<KeyNotFoundException>(() => decks.GetCardLevel(BattleSide.LeftPlayer, field.Card("s")));
    }

    /// <summary>
    /// Only a change of the shuffle flag deals again. A change of the rotation flag alone keeps the
    /// current hand and raises nothing.
    /// </summary>
    [Fact]
    public void Changing_the_shuffle_rule_deals_the_deck_again()
    {
        using var field = new DeploymentField();
        var (decks, _) = Build(field, field.Loadout("p", "q", "r", "s"), Fixed);
        // Moves the hand to p, s, r first, so that the final p, q, r can only come from a new
        // deal.
        decks.TryPlay(BattleSide.LeftPlayer, field.Card("q"));
        var changes = Record(decks);

        decks.SetRuntimeRules(BattleSide.LeftPlayer, new BattleDeckRuntimeRules(false, false));
        Assert.Empty(changes);
        // This turns shuffling on and the next call turns it off, which gives one HandChanged
        // each. The last deal is unshuffled and so returns to loadout order.
        decks.SetRuntimeRules(BattleSide.LeftPlayer, BattleDeckRuntimeRules.Standard);
        decks.SetRuntimeRules(BattleSide.LeftPlayer, new BattleDeckRuntimeRules(false, true));

        Assert.Equal(new[] { "HandChanged(LeftPlayer)", "HandChanged(LeftPlayer)" }, changes);
        Assert.Equal(Names("p", "q", "r"), Names(decks.GetHand(BattleSide.LeftPlayer)));
    }

    [Fact]
    public void Rules_compare_by_both_flags()
    {
        Assert.Equal(new BattleDeckRuntimeRules(true, true), BattleDeckRuntimeRules.Standard);
        Assert.True(new BattleDeckRuntimeRules(true, false) != new BattleDeckRuntimeRules(false, true));
        // The two flags weigh differently in the hash: shuffle alone gives 397 and rotation alone
        // gives 1, so swapping them does not collide.
        Assert.Equal(397 ^ 0, new BattleDeckRuntimeRules(true, false).GetHashCode());
        Assert.Equal(1, new BattleDeckRuntimeRules(false, true).GetHashCode());
    }

    /// <summary>
    /// Indexes in the messages count from zero, so the third card is index 2. Duplicates are found
    /// by id, which is why a different asset with the id p is refused as well.
    /// </summary>
    [Theory]
    [InlineData("missing loadout", "LeftPlayer requires a battle loadout.")]
    [InlineData("two cards", "LeftPlayer deck requires at least 3 cards to provide a full hand.")]
    [InlineData("empty entry", "LeftPlayer deck card at index 1 is invalid.")]
    [InlineData("too expensive", "LeftPlayer deck card at index 2 is invalid.")]
    [InlineData("no squad", "LeftPlayer deck card at index 2 is invalid.")]
    [InlineData("no id", "LeftPlayer deck card at index 2 is invalid.")]
    [InlineData("same asset twice", "LeftPlayer deck contains duplicate card 'p'.")]
    [InlineData("same id twice", "LeftPlayer deck contains duplicate card 'p'.")]
    [InlineData("squad larger than the layout", "LeftPlayer deck card 'big' deploys 6 units, more than the 5 spawn points of its side.")]
    [InlineData("right side checked too", "RightPlayer deck requires at least 3 cards to provide a full hand.")]
    public void Invalid_loadouts_stop_the_deck_with_a_message_naming_the_fault(string fault, string message)
    {
        // Each extra card breaks one rule: a cost of 11 against a maximum of 10, a squad of zero,
        // a blank id, an id already used by p, and six units for five spawn points.
        using var field = new DeploymentField(cardsJson: """
            {
              "expensive": {"$type": "UnitDeploymentCardConfig", "id": "expensive", "unit": "test_unit", "energyCost": 11},
              "empty_squad": {"$type": "UnitDeploymentCardConfig", "id": "empty_squad", "unit": "test_unit", "unitCount": 0},
              "nameless": {"$type": "UnitDeploymentCardConfig", "id": " ", "unit": "test_unit"},
              "p_copy": {"$type": "UnitDeploymentCardConfig", "id": "p", "unit": "test_unit"},
              "big": {"$type": "UnitDeploymentCardConfig", "id": "big", "unit": "test_unit", "unitCount": 6}
            }
            """);
        var valid = field.Loadout("p", "q", "r");
        // The last arm leaves the left side valid for the right side case, so that the failure
        // there can only come from the right loadout.
        BattleSideLoadout? left = fault switch
        {
            "missing loadout" => null,
            "two cards" => field.Loadout("p", "q"),
            "empty entry" => new BattleSideLoadout(new[] { valid.Units[0], default, valid.Units[2] }, valid.Skills),
            "too expensive" => field.Loadout("p", "q", "expensive"),
            "no squad" => field.Loadout("p", "q", "empty_squad"),
            "no id" => field.Loadout("p", "q", "nameless"),
            "same asset twice" => field.Loadout("p", "q", "p"),
            "same id twice" => field.Loadout("p", "q", "p_copy"),
            "squad larger than the layout" => field.Loadout("p", "q", "big"),
            _ => valid,
        };
        var right = fault == "right side checked too" ? field.Loadout("p", "q") : valid;
        var energy = new BattleEnergySystem(DeploymentField.Energy());

        var failure = Assert.Throws<InvalidOperationException>(() => new BattleDeckSystem(energy, field.Spawning, left, right, field.Random));

        Assert.Equal(message, failure.Message);
    }

    /// <summary>
    /// The right side gets p, q, r unless a test passes its own loadout, and it keeps the standard
    /// shuffling rules. That shuffle cannot disturb the left hand, which is dealt first. The
    /// default energy of 10 pays for three plays at 3 each.
    /// </summary>
    private static (BattleDeckSystem Decks, BattleEnergySystem Energy) Build(
        DeploymentField field,
        BattleSideLoadout left,
        BattleDeckRuntimeRules leftRules,
        BattleSideLoadout? right = null,
        int initialEnergy = 10)
    {
        var energy = new BattleEnergySystem(DeploymentField.Energy(initial: initialEnergy));
        var decks = new BattleDeckSystem(energy, field.Spawning, left, right ?? field.Loadout("p", "q", "r"), leftRules, BattleDeckRuntimeRules.Standard, field.Random);
        return (decks, energy);
    }

    /// <summary>
    /// Returns the live list, so entries keep arriving after the call. Events of both kinds share
    /// it, which lets tests compare their relative order.
    /// </summary>
    private static List<string> Record(BattleDeckSystem decks)
    {
        var log = new List<string>();
        decks.HandChanged += side => log.Add($"HandChanged({side})");
        decks.CardPlayed += (side, card) => log.Add($"CardPlayed({side}, {card.Id})");
        return log;
    }

    /// <summary>
    /// Swaps each position with one at or after it, in place. The upper bound of the range must be
    /// exclusive, since items.Length is not a valid index. The last position needs no draw, so the
    /// number of draws is one less than the number of cards.
    /// </summary>
    private static string[] ForwardShuffle(string[] items, SeededRandom random)
    {
        for (var i = 0; i < items.Length - 1; i++)
        {
            var j = random.Range(i, items.Length);
            (items[i], items[j]) = (items[j], items[i]);
        }

        return items;
    }

    private static string[] Names(params string[] ids) => ids;

    private static string[] Names(IReadOnlyList<UnitDeploymentCardConfig> cards) => cards.Select(card => card.Id!).ToArray();
}
