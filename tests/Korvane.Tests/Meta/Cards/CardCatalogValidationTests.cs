/*
 * Checks that a faulty card catalog fails to load with one exact message, and that a sound one
 * answers lookups by card. Each entry of Cases holds a change to the catalog's JSON, card files to
 * lay over the test content, and the message expected. The theory receives only a case name, looks
 * the entry up, applies the change to a catalog from Catalog() and loads it with the files. The
 * remaining tests cover the id length limit, milestone lookup and the requirement label.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Assets;
using Korvane.Meta.Cards;
using static Korvane.Tests.Meta.Cards.CardTestContent;

namespace Korvane.Tests.Meta.Cards;

public sealed class CardCatalogValidationTests
{
    /// <summary>
    /// The longest unit id whose unlock event still fits: 16 characters of "cardUnlock:unit:" plus
    /// 48 make 64. The cases that append "x" reach 65 and must fail.
    /// </summary>
    private static readonly string LongUnitId = new('a', 48);
    /// <summary>
    /// One shorter than the unit id because "cardUnlock:skill:" has 17 characters, and 17 plus 47
    /// is again 64.
    /// </summary>
    private static readonly string LongSkillId = new('b', 47);

    /// <summary>One broken catalog per case: what changes, and the message its first fault gives.</summary>
    private static readonly Dictionary<string, (Action<JsonObject> Change, (string, string)[] Files, string Message)> Cases = new()
    {
        ["no unit cards"] = (c => c["unitCards"] = new JsonArray(), [], "Card catalog requires at least one unit card."),
        ["no skill cards"] = (c => c["skillCards"] = new JsonArray(), [], "Card catalog requires at least one skill card."),
        ["an empty unit entry"] = (c => c["unitCards"]![1] = null, [], "Card catalog unit entry at index 1 is invalid."),
        ["a unit card with a blank id"] = (_ => { }, [(UnitCardPath("u2"), UnitCard("  "))], "Card catalog unit entry at index 1 is invalid."),
        ["a skill card with no id"] = (_ => { }, [(SkillCardPath("s3"), """{"$type": "ArtillerySkillConfig"}""")], "Card catalog skill entry at index 2 is invalid."),
        ["the same unit asset twice"] = (c => Add(c, "unitCards", "u1"), [], "Card catalog contains duplicate unit card 'u1'."),
        ["two unit assets with one id"] = (c => Add(c, "unitCards", "u1_copy"), [(UnitCardPath("u1_copy"), UnitCard("u1"))], "Card catalog contains duplicate unit card 'u1'."),
        ["the same skill asset twice"] = (c => Add(c, "skillCards", "s2"), [], "Card catalog contains duplicate skill card 's2'."),
        ["a skill card with a unit card's id"] = (_ => { }, [(SkillCardPath("s3"), SkillCard("u9"))], "Card catalog uses the id 'u9' for both a unit card and a skill card."),
        ["a unit id one too long for its unlock event"] = (
            _ => { },
            [(UnitCardPath("u9"), UnitCard(LongUnitId + "x"))],
            $"Card catalog unit card id '{LongUnitId}x' is too long: its unlock event 'cardUnlock:unit:{LongUnitId}x' has 65 characters, more than 64."),
        ["a skill id one too long for its unlock event"] = (
            _ => { },
            [(SkillCardPath("s3"), SkillCard(LongSkillId + "x"))],
            $"Card catalog skill card id '{LongSkillId}x' is too long: its unlock event 'cardUnlock:skill:{LongSkillId}x' has 65 characters, more than 64."),
        ["a unit card that starts above its maximum level"] = (
            _ => { },
            [(UnitCardPath("u3"), UnitCard("u3", """{"initialCardLevel": 21}"""))],
            "UnitDeploymentCardConfig 'u3' requires card levels from 1 up to its maximum, but its initial level is 21 and its maximum 20."),
        ["a unit card with no level at all"] = (
            _ => { },
            [(UnitCardPath("u3"), UnitCard("u3", """{"maximumCardLevel": 0}"""))],
            "UnitDeploymentCardConfig 'u3' requires card levels from 1 up to its maximum, but its initial level is 1 and its maximum 0."),
        ["negative initial pieces"] = (_ => { }, [(UnitCardPath("u3"), UnitCard("u3", """{"initialPieces": -1}"""))], "UnitDeploymentCardConfig 'u3' requires initialPieces of 0 or more, not -1."),
        ["negative base pieces"] = (_ => { }, [(UnitCardPath("u3"), UnitCard("u3", """{"basePiecesToUpgrade": -1}"""))], "UnitDeploymentCardConfig 'u3' requires basePiecesToUpgrade of 0 or more, not -1."),
        ["negative pieces per level"] = (_ => { }, [(UnitCardPath("u3"), UnitCard("u3", """{"piecesIncreasePerLevel": -2}"""))], "UnitDeploymentCardConfig 'u3' requires piecesIncreasePerLevel of 0 or more, not -2."),
        ["a negative base cost"] = (_ => { }, [(SkillCardPath("s2"), SkillCard("s2", """{"baseCoinCostToUpgrade": -50}"""))], "ArtillerySkillConfig 's2' requires baseCoinCostToUpgrade of 0 or more, not -50."),
        ["a negative cost per level"] = (_ => { }, [(SkillCardPath("s2"), SkillCard("s2", """{"coinCostIncreasePerLevel": -1}"""))], "ArtillerySkillConfig 's2' requires coinCostIncreasePerLevel of 0 or more, not -1."),
        ["stats that shrink with the level"] = (_ => { }, [(SkillCardPath("s2"), SkillCard("s2", """{"statIncreasePerLevel": -0.01}"""))], "ArtillerySkillConfig 's2' requires a stat increase per level of 0 or more, not -0.01."),
        ["two starter units"] = (c => c["defaultUnitLoadout"] = new JsonArray("u1", "u2"), [], "card_catalog requires exactly 3 starter unit cards."),
        ["two starter skills"] = (c => c["defaultSkillLoadout"] = new JsonArray("s1", "s2"), [], "card_catalog requires exactly 1 starter skill cards."),
        ["an empty starter"] = (c => c["defaultUnitLoadout"]![2] = null, [], "Default unit loadout entry at index 2 is invalid."),
        ["a repeated starter"] = (c => c["defaultUnitLoadout"] = new JsonArray("u1", "u2", "u1"), [], "Default unit loadout entry at index 2 is invalid."),
        ["a starter outside the catalog"] = (c => c["defaultUnitLoadout"]![2] = "stranger", [(UnitCardPath("stranger"), UnitCard("stranger"))], "Default unit loadout entry at index 2 is invalid."),
        ["a starter skill outside the catalog"] = (c => c["defaultSkillLoadout"]![0] = "stranger", [(SkillCardPath("stranger"), SkillCard("stranger"))], "Default skill loadout entry at index 0 is invalid."),
        ["no milestones"] = (c => c["unlockMilestones"] = new JsonArray(), [], "card_catalog requires card unlock milestones."),
        ["an empty milestone"] = (c => c["unlockMilestones"]![1] = null, [], "card_catalog has an invalid unlock milestone at index 1."),
        ["a milestone with a blank id"] = (c => Milestone(c, 1)["id"] = " ", [], "card_catalog has an invalid unlock milestone at index 1."),
        ["a milestone id used twice"] = (c => Milestone(c, 2)["id"] = "first_win", [], "card_catalog has an invalid unlock milestone at index 2."),
        ["negative wins"] = (c => Milestone(c, 1)["requiredWins"] = -1, [], "card_catalog has an invalid unlock milestone at index 1."),
        ["arena 0"] = (c => Milestone(c, 2)["requiredArenaLevel"] = 0, [], "card_catalog has an invalid unlock milestone at index 2."),
        ["a milestone open from the start"] = (c => Milestone(c, 2)["requiredArenaLevel"] = 1, [], "card_catalog has an invalid unlock milestone at index 2."),
        ["a milestone without cards"] = (c => Add(c, "unlockMilestones", new JsonObject { ["id"] = "empty", ["requiredWins"] = 20 }), [], "card_catalog has an invalid unlock milestone at index 4."),
        ["a starter in a milestone"] = (c => Milestone(c, 0)["unitCards"] = new JsonArray("u4", "u1"), [], "Unlock milestone 'first_win' has an invalid or duplicate unit card at index 1."),
        ["a card in two milestones"] = (c => Milestone(c, 3)["unitCards"] = new JsonArray("u8", "u9", "u5"), [], "Unlock milestone 'veteran' has an invalid or duplicate unit card at index 2."),
        ["an empty milestone card"] = (c => Milestone(c, 3)["skillCards"] = new JsonArray("s3", null), [], "Unlock milestone 'veteran' has an invalid or duplicate skill card at index 1."),
        ["a milestone skill outside the catalog"] = (c => Milestone(c, 3)["skillCards"] = new JsonArray("stranger"), [(SkillCardPath("stranger"), SkillCard("stranger"))], "Unlock milestone 'veteran' has an invalid or duplicate skill card at index 0."),
        ["a card in no place"] = (c => Milestone(c, 3)["unitCards"] = new JsonArray("u8"), [], "card_catalog requires every catalog card to be assigned to starters or one unlock milestone."),
    };

    /// <summary>
    /// Only the keys are handed over, since an entry holds a delegate while a plain string shows up
    /// readably in the test's name. A new entry in Cases is therefore picked up without any other
    /// change.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_catalog_fails_its_load_with_the_first_fault(string name)
    {
        var (change, files, message) = Cases[name];
        // The change edits this tree in place, so each case needs a tree of its own; a shared one
        // would carry one case's fault into the next.
        var catalog = Catalog();
        change(catalog);

        // Some changes break several rules at once, so the order of the checks is tested too. With
        // only u1 and u2 as starters, u3 also belongs to no place, yet the message must be the one
        // about the number of starters.
        var failure = Assert.Throws<AssetLoadException>(() => Load(catalog, files));

        // Exactly one error is allowed, and it is listed under the catalog's path even when the
        // bad value sits in a card's own file, as with the negative piece counts.
        Assert.Equal(CatalogPath + ": " + message, Assert.Single(failure.Errors));
        // The inner exception carries the same message without the path, so both texts have to
        // change together when a message is reworded.
        Assert.Equal(message, Assert.IsType<InvalidOperationException>(failure.InnerException).Message);
    }

    [Fact]
    public void The_longest_ids_whose_unlock_events_fit_are_accepted()
    {
        // The catalog entries still point to the u9 and s3 assets; only the ids inside those two
        // files are replaced. Entries name assets, while the length rule looks at the card's id.
        var catalog = LoadCatalog(null, (UnitCardPath("u9"), UnitCard(LongUnitId)), (SkillCardPath("s3"), SkillCard(LongSkillId)));

        // Ties the two constants to the limit, so that changing an id's length cannot quietly turn
        // this into a test of shorter names.
        Assert.Equal(64, ("cardUnlock:unit:" + LongUnitId).Length);
        Assert.Equal(64, ("cardUnlock:skill:" + LongSkillId).Length);
        // Nothing is asserted on this call: the test passes when it returns without throwing.
        catalog.Validate();
    }

    [Fact]
    public void Milestones_are_found_by_card_id_with_their_index()
    {
        var catalog = LoadCatalog();

        // The skill s2 and the unit u6 both belong to the milestone at index 1, so the lookup
        // covers both kinds of card.
        Assert.Equal("five_wins", catalog.GetUnlockMilestone("s2")?.Id);
        Assert.Equal(1, catalog.GetUnlockOrder("u6"));
        // A starter is in the catalog but in no milestone, so there is nothing to return.
        Assert.Null(catalog.GetUnlockMilestone("u1"));
        // An unknown id gives -1 rather than an exception, so callers must check the value before
        // using it as an index.
        Assert.Equal(-1, catalog.GetUnlockOrder("nothing"));
    }

    /// <summary>
    /// The wins come first while any are missing: 3 required and 1 won gives "2 WINS LEFT" even
    /// though arena 3 is not reached either. With 3 won, only the arena remains and is named.
    /// Exactly one missing win takes the singular, and a surplus such as 4 of 3 counts as met,
    /// which leaves an empty label once the arena is reached too.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 1, "1 WIN LEFT")]
    [InlineData(3, 1, 0, 1, "3 WINS LEFT")]
    [InlineData(3, 3, 3, 1, "ARENA 3")]
    [InlineData(3, 3, 1, 1, "2 WINS LEFT")]
    [InlineData(3, 3, 4, 3, "")]
    public void The_requirement_label_names_the_wins_left_first_then_the_arena(int requiredWins, int requiredArena, int wins, int arena, string expected)
    {
        var catalog = Catalog();
        // The milestone at index 0 is the one that holds u4, which is why the lookup below goes by
        // that card. Both requirements are set before loading because the label is built from the
        // loaded milestone.
        Milestone(catalog, 0)["requiredWins"] = requiredWins;
        Milestone(catalog, 0)["requiredArenaLevel"] = requiredArena;

        var milestone = LoadCatalog(catalog).GetUnlockMilestone("u4");

        // If the milestone were not found, the result would be null, which differs from the empty
        // text, so the last row cannot pass by accident.
        Assert.Equal(expected, milestone?.BuildRequirementLabel(wins, arena));
    }

    /// <summary>
    /// Returns the node inside the tree, not a copy, so assigning to its properties changes the
    /// catalog that will be loaded.
    /// </summary>
    private static JsonObject Milestone(JsonObject catalog, int index) => catalog["unlockMilestones"]![index]!.AsObject();

    /// <summary>
    /// Appends at the end, which fixes the index in the expected messages: the test catalog has
    /// four milestones, so an added one is reported at index 4. Card names can be passed as plain
    /// strings because they convert to JSON nodes implicitly.
    /// </summary>
    private static void Add(JsonObject catalog, string list, JsonNode value) => catalog[list]!.AsArray().Add(value);
}
