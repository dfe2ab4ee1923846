/*
 * Checks the battle loadouts built from a player's cards: the player's own, which copies the deck,
 * and the bot's, which is drawn from the player's unlocked cards. The bot tests pass a seeded
 * generator to CreateBotBattleLoadout, and several replay the same seed through ForwardShuffle to
 * work out the expected cards and levels. The order of draws is thus part of the contract: units
 * are shuffled, then skills, and then each card takes a level reduction if the bot lowers levels.
 * A change in the number or order of draws breaks these tests even when the loadout is still
 * valid.
 */
using Korvane.Battle.AI;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Meta.Cards;

public sealed class CardLoadoutTests
{
    /// <summary>
    /// Unlocks far more cards than it selects, so a test can tell whether the bot draws from the
    /// unlocked cards or from the deck.
    /// </summary>
    private const string Collector = """
        {"cardUnlocksInitialized": true, "loadoutInitialized": true,
         "unlockedCardIds": ["u1", "u2", "u3", "u4", "u5", "u6", "u7", "u8", "u9", "s1", "s2", "s3"],
         "selectedUnitCardIds": ["u1", "u2", "u3"], "selectedSkillCardIds": ["s1"]}
        """;

    /// <summary>Starters only, at levels 1, 5, 5 and 5.</summary>
    private const string Levelled = """
        {"cards": [{"cardId": "u1", "level": 1}, {"cardId": "u2", "level": 5}, {"cardId": "u3", "level": 5}, {"cardId": "s1", "level": 5}]}
        """;

    /// <summary>
    /// Sets no field, so the defaults apply and levels are not lowered.
    /// </summary>
    private static readonly BattleBotConfig PlainBot = TestAssets.Load<BattleBotConfig>("""{"$type": "BattleBotConfig"}""");

    /// <summary>
    /// A maximum of 2 allows reductions of 0, 1 or 2, which the tests replay as Range(0, 3).
    /// </summary>
    private static readonly BattleBotConfig LevelLoweringBot =
        TestAssets.Load<BattleBotConfig>("""{"$type": "BattleBotConfig", "randomizeCardLevels": true, "maximumCardLevelReduction": 2}""");

    /// <summary>
    /// The saved order differs from catalog order in both lists, so sorting the deck would be
    /// noticed. Cards without saved progress enter at level 1.
    /// </summary>
    [Fact]
    public void The_players_loadout_is_the_deck_in_slot_order_at_the_saved_levels()
    {
        using var services = new CardServices("""
            {"cardUnlocksInitialized": true, "loadoutInitialized": true, "unlockedCardIds": ["u1", "u2", "u3", "s1", "u6", "s2"],
             "selectedUnitCardIds": ["u6", "u1", "u2", "u3"], "selectedSkillCardIds": ["s2", "s1"],
             "cards": [{"cardId": "u1", "level": 4}, {"cardId": "s2", "level": 3}]}
            """);

        var loadout = services.Cards.CreatePlayerBattleLoadout();

        Assert.Equal(new[] { ("u6", 1), ("u1", 4), ("u2", 1), ("u3", 1) }, loadout.Units.Select(entry => (entry.Config.Id!, entry.Level)));
        Assert.Equal(new[] { ("s2", 3), ("s1", 1) }, loadout.Skills.Select(entry => (entry.Config.Id!, entry.Level)));
    }

    /// <summary>
    /// The lists are edited after construction, because Initialize would replace a deck of the
    /// wrong size with the starters.
    /// </summary>
    [Fact]
    public void The_players_loadout_refuses_a_deck_out_of_its_sizes()
    {
        using var services = new CardServices();
        services.Data.selectedSkillCardIds.Clear();
        Assert.Equal("Player loadout requires 1-2 skill cards.", Assert.Throws<InvalidOperationException>(services.Cards.CreatePlayerBattleLoadout).Message);

        // Both lists are now out of size and the unit message is the one thrown, so units are
        // checked before skills.
        services.Data.selectedUnitCardIds.RemoveAt(0);
        Assert.Equal("Player loadout requires 3-6 unit cards.", Assert.Throws<InvalidOperationException>(services.Cards.CreatePlayerBattleLoadout).Message);
    }

