using Korvane.Battle.Units;
using Korvane.Engine.Assets;

namespace Korvane.Testing.Game.Content;

/// <summary>
/// One small content set for the unit actor and effect tests, loaded through the game's own asset
/// database, so every unit that names an effect or aura shares the same instance of it. Use it with
/// <see cref="Battle.UnitArena"/>.
/// </summary>
public static class ActorContent
{
    private static readonly (string RelativePath, string Json)[] Files =
    {
        ("support/actor_appearance.json", """{"$type": "UnitAppearanceConfig", "unitClass": "Rifleman"}"""),
        ("support/actor_engagement.json", """{"$type": "LaneRangedEngagementConfig"}"""),
        ("support/actor_delivery.json", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
        ("support/actor_impact.json", """{"$type": "CombatImpactConfig", "payloads": ["actor_hit"]}"""),
        ("support/actor_hit.json", """{"$type": "DirectDamagePayloadConfig"}"""),
        ("effects/effect_range_12.json", """{"$type": "UnitEffectConfig", "attackRangeMultiplier": 1.2}"""),
        ("effects/effect_range_15.json", """{"$type": "UnitEffectConfig", "attackRangeMultiplier": 1.5}"""),
        ("effects/effect_cover.json", """{"$type": "UnitEffectConfig", "attackRangeMultiplier": 1.25, "damageTakenMultiplier": 0.5}"""),
        ("effects/effect_immune.json", """{"$type": "UnitEffectConfig", "damageTakenMultiplier": 0}"""),
        ("effects/aura_command.json", """{"$type": "UnitAuraConfig", "effect": "effect_range_12"}"""),
        ("effects/aura_command_short.json", """{"$type": "UnitAuraConfig", "effect": "effect_range_12", "radius": 2, "refreshInterval": 0.5}"""),
        ("units/rifleman.json", Unit("rifleman", "")),
        ("units/flyer.json", Unit("flyer", """, "combatLayer": "Air", "flightAltitude": 2""")),
        ("units/ground_gunner.json", Unit("ground_gunner", """, "attackTargetLayers": "Ground" """)),
        ("units/gunner.json", Unit("gunner", """, "additionalAttackChannels": [{"animationEvent": "cannon", "damageMultiplier": 2, "attackDelivery": "actor_delivery", "attackImpact": "actor_impact", "attackSound": "TankFire"}]""")),
        ("units/engine_unit.json", Unit("engine_unit", """, "movementLoopSound": "TankEngine", "movementLoopChannel": "Engine" """)),
        ("units/officer.json", Unit("officer", """, "aura": "aura_command" """)),
        ("units/captain.json", Unit("captain", """, "aura": "aura_command_short" """)),
    };

    public static AssetDatabase Database { get; } = TestAssets.Load(Files);

    public static UnitConfig Rifleman => UnitConfig("rifleman");

    /// <summary>An air unit.</summary>
    public static UnitConfig Flyer => UnitConfig("flyer");

    /// <summary>Attacks ground targets only.</summary>
    public static UnitConfig GroundGunner => UnitConfig("ground_gunner");

    /// <summary>Fires a second weapon, "cannon", at twice the damage.</summary>
    public static UnitConfig Gunner => UnitConfig("gunner");

    /// <summary>Holds the tank engine loop while it lives.</summary>
    public static UnitConfig EngineUnit => UnitConfig("engine_unit");

    /// <summary>Spreads <see cref="CommandEffect"/> over 5 around itself.</summary>
    public static UnitConfig Officer => UnitConfig("officer");

    /// <summary>Spreads the same effect as the officer, over 2, refreshed every 0.5 s.</summary>
    public static UnitConfig Captain => UnitConfig("captain");

    /// <summary>Range x1.2.</summary>
    public static UnitEffectConfig CommandEffect => Effect("effect_range_12");

    /// <summary>Range x1.5.</summary>
    public static UnitEffectConfig LongRange => Effect("effect_range_15");

    /// <summary>What a trench gives: range x1.25, damage taken x0.5.</summary>
    public static UnitEffectConfig Cover => Effect("effect_cover");

    public static UnitEffectConfig Immune => Effect("effect_immune");

    /// <summary>Health 100, damage 10, range 2, magazine 3, cooldown 0.5 s, speed 1, refresh 0.2 s.</summary>
    public static UnitRuntimeStats Stats(float maxHealth = 100f, int shotsBeforeReload = 3, float attackRange = 2f) =>
        TestStats.Of(maxHealth: maxHealth, attackRange: attackRange, shotsBeforeReload: shotsBeforeReload);

    public static UnitConfig UnitConfig(string name) => Database.Get<UnitConfig>(name);

    public static UnitEffectConfig Effect(string name) => Database.Get<UnitEffectConfig>(name);

    private static string Unit(string id, string extraMembers) =>
        "{\"$type\": \"UnitConfig\", \"id\": \"" + id + "\", \"appearance\": \"actor_appearance\", \"engagementProfile\": \"actor_engagement\", "
        + "\"attackDelivery\": \"actor_delivery\", \"attackImpact\": \"actor_impact\", \"attackSound\": \"RifleShot\", \"hitSound\": \"TankHit\"" + extraMembers + "}";
}
