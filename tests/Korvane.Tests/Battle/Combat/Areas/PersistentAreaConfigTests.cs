/*
 * Covers how persistent areas refuse bad input at three stages: when content loads, when an impact
 * runs and when a system is called directly. It also checks which damage type an impact gets from
 * the areas it spawns. Each test loads its own small content or wires a registry, the damage
 * systems and the area system together by hand, so nothing is shared between tests but the table
 * of invalid areas.
 */
using System.Numerics;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Skills.PersistentAreas;

namespace Korvane.Tests.Battle.Combat.Areas;

public sealed class PersistentAreaConfigTests
{
    /// <summary>
    /// Each row is one asset with one fault, either a value of zero, a presentation without a
    /// visual or a missing reference. The message names the type and the asset but not the faulty
    /// value, so rows of one type expect the same text.
    /// </summary>
    public static TheoryData<string, string> InvalidAreas => new()
    {
        { """{"$type": "PersistentAreaDamageConfig", "radius": 0, "presentation": "look"}""", "PersistentAreaDamageConfig 'bad' contains invalid values." },
        { """{"$type": "PersistentAreaDamageConfig", "tickInterval": 0, "presentation": "look"}""", "PersistentAreaDamageConfig 'bad' contains invalid values." },
        { """{"$type": "PersistentAreaDamageConfig", "damageMultiplierPerTick": 0, "presentation": "look"}""", "PersistentAreaDamageConfig 'bad' contains invalid values." },
        { """{"$type": "PersistentAreaDamageConfig", "presentation": "blank"}""", "PersistentAreaDamageConfig 'bad' contains invalid values." },
        { """{"$type": "PersistentAreaHealingConfig", "duration": 0, "presentation": "look"}""", "PersistentAreaHealingConfig 'bad' contains invalid values." },
        { """{"$type": "PersistentAreaHealingConfig", "healingMultiplierPerTick": 0, "presentation": "look"}""", "PersistentAreaHealingConfig 'bad' contains invalid values." },
        { """{"$type": "PersistentAreaHealingConfig"}""", "PersistentAreaHealingConfig 'bad' contains invalid values." },
        { """{"$type": "PersistentAreaUnitEffectConfig", "refreshInterval": 0, "effect": "slowed", "presentation": "look"}""", "PersistentAreaUnitEffectConfig 'bad' contains invalid values." },
        { """{"$type": "PersistentAreaUnitEffectConfig", "presentation": "look"}""", "PersistentAreaUnitEffectConfig 'bad' contains invalid values." },
    };

    [Theory]
    [MemberData(nameof(InvalidAreas))]
    public void An_unusable_area_is_refused_when_its_content_loads(string json, string message)
    {
        // The helper assets are valid in themselves, so that only the asset named bad can cause
        // the failure. The blank presentation has a sound but no visual prefab, which is what
        // makes the area using it invalid. The exact exception type is left open and only the
        // message is checked.
        var failure = Assert.ThrowsAny<Exception>(() => CombatContent.Load(
            ("look", """{"$type": "PersistentAreaPresentationConfig", "visualPrefab": "cloud"}"""),
            ("blank", """{"$type": "PersistentAreaPresentationConfig", "loopSound": "GasLoop"}"""),
            ("slowed", """{"$type": "UnitEffectConfig", "damageDealtMultiplier": 0.5}"""),
            ("bad", json)));

        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_spawn_payload_without_an_area_fails_when_its_impact_runs()
    {
        // This content loads without complaint: a payload's missing area is found only when the
        // impact is applied.
        var content = CombatContent.Load(
            ("nothing", """{"$type": "SpawnPersistentAreaDamagePayloadConfig"}"""),
            ("dud", """{"$type": "CombatImpactConfig", "payloads": ["nothing"]}"""));
        var registry = new BattleTargetRegistry();
        var areas = new PersistentAreaDamageSystem(registry, new AreaDamageSystem(registry, new DamageSystem()));
        var effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[] { new SpawnPersistentAreaDamagePayloadHandler(areas) });

        var failure = Assert.Throws<InvalidOperationException>(() => effects.Apply(content.Get<CombatImpactConfig>("dud"), AreaContent.Impact(Vector3.Zero)));

        Assert.Equal("SpawnPersistentAreaDamagePayloadConfig 'nothing' requires an area config.", failure.Message);
        // The payload failed before an area was spawned, so no half-started one is left to tick.
        Assert.Equal(0, areas.ActiveCount);
    }