    /// <summary>
    /// The unlocked cards just meet the minimum of three units and one skill, so the shuffle can
    /// change only their order.
    /// </summary>
    [Fact]
    public void A_player_with_three_units_and_one_skill_lends_the_bot_exactly_those_shuffled_from_the_battles_stream()
    {
        using var services = new CardServices();

        var loadout = services.Cards.CreateBotBattleLoadout(PlainBot, new SeededRandom(7));

        var expected = new SeededRandom(7);
        Assert.Equal(ForwardShuffle(new[] { "u1", "u2", "u3" }, expected), loadout.Units.Select(entry => entry.Config.Id));
        Assert.Equal(new[] { "s1" }, loadout.Skills.Select(entry => entry.Config.Id));
    }

    /// <summary>
    /// The bot takes the first six of nine shuffled units and the first two of three shuffled
    /// skills, although the player's deck holds only three and one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20261226)]
    public void A_collector_lends_six_distinct_units_and_two_skills_drawn_from_the_given_seed(int seed)
    {
        using var services = new CardServices(Collector);

        var loadout = services.Cards.CreateBotBattleLoadout(PlainBot, new SeededRandom(seed));

        var expected = new SeededRandom(seed);
        // One generator runs through both shuffles: eight draws for nine units, then two for three
        // skills. Shuffling the skills first would give other cards.
        var units = ForwardShuffle(CardTestContent.UnitIds, expected);
        var skills = ForwardShuffle(CardTestContent.SkillIds, expected);
        Assert.Equal(units.Take(6), loadout.Units.Select(entry => entry.Config.Id));
        Assert.Equal(skills.Take(2), loadout.Skills.Select(entry => entry.Config.Id));
        Assert.Equal(6, loadout.Units.Select(entry => entry.Config.Id).Distinct().Count());
    }

    [Fact]
    public void The_bot_loadout_draws_nothing_from_the_engine_generator()
    {
        using var services = new CardServices(Collector);
        GameRandom.Seed(99);

        // The bot that lowers levels is used so that the reduction draws are covered as well as
        // the shuffles.
        services.Cards.CreateBotBattleLoadout(LevelLoweringBot, new SeededRandom(5));

        // A single engine draw inside the loadout would make this the second value of seed 99
        // instead of the first.
        Assert.Equal(new SeededRandom(99).Range(0, 1_000_000), GameRandom.Range(0, 1_000_000));
    }

    /// <summary>
    /// From level 5 the reductions give 5, 4 or 3, and 200 seeds are tried so that each turns up.
    /// u1 starts at level 1, where 1 - 2 = -1 is raised back to 1.
    /// </summary>
    [Fact]
    public void Lowered_levels_stay_at_least_one_and_reach_every_value_of_the_range()
    {
        using var services = new CardServices(Levelled);
        var seen = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);

        for (var seed = 0; seed < 200; seed++)
        {
            var loadout = services.Cards.CreateBotBattleLoadout(LevelLoweringBot, new SeededRandom(seed));
            foreach (var (id, level) in loadout.Units.Select(entry => (entry.Config.Id!, entry.Level)).Concat(loadout.Skills.Select(entry => (entry.Config.Id!, entry.Level))))
            {
                (seen.TryGetValue(id, out var levels) ? levels : seen[id] = new HashSet<int>()).Add(level);
            }
        }

