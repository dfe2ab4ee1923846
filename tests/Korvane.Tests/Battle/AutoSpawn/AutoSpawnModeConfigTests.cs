/*
 * Loads auto-spawn rules from JSON fragments and checks their defaults, their lookups and the
 * faults that stop them from loading. Load wraps a fragment into a complete asset and puts it in
 * place of the shipped rules, so the cards it names come from the shipped content. Most tests
 * start from the six valid entries of SixCards and append or replace one member, which ties the
 * result to that member.
 */
using Korvane.Battle.AutoSpawn;
using Korvane.Battle.Deck;
using Korvane.Battle.Modes;
using Korvane.Engine.Assets;
using Korvane.Tests.Meta;

namespace Korvane.Tests.Battle.AutoSpawn;

public sealed class AutoSpawnModeConfigTests
{
    /// <summary>
    /// A fragment without outer braces, so that further members can be appended as ,"name":value.
    /// The officer has no interval on purpose: it shows the default of 15 s.
    /// </summary>
    private const string SixCards = """
        "units":[
          {"card":"card_rifleman","intervalSeconds":9},{"card":"card_sniper","intervalSeconds":10},
          {"card":"card_tank","intervalSeconds":18},{"card":"card_melee","intervalSeconds":8},
          {"card":"card_grenadier","intervalSeconds":12},{"card":"card_officer"}]
        """;

    private const string InvalidRules = "Auto spawn config 'auto_spawn_rules' contains invalid rules.";
    private const string InvalidEntries = "Auto spawn config 'auto_spawn_rules' requires unique cards and positive intervals.";
    private const string InvalidIntervals = "Draft intervals must be finite and positive.";

    [Fact]
    public void The_shipped_rules_are_reached_through_the_battle_modes_and_cover_every_catalog_card()
    {
        var content = TestAssets.Shipped();
        var rules = content.Get<BattleExperimentConfig>(BattleExperimentConfig.ShippedAssetName).AutoSpawnRules!;
        var catalog = content.Get<Korvane.Meta.Cards.CardCatalogConfig>(Korvane.Meta.Cards.CardCatalogConfig.ShippedAssetName);

        // The battle modes must refer to the very same loaded asset, not to an equal copy of it.
        Assert.Same(content.Get<AutoSpawnModeConfig>("auto_spawn_rules"), rules);
        foreach (var card in catalog.UnitCards)
        {
            Assert.True(rules.GetSpawnInterval(card!) > 0f);
            // Looking up by card and by the card's id must agree, because callers may use either.
            Assert.Equal(rules.GetSpawnInterval(card!), rules.GetSpawnInterval(card!.Id!));
        }
    }

    [Fact]
    public void A_new_asset_has_the_default_rules_and_intervals_are_looked_up_by_card_or_id()
    {
        var (rules, content) = Load(SixCards);

        Assert.Equal(0f, rules.FirstChoiceDelay);
        Assert.Equal(new[] { 15f }, rules.ChoiceIntervals);
        Assert.True(rules.SpawnImmediatelyOnRecruit);
        Assert.Equal((0.2f, 0.2f, 0.2f), (rules.DamageBonus, rules.HealthBonus, rules.SpawnFrequencyBonus));
        Assert.Equal((20f, 0.8f, 0.8f), (rules.ChoiceTimeLimit, rules.BotDecisionDelay, rules.BotRecruitChance));
        Assert.Equal(9f, rules.GetSpawnInterval(content.Get<UnitDeploymentCardConfig>("card_rifleman")));
        Assert.Equal(15f, rules.GetSpawnInterval("officer"));
    }

