/*
 * Checks how card and skill configurations become the text rows shown to a player. Resolve turns a
 * card and a level into typed rows plus a resistance text, and FormatResistances builds that text
 * from damage multipliers. The theories feed literal tables to those two methods and compare rows
 * after Row has flattened each into one string, so type, label, value and next-level change are
 * checked together and in order. The remaining facts cover culture, invalid arguments and the
 * ownership of the row list. Card data comes from a PresentationContent fixture, which the tests
 * only read.
 */
using System.Globalization;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Meta.Cards.Presentation;

public sealed class MetaCardPresentationResolverTests : IClassFixture<PresentationContent>
{
    /// <summary>
    /// xUnit builds one fixture for the class and passes it to each new test instance, so the
    /// database is loaded once and shared; a test that changed an asset would affect the others.
    /// </summary>
    private readonly PresentationContent content;

    public MetaCardPresentationResolverTests(PresentationContent content)
    {
        this.content = content;
    }

    /// <summary>
    /// Columns are kinetic, explosive, fire and toxic multipliers, which differs from the display
    /// order of the expected text. The percentage is (1 - multiplier) * 100: 0.8 gives 20% and 1.25
    /// gives -25%. Halves go to the even neighbour, so 0.875 (12.5) prints 12% while 0.625 (37.5)
    /// prints 38%. Multipliers a float step away from 1 print nothing, and with no line left the
    /// heading goes too.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Resistances => new()
    {
        { 0.8f, 1.25f, 1f, 1f, "<size=38>Resistance</size>\n<color=red>Explosive </color>: -25%\n<color=lightblue>Kinetic </color>: 20%" },
        { 1f, 1f, 1f, 1f, "" },
        { 1.0000001f, 0.9999999f, 1f, 1f, "" },
        { 1f, 1f, 0.875f, 0.625f, "<size=38>Resistance</size>\n<color=orange>Fire </color>: 12%\n<color=green>Toxic </color>: 38%" },
        { 1.125f, 1.375f, 1f, 1f, "<size=38>Resistance</size>\n<color=red>Explosive </color>: -38%\n<color=lightblue>Kinetic </color>: -12%" },
        { 0.35f, 1.5f, 0.5f, 0f, "<size=38>Resistance</size>\n<color=orange>Fire </color>: 50%\n<color=red>Explosive </color>: -50%\n<color=lightblue>Kinetic </color>: 65%\n<color=green>Toxic </color>: 100%" },
    };

    /// <summary>
    /// Each string is Type|Label|Value|Change, as Row writes it. Growth is linear from the base:
    /// with 0.1 per level the rifleman's 100 health becomes 100 * (1 + 0.1 * 9) = 190 at level 10.
    /// Level 12 still gives 210, so values are not capped at the maximum level; only the change
    /// disappears. The flat card is below its maximum of 5, yet shows no change because its growth
    /// of 1e-12 is too small to print.
    /// </summary>
    public static TheoryData<string, int, string[]> UnitRows => new()
    {
        { "card_rifleman", 1, ["Health|HP|100|+10", "Damage|Damage|12|+1.2", "AttackRange|Attack Range|6|", "MovementSpeed|Movement Speed|1.2|", "UnitsPerWave|Units Per Wave|3|", "DamageType|Damage Type|Kinetic|"] },
        { "card_rifleman", 10, ["Health|HP|190|", "Damage|Damage|22.8|", "AttackRange|Attack Range|6|", "MovementSpeed|Movement Speed|1.2|", "UnitsPerWave|Units Per Wave|3|", "DamageType|Damage Type|Kinetic|"] },
        { "card_rifleman", 12, ["Health|HP|210|", "Damage|Damage|25.2|", "AttackRange|Attack Range|6|", "MovementSpeed|Movement Speed|1.2|", "UnitsPerWave|Units Per Wave|3|", "DamageType|Damage Type|Kinetic|"] },
        { "card_test_shrinking", 1, ["Health|HP|25|-2.5", "Damage|Damage|12|-1.2", "AttackRange|Attack Range|6|", "MovementSpeed|Movement Speed|1.2|", "UnitsPerWave|Units Per Wave|2|", "DamageType|Damage Type|Kinetic|"] },
        { "card_test_flat", 1, ["Health|HP|100|", "Damage|Damage|12|", "AttackRange|Attack Range|6|", "MovementSpeed|Movement Speed|1.2|", "UnitsPerWave|Units Per Wave|2|", "DamageType|Damage Type|Kinetic|"] },
        { "card_tank", 1, ["Health|HP|900|+90", "Damage|Damage|60|+6", "AttackRange|Attack Range|8|", "MovementSpeed|Movement Speed|0.6|", "UnitsPerWave|Units Per Wave|1|", "DamageType|Damage Type|Explosive|"] },
    };

