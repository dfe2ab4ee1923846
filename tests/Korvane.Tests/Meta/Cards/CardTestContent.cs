/*
 * Builds a card catalog in memory for the card tests. Load gathers the support assets, a file for
 * each unit and skill id, the catalog and the caller's replacements in one dictionary keyed by
 * path, then hands the texts to AssetDatabase; LoadCatalog picks the catalog out of the result.
 * Assets refer to each other by file name without folder or extension, so a path must end in the
 * name that the JSON uses. A new card has to be added both to its id array and to the catalog
 * text.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Assets;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Meta.Cards;

/// <summary>
/// A small card catalog of its own: units "u1".."u9" and skills "s1".."s3", all of one test
/// soldier. Starters u1, u2, u3 and s1; milestones "first_win" (1 win: u4), "five_wins" (5 wins:
/// u5, u6, s2), "arena_two" (arena 2: u7) and "veteran" (10 wins: u8, u9, s3).
/// </summary>
internal static class CardTestContent
{
    public const string CatalogPath = "meta/card_catalog.json";

    /// <summary>
    /// Kept in the same order as the catalog's unitCards, because tests compare this list with the
    /// order in which the service returns cards.
    /// </summary>
    public static readonly string[] UnitIds = { "u1", "u2", "u3", "u4", "u5", "u6", "u7", "u8", "u9" };

    public static readonly string[] SkillIds = { "s1", "s2", "s3" };

    /// <summary>
    /// What the cards depend on: a unit card names soldier, soldier names four of the test assets,
    /// and test_impact names test_payload.
    /// </summary>
    private static readonly (string RelativePath, string Json)[] Support =
    {
        ("support/test_appearance.json", """{"$type": "UnitAppearanceConfig", "unitClass": "Rifleman"}"""),
        ("support/test_engagement.json", """{"$type": "LaneRangedEngagementConfig"}"""),
        ("support/test_delivery.json", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("support/test_impact.json", """{"$type": "CombatImpactConfig", "payloads": ["test_payload"]}"""),
        ("support/test_payload.json", """{"$type": "DirectDamagePayloadConfig", "damageMultiplier": 1, "damageType": "Kinetic"}"""),
        ("units/soldier.json", """
            {"$type": "UnitConfig", "id": "soldier", "displayName": "Soldier", "preview": "soldier_preview",
             "appearance": "test_appearance", "engagementProfile": "test_engagement", "attackDelivery": "test_delivery",
             "attackImpact": "test_impact", "attackSound": "RifleShot"}
            """),
    };

    /// <summary>
    /// Parsed anew on each call, so a test can edit the returned object without changing the
    /// catalog of another test.
    /// </summary>
    public static JsonObject Catalog() => JsonNode.Parse("""
        {
          "$type": "CardCatalogConfig",
          "unitCards": ["u1", "u2", "u3", "u4", "u5", "u6", "u7", "u8", "u9"],
          "skillCards": ["s1", "s2", "s3"],
          "defaultUnitLoadout": ["u1", "u2", "u3"],
          "defaultSkillLoadout": ["s1"],
          "unlockMilestones": [
            {"id": "first_win", "requiredWins": 1, "unitCards": ["u4"]},
            {"id": "five_wins", "requiredWins": 5, "unitCards": ["u5", "u6"], "skillCards": ["s2"]},
            {"id": "arena_two", "requiredArenaLevel": 2, "unitCards": ["u7"]},
            {"id": "veteran", "requiredWins": 10, "unitCards": ["u8", "u9"], "skillCards": ["s3"]}
          ]
        }
        """)!.AsObject();

    public static string UnitCardPath(string name) => $"cards/{name}.json";

    public static string SkillCardPath(string name) => $"skills/{name}.json";

    /// <summary>
    /// The progression text is inserted as raw JSON and must be a complete object. With {} the
    /// default prices apply, 2 pieces and 50 coins at level one.
    /// </summary>
    public static string UnitCard(string id, string progression = "{}") =>
        $$"""{"$type": "UnitDeploymentCardConfig", "id": "{{id}}", "unit": "soldier", "energyCost": 3, "progression": {{progression}}}""";

    /// <summary>
    /// A skill carries its own display name and icon, while a unit card shows those of its unit.
    /// </summary>
    public static string SkillCard(string id, string progression = "{}") =>
        $$"""{"$type": "ArtillerySkillConfig", "id": "{{id}}", "displayName": "Skill {{id}}", "icon": "icon_{{id}}", "energyCost": 4, "progression": {{progression}}}""";

    /// <summary>The catalog and its cards; <paramref name="replacements"/> put other texts in place of (or beside) the files, by path.</summary>
    public static AssetDatabase Load(JsonObject? catalog = null, params (string RelativePath, string Json)[] replacements)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, json) in Support)
        {
            files[path] = json;
        }

        foreach (var id in UnitIds)
        {
            files[UnitCardPath(id)] = UnitCard(id);
        }

        foreach (var id in SkillIds)
        {
            files[SkillCardPath(id)] = SkillCard(id);
        }

        files[CatalogPath] = (catalog ?? Catalog()).ToJsonString();
        // Applied last, so a replacement wins over a file already stored under the same path, the
        // catalog included.
        foreach (var (path, json) in replacements)
        {
            files[path] = json;
        }

        return AssetDatabase.LoadFromTexts(files.Select(pair => (pair.Key, pair.Value)), GameContent.CreateRegistry());
    }

    public static CardCatalogConfig LoadCatalog(JsonObject? catalog = null, params (string RelativePath, string Json)[] replacements) =>
        Load(catalog, replacements).Get<CardCatalogConfig>("card_catalog");
}
