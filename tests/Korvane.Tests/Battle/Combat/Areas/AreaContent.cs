/*
 * Supplies the area tests with a small content database and with impacts to spawn areas from. The
 * assets refer to each other by name, and the properties fetch them by the same names from one
 * database that is loaded on first use and then shared. Impact uses one point for both of its
 * positions and, unless told otherwise, the left side and a power of 50.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Skills.PersistentAreas;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Battle.Combat.Areas;

/// <summary>One area asset of each kind, all with the defaults except where a name says otherwise.</summary>
internal static class AreaContent
{
    /// <summary>
    /// The references form a chain: gas_shell holds the payload spawn_gas, which names the area
    /// gas, which names the presentation look. Renaming one asset means changing each reference to
    /// it.
    /// </summary>
    public static AssetDatabase Database { get; } = CombatContent.Load(
        ("look", """{"$type": "PersistentAreaPresentationConfig", "visualPrefab": "cloud"}"""),
        ("slowed", """{"$type": "UnitEffectConfig", "damageDealtMultiplier": 0.5}"""),
        ("gas", """{"$type": "PersistentAreaDamageConfig", "presentation": "look"}"""),
        ("medics", """{"$type": "PersistentAreaHealingConfig", "presentation": "look"}"""),
        ("smoke", """{"$type": "PersistentAreaUnitEffectConfig", "effect": "slowed", "presentation": "look"}"""),
        ("smoke_for_power", """{"$type": "PersistentAreaUnitEffectConfig", "effect": "slowed", "presentation": "look", "durationFromPower": true}"""),
        ("spawn_gas", """{"$type": "SpawnPersistentAreaDamagePayloadConfig", "area": "gas"}"""),
        ("gas_shell", """{"$type": "CombatImpactConfig", "payloads": ["spawn_gas"]}"""));

    public static PersistentAreaDamageConfig Gas => Database.Get<PersistentAreaDamageConfig>("gas");

    public static PersistentAreaHealingConfig Medics => Database.Get<PersistentAreaHealingConfig>("medics");

    public static PersistentAreaUnitEffectConfig Smoke => Database.Get<PersistentAreaUnitEffectConfig>("smoke");

    /// <summary>
    /// Differs from Smoke only in taking its duration from the power of the impact that spawns it.
    /// </summary>
    public static PersistentAreaUnitEffectConfig SmokeForPower => Database.Get<PersistentAreaUnitEffectConfig>("smoke_for_power");

    public static UnitEffectConfig Slowed => Database.Get<UnitEffectConfig>("slowed");

    /// <summary>A skill impact of the left side landing at <paramref name="position"/>.</summary>
    public static CombatImpactContext Impact(Vector3 position, float basePower = 50f, BattleSide side = BattleSide.LeftPlayer) =>
        new(new DamageSourceSnapshot(side), null, position, position, 1f, 0f, basePower);
}