    /// <summary>
    /// The gas attack at level 2 separates linear from compound growth: 45 * 1.1 = 49.5, and the
    /// next step is again 4.5, not 4.95. Field medics heal, so they have no damage type row and end
    /// after three rows.
    /// </summary>
    public static TheoryData<string, int, string[]> SkillRows => new()
    {
        { "skill_artillery_barrage", 1, ["Cooldown|Cooldown|14s|", "Damage|Damage|40|+4", "Radius|Radius|2.5|", "DamageType|Damage Type|Explosive|"] },
        { "skill_artillery_barrage", 10, ["Cooldown|Cooldown|14s|", "Damage|Damage|76|", "Radius|Radius|2.5|", "DamageType|Damage Type|Explosive|"] },
        { "skill_gas_attack", 2, ["Cooldown|Cooldown|18s|", "Damage|Damage|49.5|+4.5", "Radius|Radius|2.5|", "DamageType|Damage Type|Toxic|"] },
        { "skill_field_medics", 1, ["Cooldown|Cooldown|16s|", "Healing|Healing / Tick|20|+2", "Radius|Radius|2|"] },
    };

    [Theory]
    [MemberData(nameof(Resistances))]
    public void Resistances_list_every_type_not_taken_in_full_in_display_order_with_percentages_rounded_to_even(
        float kinetic, float explosive, float fire, float toxic, string expected) =>
        Assert.Equal(expected, MetaCardPresentationResolver.FormatResistances(new DamageTypeMultipliers(kinetic, explosive, fire, toxic)));

    [Fact]
    public void Resistances_are_listed_fire_explosive_kinetic_toxic() =>
        Assert.Equal([DamageType.Fire, DamageType.Explosive, DamageType.Kinetic, DamageType.Toxic], MetaCardPresentationResolver.ResistanceDisplayOrder);

    /// <summary>
    /// The rows are compared as a whole sequence, so a moved, missing or extra row fails as surely
    /// as a wrong number.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnitRows))]
    public void A_unit_card_shows_six_rows_with_the_change_of_health_and_damage_below_its_maximum_level(string cardName, int level, string[] expected)
    {
        var card = content.Database.Get<UnitDeploymentCardConfig>(cardName);

        var presentation = MetaCardPresentationResolver.Resolve(card, level);

        Assert.Equal(expected, presentation.Stats.Select(Row));
        // Only shows that Resolve passes on the text of the unit's own multipliers; the wording
        // itself is pinned by the resistance theory and by the literal in the next test.
        Assert.Equal(MetaCardPresentationResolver.FormatResistances(card.Unit!.DamageMultipliers), presentation.ResistanceText);
    }

    [Fact]
    public void A_unit_card_carries_its_units_resistances()
    {
        // The fragile unit behind this card has multipliers of 0.8 kinetic and 1.25 explosive. At
        // level 2 they still print as 20% and -25%, so card growth does not touch resistances.
        var presentation = MetaCardPresentationResolver.Resolve(content.Database.Get<UnitDeploymentCardConfig>("card_test_shrinking"), 2);

        Assert.Equal("<size=38>Resistance</size>\n<color=red>Explosive </color>: -25%\n<color=lightblue>Kinetic </color>: 20%", presentation.ResistanceText);
    }

    [Theory]
    [MemberData(nameof(SkillRows))]
    public void A_skill_card_shows_cooldown_power_radius_and_for_damage_the_damage_type(string skillName, int level, string[] expected)
    {
        var presentation = MetaCardPresentationResolver.Resolve(content.Database.Get<ArtillerySkillConfig>(skillName), level);

        Assert.Equal(expected, presentation.Stats.Select(Row));
        Assert.Equal(string.Empty, presentation.ResistanceText);
    }

    [Fact]
    public void Rows_are_written_with_a_point_and_plain_signs_whatever_the_players_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture is read-only, so a clone is changed. Its separator and signs differ
            // from the expected ones, which makes any formatting that falls back on the current
            // culture visible: -2.5 would come out as ~2,5.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NegativeSign = "~";
            comma.NumberFormat.PositiveSign = "#";
            CultureInfo.CurrentCulture = comma;