    [Fact]
    public void A_card_without_a_production_entry_is_named_in_the_failure()
    {
        var (rules, content) = Load(SixCards);

        // The zeppelin card exists in the shipped content but has no entry among the six, so the
        // lookup fails on the rules and not on a missing asset.
        var byCard = Assert.Throws<InvalidOperationException>(() => rules.GetSpawnInterval(content.Get<UnitDeploymentCardConfig>("card_zeppelin")));
        // Ids are compared with case, so the capital letter alone makes this one unknown.
        var byId = Assert.Throws<InvalidOperationException>(() => rules.GetSpawnInterval("Rifleman"));

        Assert.Equal("Auto spawn config 'auto_spawn_rules' has no production entry for 'card_zeppelin'.", byCard.Message);
        Assert.Equal("Auto spawn config 'auto_spawn_rules' has no production entry for 'Rifleman'.", byId.Message);
    }

    [Theory]
    [InlineData(0, 15f)]
    [InlineData(1, 15f)]
    [InlineData(2, 20f)]
    [InlineData(3, 25f)]
    [InlineData(9, 25f)]
    public void The_draft_interval_follows_the_list_and_repeats_its_last_entry(int completedRounds, float expected)
    {
        // Rounds count from one in the list: after round 1 comes entry 0 (15), after round 2 entry
        // 1 (20), after round 3 entry 2 (25). Zero completed rounds also give the first entry, and
        // 9 stays on the last.
        var (rules, _) = Load(SixCards + ""","choiceIntervals":[15,20,25]""");

        Assert.Equal(expected, rules.GetChoiceInterval(completedRounds));
    }

    /// <summary>
    /// Each row breaks one rule and names the message expected for it. A bot delay of 20 fails
    /// because it must stay below the default choice limit of 20. An empty interval list counts as
    /// invalid rules, while a zero or negative entry in it has a message of its own. The Replace
    /// rows change only the officer's entry, and their search text must match SixCards exactly or
    /// the rules would stay valid.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """ "units":[{"card":"card_rifleman"}] """, InvalidRules },
        { SixCards + ""","choiceIntervals":[]""", InvalidRules },
        { SixCards + ""","firstChoiceDelay":-1""", InvalidRules },
        { SixCards + ""","damageBonus":0""", InvalidRules },
        { SixCards + ""","healthBonus":-0.1""", InvalidRules },
        { SixCards + ""","spawnFrequencyBonus":0""", InvalidRules },
        { SixCards + ""","choiceTimeLimit":0""", InvalidRules },
        { SixCards + ""","botDecisionDelay":20""", InvalidRules },
        { SixCards + ""","botDecisionDelay":-0.1""", InvalidRules },
        { SixCards + ""","botRecruitChance":1.5""", InvalidRules },
        { SixCards.Replace("""{"card":"card_officer"}""", """{"card":"card_rifleman"}""", StringComparison.Ordinal), InvalidEntries },
        { SixCards.Replace("""{"card":"card_officer"}""", """{"card":"card_officer","intervalSeconds":0}""", StringComparison.Ordinal), InvalidEntries },
        { SixCards.Replace("""{"card":"card_officer"}""", """{"card":null}""", StringComparison.Ordinal), InvalidEntries },
        { SixCards.Replace("""{"card":"card_officer"}""", "null", StringComparison.Ordinal), InvalidEntries },
        { SixCards + ""","choiceIntervals":[15,0]""", InvalidIntervals },
        { SixCards + ""","choiceIntervals":[-3]""", InvalidIntervals },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Invalid_rules_fail_to_load_with_the_first_broken_rule(string members, string message)
    {
        var error = Assert.Throws<AssetLoadException>(() => Load(members));

        // Only part of the text is compared, so the load error may say more around the message of
        // the rules.
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The members follow directly after the type and a comma, so they must not be empty or begin
    /// with a comma. Broken rules make this method throw, and valid ones are returned with their
    /// content so that tests can fetch cards from the same database.
    /// </summary>
    private static (AutoSpawnModeConfig Rules, AssetDatabase Content) Load(string members)
    {
        var content = TestAssets.ShippedContentWith(("battle/auto_spawn_rules.json", """{"$type":"AutoSpawnModeConfig",""" + members + "}"));
        return (content.Get<AutoSpawnModeConfig>("auto_spawn_rules"), content);
    }
}
