/*
 * Generates skeleton, appearance and unit JSON from small string builders and loads it once into a
 * shared database. Each unit names an appearance, which names a rig, and the rig's animations
 * carry the timed event keys that attack channels listen for. The builders run while the static
 * file table is filled, and the load then resolves the names across the whole set. Callers take
 * units and rigs from the database and pair them with Stats, which sets the magazine and cooldown
 * apart from the timelines.
 */
using Korvane.Battle.Units;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;

namespace Korvane.Testing.Game.Content;

/// <summary>
/// Tiny rigs with known timelines and the units that use them, on the game's asset database. The
/// soldier's attack play lasts 0.5 s with "shot" keys at 0.1 and 0.3; its aiming (0.3 s) and reload
/// (0.4 s) carry "shot" keys that must never fire. The tank's play fires the cannon at 0.1 and the
/// machine gun at 0.2 and 0.3; the drone's fires at 0.2 on "shoot", with a "shot" key at 0.1 that
/// must not count. Use it where a test depends on when animation events fire.
/// </summary>
public static class ViewContent
{
    /// <summary>
    /// Must stay above Database, since static initializers run in textual order. Changing a time or
    /// event name here shifts when attacks fire in the tests that rely on it. The tank's "horn" key
    /// at 0.4 matches no additional channel in this set. The soldier look names just its aim,
    /// attack and reload animations, and the drone look names none, so the other animation names in
    /// those rigs must stay as they are.
    /// </summary>
    private static readonly (string RelativePath, string Json)[] Files =
    {
        ("rigs/soldier_rig.json", Rig(
            Animation("movement/idle", 1f),
            Animation("movement/run", 0.6f),
            Animation("movement/jump", 0.6f),
            Animation("movement/death", 1f),
            Animation("aim", 0.3f, ("shot", 0.1f)),
            Animation("shoot", 0.5f, ("shot", 0.1f), ("shot", 0.3f)),
            Animation("reload", 0.4f, ("shot", 0.2f)))),
        ("rigs/tank_rig.json", Rig(
            Animation("run", 0.8f),
            Animation("aim", 0.3f),
            Animation("fire", 0.5f, ("shot", 0.1f), ("mg", 0.2f), ("mg", 0.3f), ("horn", 0.4f)),
            Animation("death", 1f))),
        ("rigs/drone_rig.json", Rig(
            Animation("idle", 0.8f),
            Animation("run", 0.8f),
            Animation("attack", 0.4f, ("shot", 0.1f), ("shoot", 0.2f)),
            Animation("death", 1f))),
        ("looks/soldier_look.json", """
            {"$type": "UnitAppearanceConfig", "unitClass": "Rifleman", "skeletonDataAsset": "soldier_rig", "attackAnimationType": "Rifle",
             "leftSideSkin": "blue", "rightSideSkin": "red", "weaponSkin": "weapon",
             "aimingAnimation": {"skeletonDataAsset": "soldier_rig", "animationName": "aim"},
             "attackAnimation": {"skeletonDataAsset": "soldier_rig", "animationName": "shoot"},
             "reloadAnimation": {"skeletonDataAsset": "soldier_rig", "animationName": "reload"}}
            """),
        ("looks/tank_look.json", """
            {"$type": "TankAppearanceConfig", "unitClass": "Tank", "skeletonDataAsset": "tank_rig",
             "runAnimation": {"skeletonDataAsset": "tank_rig", "animationName": "run"},
             "aimingAnimation": {"skeletonDataAsset": "tank_rig", "animationName": "aim"},
             "attackAnimation": {"skeletonDataAsset": "tank_rig", "animationName": "fire"},
             "deathAnimation": {"skeletonDataAsset": "tank_rig", "animationName": "death"}}
            """),
        ("looks/drone_look.json", """{"$type": "DroneAppearanceConfig", "unitClass": "MachinegunDrone", "skeletonDataAsset": "drone_rig", "leftSideSkin": "blue", "rightSideSkin": "red"}"""),
        ("support/view_engagement.json", """{"$type": "LaneRangedEngagementConfig"}"""),
        ("support/view_delivery.json", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("support/view_impact.json", """{"$type": "CombatImpactConfig", "payloads": ["view_hit"]}"""),
        ("support/view_hit.json", """{"$type": "DirectDamagePayloadConfig"}"""),
        ("units/view_soldier.json", Unit("view_soldier", "soldier_look", "")),
        ("units/view_tank.json", Unit(
            "view_tank",
            "tank_look",
            """, "trenchInteraction": "PassThrough", "additionalAttackChannels": [{"animationEvent": "mg", "damageMultiplier": 0.5, "attackDelivery": "view_delivery", "attackImpact": "view_impact", "attackSound": "MachineGun"}]""")),
        ("units/view_tank_occupying.json", Unit("view_tank_occupying", "tank_look", "")),
        ("units/view_drone_grounded.json", Unit("view_drone_grounded", "drone_look", """, "trenchInteraction": "PassThrough", "battlefieldInteractions": "None" """)),
        ("units/view_drone.json", Unit(
            "view_drone",
            "drone_look",
            """, "combatLayer": "Air", "flightAltitude": 2, "trenchInteraction": "PassThrough", "battlefieldInteractions": "None" """)),
    };

    /// <summary>
    /// One load serves the whole process, so tests share these assets and must not change them.
    /// </summary>
    public static AssetDatabase Database { get; } = TestAssets.Load(Files);

    /// <summary>
    /// Leaves its trench interaction at the default, unlike Tank and Drone, which pass through.
    /// </summary>
    public static UnitConfig Soldier => Database.Get<UnitConfig>("view_soldier");

    /// <summary>
    /// Its "mg" channel has a damage multiplier of 0.5, so with the base damage of 10 from Stats
    /// each machine gun shot is worth 5 before the target's own multipliers.
    /// </summary>
    public static UnitConfig Tank => Database.Get<UnitConfig>("view_tank");

    /// <summary>
    /// Flies at altitude 2 on the Air layer. The view_drone_grounded unit is the same but for those
    /// two members.
    /// </summary>
    public static UnitConfig Drone => Database.Get<UnitConfig>("view_drone");

    /// <summary>
    /// Also the way to the variants without a property of their own, view_tank_occupying and
    /// view_drone_grounded.
    /// </summary>
    public static UnitConfig Config(string name) => Database.Get<UnitConfig>(name);

    /// <summary>
    /// Looks up a loaded rig, such as "tank_rig". Inside this class a call with a single string
    /// binds here and not to the params builder of the same name, so a rig built there needs at
    /// least two animations.
    /// </summary>
    public static SkeletonData Rig(string name) => Database.Get<SkeletonData>(name);

    /// <summary>Health huge, damage 10, range 6, the given magazine and cooldown, speed 1.</summary>
    public static UnitRuntimeStats Stats(int magazine, float cooldown) =>
        TestStats.Of(maxHealth: 1e6f, attackRange: 6f, shotsBeforeReload: magazine, attackCooldown: cooldown);

    /// <summary>
    /// Every rig gets one root bone, no slots and the same four empty skins, so the skin names used
    /// by the looks exist without any art. The default mix is 0, which asks for no blend time
    /// between animations.
    /// </summary>
    private static string Rig(params string[] animations) =>
        "{\"$type\": \"SkeletonData\", \"bones\": [{\"name\": \"root\"}], \"slots\": [], \"skins\": [" + string.Join(", ", new[] { "default", "blue", "red", "weapon" }.Select(skin => "{\"name\": \"" + skin + "\", \"attachments\": []}")) + "], "
        + "\"animations\": [" + string.Join(", ", animations) + "], \"defaultMix\": 0}";

    /// <summary>
    /// Numbers are written with the invariant culture, because a decimal comma such as 0,3 would
    /// break the JSON. For example, "aim" with 0.3 and a "shot" at 0.1 gives duration 0.3 and one
    /// event at time 0.1, while no events gives an empty array.
    /// </summary>
    private static string Animation(string name, float duration, params (string Name, float Time)[] events) =>
        "{\"name\": \"" + name + "\", \"duration\": " + duration.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"events\": ["
        + string.Join(", ", events.Select(e => "{\"name\": \"" + e.Name + "\", \"time\": " + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}"))
        + "]}";

    /// <summary>
    /// The extra members are pasted right before the closing brace, so they must be empty or begin
    /// with a comma. Ground targeting is already written here for every unit, so do not repeat that
    /// member in them.
    /// </summary>
    private static string Unit(string id, string appearance, string extraMembers) =>
        "{\"$type\": \"UnitConfig\", \"id\": \"" + id + "\", \"appearance\": \"" + appearance + "\", \"engagementProfile\": \"view_engagement\", "
        + "\"attackDelivery\": \"view_delivery\", \"attackImpact\": \"view_impact\", \"attackSound\": \"RifleShot\", \"attackTargetLayers\": \"Ground\"" + extraMembers + "}";
}
