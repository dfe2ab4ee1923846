/*
 * Builds a set of unit definitions as JSON text and loads it once into a database that callers
 * query by unit name. The units differ in engagement profile, impact and layer, while their combat
 * numbers come separately from Stats. A lookup triggers the static setup, which builds the texts
 * first and then loads them together.
 */
using Korvane.Battle.Units;
using Korvane.Engine.Assets;

namespace Korvane.Testing.Game.Content;

/// <summary>
/// Units of every engagement profile, on the game's own asset database. Use it with
/// <see cref="Battle.SimulationArena"/> for movement and engagement rules, so no shipped unit's numbers leak in.
/// </summary>
public static class SimulationContent
{
    /// <summary>
    /// Must stay above Database, because static initializers run in textual order and the load
    /// reads this array. Assets refer to each other by file name without folder or extension, so
    /// "sim_hit" means support/sim_hit.json. The flamer shares the pursuer's engagement and differs
    /// in its impact, which adds the sim_strip payload. The bomber is written out in full because
    /// Unit has no parameter for its appearance, delivery, sound or layer members.
    /// </summary>
    private static readonly (string RelativePath, string Json)[] Files =
    {
        ("support/sim_appearance.json", """{"$type": "UnitAppearanceConfig", "unitClass": "Rifleman"}"""),
        ("support/sim_air_appearance.json", """{"$type": "DroneAppearanceConfig", "unitClass": "BombDrone"}"""),
        ("support/sim_delivery.json", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("support/sim_bomb.json", """{"$type": "BombDropAttackDeliveryConfig", "visualPrefab": "bomb"}"""),
        ("support/sim_impact.json", """{"$type": "CombatImpactConfig", "payloads": ["sim_hit"]}"""),
        ("support/sim_strip_impact.json", """{"$type": "CombatImpactConfig", "payloads": ["sim_hit", "sim_strip"]}"""),
        ("support/sim_hit.json", """{"$type": "DirectDamagePayloadConfig"}"""),
        ("support/sim_strip.json", """{"$type": "ForwardAreaDamagePayloadConfig", "halfWidth": 0.2}"""),
        ("engagement/sim_lane.json", """{"$type": "LaneRangedEngagementConfig"}"""),
        ("engagement/sim_advancing.json", """{"$type": "AdvancingRangedEngagementConfig"}"""),
        ("engagement/sim_pursuit.json", """{"$type": "ClosePursuitEngagementConfig"}"""),
        ("engagement/sim_bombing.json", """{"$type": "BombingRunEngagementConfig"}"""),
        ("units/lane.json", Unit("lane", "sim_lane")),
        ("units/advancing.json", Unit("advancing", "sim_advancing")),
        ("units/pursuer.json", Unit("pursuer", "sim_pursuit")),
        ("units/flamer.json", Unit("flamer", "sim_pursuit", "sim_strip_impact")),
        ("units/bomber.json", """{"$type": "UnitConfig", "id": "bomber", "appearance": "sim_air_appearance", "engagementProfile": "sim_bombing", "attackDelivery": "sim_bomb", "attackImpact": "sim_impact", "attackSound": "Whoosh", "combatLayer": "Air", "flightAltitude": 3, "attackTargetLayers": "Ground", "trenchInteraction": "PassThrough", "battlefieldInteractions": "None"}"""),
    };

    /// <summary>
    /// Loaded once per process and shared by the tests that use it, so treat its assets as
    /// read-only.
    /// </summary>
    public static AssetDatabase Database { get; } = TestAssets.Load(Files);

    /// <summary>
    /// Takes the unit's file name without its extension, such as "flamer".
    /// </summary>
    public static UnitConfig Config(string name) => Database.Get<UnitConfig>(name);

    /// <summary>Range as given, speed 1, magazine 3, cooldown 0.5 s.</summary>
    public static UnitRuntimeStats Stats(float attackRange) => TestStats.Of(attackRange: attackRange);

    /// <summary>
    /// Arguments go into the JSON unescaped, so pass plain asset names without quotes or
    /// backslashes.
    /// </summary>
    private static string Unit(string id, string engagement, string impact = "sim_impact") =>
        "{\"$type\": \"UnitConfig\", \"id\": \"" + id + "\", \"appearance\": \"sim_appearance\", \"engagementProfile\": \"" + engagement + "\", "
        + "\"attackDelivery\": \"sim_delivery\", \"attackImpact\": \"" + impact + "\", \"attackSound\": \"RifleShot\"}";
}