    [Fact]
    public void Missing_arguments_and_negative_steps_are_refused()
    {
        var registry = new BattleTargetRegistry();
        var areaDamage = new AreaDamageSystem(registry, new DamageSystem());
        var areas = new PersistentAreaDamageSystem(registry, areaDamage);

        // The parameter name tells which argument was refused, which the exception type alone
        // would not show. Each call passes one null and keeps its other arguments valid.
        Assert.Equal("targetRegistry", Assert.Throws<ArgumentNullException>(() => new PersistentAreaDamageSystem(null!, areaDamage)).ParamName);
        Assert.Equal("areaDamage", Assert.Throws<ArgumentNullException>(() => new PersistentAreaDamageSystem(registry, null!)).ParamName);
        Assert.Equal("persistentAreas", Assert.Throws<ArgumentNullException>(() => new SpawnPersistentAreaDamagePayloadHandler(null!)).ParamName);
        Assert.Equal("config", Assert.Throws<ArgumentNullException>(() => areas.Spawn(null!, AreaContent.Impact(Vector3.Zero))).ParamName);
        var failure = Assert.Throws<ArgumentOutOfRangeException>("deltaTime", () => areas.Tick(-0.1f));
        // Only the start is compared, because .NET appends the parameter name to the message of an
        // argument exception.
        Assert.StartsWith("Persistent area delta time cannot be negative.", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_gas_area_gives_its_impact_the_toxic_type_and_a_healing_area_gives_none()
    {
        // Three impacts matter here: one with gas alone, one with an explosive blast next to the
        // gas, and one with healing alone. The blast and the gas are each valid, and only their
        // combination is refused.
        var content = CombatContent.Load(
            ("look", """{"$type": "PersistentAreaPresentationConfig", "visualPrefab": "cloud"}"""),
            ("gas", """{"$type": "PersistentAreaDamageConfig", "presentation": "look"}"""),
            ("medics", """{"$type": "PersistentAreaHealingConfig", "presentation": "look"}"""),
            ("spawn_gas", """{"$type": "SpawnPersistentAreaDamagePayloadConfig", "area": "gas"}"""),
            ("spawn_medics", """{"$type": "SpawnPersistentAreaDamagePayloadConfig", "area": "medics"}"""),
            ("blast", """{"$type": "AreaDamagePayloadConfig", "damageType": "Explosive"}"""),
            ("gas_shell", """{"$type": "CombatImpactConfig", "payloads": ["spawn_gas"]}"""),
            ("mixed_shell", """{"$type": "CombatImpactConfig", "payloads": ["blast", "spawn_gas"]}"""),
            ("medic_drop", """{"$type": "CombatImpactConfig", "payloads": ["spawn_medics"]}"""));

        Assert.Equal(Korvane.Battle.Combat.Contracts.DamageType.Toxic, CombatImpactDamageTypeResolver.Resolve(content.Get<CombatImpactConfig>("gas_shell")));
        Assert.Equal(
            "Combat impact 'mixed_shell' contains incompatible damage types 'Explosive' and 'Toxic'.",
            Assert.Throws<InvalidOperationException>(() => CombatImpactDamageTypeResolver.Resolve(content.Get<CombatImpactConfig>("mixed_shell"))).Message);
        // Healing deals no damage, so an impact with nothing else leaves the resolver without a
        // type. It throws in that case and does not return a default.
        Assert.Equal(
            "Combat impact 'medic_drop' does not contain a supported damage payload.",
            Assert.Throws<InvalidOperationException>(() => CombatImpactDamageTypeResolver.Resolve(content.Get<CombatImpactConfig>("medic_drop"))).Message);
    }
}