        Assert.Equal(new[] { 1 }, seen["u1"]);
        Assert.All(new[] { "u2", "u3", "s1" }, id => Assert.Equal(new[] { 3, 4, 5 }, seen[id].Order()));
    }

    /// <summary>
    /// u1 cannot go below level 1 but still uses up a draw. Skipping it would shift the reductions
    /// of the cards after it.
    /// </summary>
    [Fact]
    public void Each_card_takes_one_reduction_draw_after_the_shuffles()
    {
        using var services = new CardServices(Levelled);

        var loadout = services.Cards.CreateBotBattleLoadout(LevelLoweringBot, new SeededRandom(31));

        var expected = new SeededRandom(31);
        var units = ForwardShuffle(new[] { "u1", "u2", "u3" }, expected);
        var levels = new Dictionary<string, int>(StringComparer.Ordinal) { ["u1"] = 1, ["u2"] = 5, ["u3"] = 5, ["s1"] = 5 };
        // ToArray makes the unit draws happen here. Left lazy, they would run at the assertion,
        // after the skill's draw on the next statement, and take the wrong values.
        var expectedUnits = units.Select(id => (id, Math.Max(1, levels[id] - expected.Range(0, 3)))).ToArray();
        var expectedSkill = ("s1", Math.Max(1, 5 - expected.Range(0, 3)));
        Assert.Equal(expectedUnits, loadout.Units.Select(entry => (entry.Config.Id!, entry.Level)));
        Assert.Equal(expectedSkill, (loadout.Skills[0].Config.Id!, loadout.Skills[0].Level));
    }

    /// <summary>
    /// The maximum of 4 is set without randomizeCardLevels, and it has no effect alone.
    /// </summary>
    [Fact]
    public void Without_randomised_levels_the_bot_plays_the_players_levels()
    {
        using var services = new CardServices(Levelled);
        var bot = TestAssets.Load<BattleBotConfig>("""{"$type": "BattleBotConfig", "maximumCardLevelReduction": 4}""");

        var loadout = services.Cards.CreateBotBattleLoadout(bot, new SeededRandom(3));

        // Sorting by id undoes the shuffle, so the levels can be compared in the order u1, u2, u3.
        Assert.Equal(new[] { 1, 5, 5 }, loadout.Units.OrderBy(entry => entry.Config.Id).Select(entry => entry.Level));
        Assert.Equal(5, loadout.Skills[0].Level);
    }

    [Fact]
    public void The_bot_loadout_names_what_is_missing()
    {
        using var services = new CardServices();

        Assert.Equal("botConfig", Assert.Throws<ArgumentNullException>(() => services.Cards.CreateBotBattleLoadout(null!, new SeededRandom(1))).ParamName);
        Assert.Equal("random", Assert.Throws<ArgumentNullException>(() => services.Cards.CreateBotBattleLoadout(PlainBot, null!)).ParamName);

        // The starters are exactly the minimum, so losing one id is enough to fail. Once u2 is
        // gone as well, both kinds are short and the unit message comes first.
        services.Data.unlockedCardIds.Remove("s1");
        Assert.Equal("The player has fewer than 1 skill cards available for the bot.", Assert.Throws<InvalidOperationException>(() => services.Cards.CreateBotBattleLoadout(PlainBot, new SeededRandom(1))).Message);
        services.Data.unlockedCardIds.Remove("u2");
        Assert.Equal("The player has fewer than 3 unit cards available for the bot.", Assert.Throws<InvalidOperationException>(() => services.Cards.CreateBotBattleLoadout(PlainBot, new SeededRandom(1))).Message);
    }

    /// <summary>
    /// These values reach each bot profile that leaves the field out, so changing a default changes
    /// those bots.
    /// </summary>
    [Fact]
    public void A_bot_profile_left_empty_takes_the_documented_defaults()
    {
        var bot = PlainBot;

        Assert.Equal((true, true, true, 1f, false, 0), (bot.AutomaticUnitCards, bot.AutomaticSkills, bot.TrenchAttackOrders, bot.EnergyRegenerationMultiplier, bot.RandomizeCardLevels, bot.MaximumCardLevelReduction));
        Assert.Equal((0.5f, 1.1f, 0.5f, 6f, 1f), (bot.MinimumAttackFillRatio, bot.AttackStrengthAdvantage, bot.ForwardTrenchWeightFalloff, bot.MovingThreatDetectionDistance, bot.SafeAttackConfirmationDuration));
        Assert.Equal((1f, 1.5f, 3, 0.7f, 15f), (bot.UnitDeploymentEvaluationInterval, bot.SkillEvaluationInterval, bot.MinimumSkillUnitCount, bot.MaximumHealTargetHealthRatio, bot.MaximumCardSavingDuration));
    }

    /// <summary>The shuffle a loadout is defined by: each slot from the first swaps with a uniform pick of itself and the slots after it.</summary>
    private static List<string> ForwardShuffle(IEnumerable<string> ids, SeededRandom random)
    {
        var list = ids.ToList();
        // The last slot has nothing left to swap with, so n cards take n - 1 draws.
        for (var i = 0; i < list.Count - 1; i++)
        {
            // The upper bound is exclusive. Picking i itself is allowed and leaves the card in
            // place.
            var j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }
}
