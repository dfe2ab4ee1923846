using System.Text.Json.Nodes;
using Korvane.Battle.Deck;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;

namespace Korvane.Testing.Game.Content;

/// <summary>
/// A small content folder around one unit asset named "test_unit", loaded through the game's own
/// asset database. Cases change the unit by merging JSON members into a valid one. Use it for unit
/// validation and for rules read straight off one unit's config.
/// </summary>
public static class UnitTestContent
{
    public const string UnitName = "test_unit";

    private static readonly (string RelativePath, string Json)[] Support =
    {
        ("support/test_appearance.json", """{"$type": "UnitAppearanceConfig", "unitClass": "Sniper", "shotTraceOriginOffset": {"x": 0.5, "y": 1, "z": 0}}"""),
        ("support/test_engagement.json", """{"$type": "LaneRangedEngagementConfig"}"""),
        ("support/test_delivery.json", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("support/test_bomb_delivery.json", """{"$type": "BombDropAttackDeliveryConfig", "visualPrefab": "bomb"}"""),
        ("support/test_impact.json", """{"$type": "CombatImpactConfig"}"""),
        ("support/test_second_impact.json", """{"$type": "CombatImpactConfig"}"""),
        ("support/test_shot_trace.json", """{"$type": "ShotTracePresentationConfig"}"""),
        ("support/test_aura.json", """{"$type": "UnitAuraConfig", "effect": "test_effect"}"""),
        ("support/test_effect.json", """{"$type": "UnitEffectConfig"}"""),
    };

    /// <summary>The members a unit needs to pass validation; everything else keeps its default.</summary>
    public static JsonObject ValidUnit() => new()
    {
        ["$type"] = "UnitConfig",
        ["id"] = "test",
        ["appearance"] = "test_appearance",
        ["engagementProfile"] = "test_engagement",
        ["attackDelivery"] = "test_delivery",
        ["attackImpact"] = "test_impact",
        ["attackSound"] = "RifleShot",
    };

    /// <summary>An additional channel that passes validation, with the given event.</summary>
    public static JsonObject Channel(string animationEvent) => new()
    {
        ["animationEvent"] = animationEvent,
        ["attackDelivery"] = "test_delivery",
        ["attackImpact"] = "test_second_impact",
        ["attackSound"] = "MachineGun",
    };

    /// <summary>A valid unit with the members of <paramref name="overridesJson"/> put over it.</summary>
    public static JsonObject UnitWith(string overridesJson)
    {
        var unit = ValidUnit();
        foreach (var (member, value) in JsonNode.Parse(overridesJson)!.AsObject())
        {
            unit[member] = value?.DeepClone();
        }

        return unit;
    }

    public static AssetDatabase Load(JsonObject unit, params (string RelativePath, string Json)[] extraFiles) =>
        TestAssets.Load(Support.Append(($"units/{UnitName}.json", unit.ToJsonString())).Concat(extraFiles));

    /// <summary>
    /// A card "test_card" of the valid unit with the given cost and squad size. It shows the shipped
    /// rifleman's preview, a look the HUD can draw, and takes none of the shipped card's numbers.
    /// </summary>
    public static UnitDeploymentCardConfig LoadCard(int energyCost, int unitCount) =>
        Load(
            UnitWith("""{"preview": "rifleman"}"""),
            ("cards/test_card.json", $$"""{"$type": "UnitDeploymentCardConfig", "id": "test_card", "unit": "{{UnitName}}", "unitCount": {{unitCount}}, "energyCost": {{energyCost}}}"""))
        .Get<UnitDeploymentCardConfig>("test_card");

    public static UnitConfig LoadUnit(JsonObject unit) => Load(unit).Get<UnitConfig>(UnitName);

    public static UnitConfig LoadUnit(string overridesJson) => LoadUnit(UnitWith(overridesJson));

    /// <summary>The validation error the load reports for the unit, which must be its only problem.</summary>
    public static InvalidOperationException LoadFailure(JsonObject unit)
    {
        var failure = Assert.Throws<AssetLoadException>(() => Load(unit));
        return Assert.IsType<InvalidOperationException>(failure.InnerException);
    }
}