            var rifleman = MetaCardPresentationResolver.Resolve(content.Database.Get<UnitDeploymentCardConfig>("card_rifleman"), 1).Stats;
            var shrinking = MetaCardPresentationResolver.Resolve(content.Database.Get<UnitDeploymentCardConfig>("card_test_shrinking"), 1).Stats;

            // Indexes follow the row order of UnitRows: 0 is health, 1 damage and 3 movement
            // speed.
            Assert.Equal(("1.2", "+1.2"), (rifleman[3].Value, rifleman[1].NextLevelValue));
            Assert.Equal("-2.5", shrinking[0].NextLevelValue);
            Assert.EndsWith(": -25%\n<color=lightblue>Kinetic </color>: 20%", MetaCardPresentationResolver.FormatResistances(new DamageTypeMultipliers(0.8f, 1.25f, 1f, 1f)), StringComparison.Ordinal);
        }
        finally
        {
            // The current culture outlives the test body, so it is restored even when an assertion
            // throws; otherwise later tests could run with the odd signs.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_duration_skill_shows_seconds_but_its_change_has_no_unit()
    {
        // The asset sets no progression, so the change of +0.5 on a base of 5 comes from a default
        // growth of 0.1 per level.
        var skill = TestAssets.Load<ArtillerySkillConfig>("""{"$type":"ArtillerySkillConfig","id":"smoke","cooldown":7.5,"baseDamage":5,"powerKind":"Duration","targetingRadius":3}""");

        var presentation = MetaCardPresentationResolver.Resolve(skill, 1);

        Assert.Equal(["Cooldown|Cooldown|7.5s|", "Duration|Duration|5s|+0.5", "Radius|Radius|3|"], presentation.Stats.Select(Row));
    }

    [Fact]
    public void Misuse_fails_on_the_argument_at_fault()
    {
        var rifleman = content.Database.Get<UnitDeploymentCardConfig>("card_rifleman");
        var barrage = content.Database.Get<ArtillerySkillConfig>("skill_artillery_barrage");
        // A number in the JSON gets past the named enum members and yields a value that no row can
        // be chosen for.
        var unknownKind = TestAssets.Load<ArtillerySkillConfig>("""{"$type":"ArtillerySkillConfig","id":"odd","powerKind":7}""");

        // The cast picks the overload, since a bare null would fit both.
        Assert.Equal("card", Assert.Throws<ArgumentNullException>(() => MetaCardPresentationResolver.Resolve((UnitDeploymentCardConfig)null!, 1)).ParamName);
        Assert.Equal("card", Assert.Throws<ArgumentNullException>(() => MetaCardPresentationResolver.Resolve((ArtillerySkillConfig)null!, 1)).ParamName);
        // Zero and a negative number cover both sides of the lower bound; 1 is the first valid
        // level.
        foreach (var resolve in new Action[] { () => MetaCardPresentationResolver.Resolve(rifleman, 0), () => MetaCardPresentationResolver.Resolve(barrage, -1) })
        {
            var failure = Assert.Throws<ArgumentOutOfRangeException>(resolve);
            Assert.Equal("level", failure.ParamName);
            // Only the start is compared because .NET appends the parameter name to the message of
            // an ArgumentOutOfRangeException.
            Assert.StartsWith("Card level must be positive.", failure.Message, StringComparison.Ordinal);
        }

        var kind = Assert.Throws<ArgumentOutOfRangeException>(() => MetaCardPresentationResolver.Resolve(unknownKind, 1));
        Assert.Equal(("powerKind", (object?)(SkillPowerKind)7), (kind.ParamName, kind.ActualValue));
    }

    [Fact]
    public void A_presentation_copies_its_rows_and_keeps_a_missing_resistance_text_empty()
    {
        var rows = new List<MetaCardStat> { new(MetaCardStatType.Radius, "Radius", "2", null) };

        var presentation = new MetaCardPresentation(rows, null);
        // Emptying the source list after construction shows whether the presentation holds its own
        // copy: one row must remain.
        rows.Clear();

        Assert.Single(presentation.Stats);
        Assert.Equal(string.Empty, presentation.ResistanceText);
        Assert.Equal("stats", Assert.Throws<ArgumentNullException>(() => new MetaCardPresentation(null!, "x")).ParamName);
    }

    /// <summary>
    /// A null change interpolates as nothing, so a row without one ends in a bare bar, and null and
    /// an empty string look the same here.
    /// </summary>
    private static string Row(MetaCardStat stat) => $"{stat.Type}|{stat.Label}|{stat.Value}|{stat.NextLevelValue}";
}
