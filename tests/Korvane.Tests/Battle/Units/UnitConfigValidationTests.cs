/*
 * Pins down how the JSON of a unit becomes a UnitConfig: which values stand when a member is left
 * out, which combinations are refused, and which fault is reported when there are several. Most
 * tests start from a valid unit supplied by UnitTestContent, change a few members, load the result
 * and inspect either the unit or the failure. Two tests build a UnitConfig with new instead, and
 * so see it before any file or check has touched it. Validation messages name the unit by its
 * asset name, 'test_unit', and not by its id, which is 'test'.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Audio;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Units;

namespace Korvane.Tests.Battle.Units;

public sealed class UnitConfigValidationTests
{
    /// <summary>
    /// The unit is built without a file, so these are the values a member keeps when the JSON
    /// leaves it out. The defaults alone do not make a loadable unit: the appearance, engagement
    /// profile, delivery and impact start as null and the attack sound as None, and validation
    /// refuses each of these until a file fills it in.
    /// </summary>
    [Fact]
    public void A_fresh_unit_has_the_documented_defaults()
    {
        var unit = new UnitConfig();

        Assert.Equal(100f, unit.MaxHealth);
        Assert.Equal(10f, unit.Damage);
        Assert.Equal(2f, unit.AttackRange);
        Assert.Equal(1, unit.ShotsBeforeReload);
        Assert.Equal(1f, unit.AttackCooldown);
        Assert.Equal("shot", unit.PrimaryAttackEvent);
        // Null is a different case from empty: validation refuses a null collection but accepts
        // one without channels, so a unit with just its primary attack needs the list to start out
        // empty.
        Assert.NotNull(unit.AdditionalAttackChannels);
        Assert.Empty(unit.AdditionalAttackChannels);
        Assert.Equal(CombatLayer.Ground, unit.CombatLayer);
        Assert.Equal(CombatLayerMask.All, unit.AttackTargetLayers);
        Assert.Equal(DamageTypeMultipliers.Standard, unit.DamageMultipliers);
        Assert.Equal(SoundId.None, unit.AttackSound);
        Assert.Equal(SoundId.None, unit.HitSound);
        Assert.Equal(SoundId.None, unit.MovementLoopSound);
        Assert.Equal(SoundLoopChannel.Engine, unit.MovementLoopChannel);
        Assert.Equal(TrenchInteraction.Occupy, unit.TrenchInteraction);
        Assert.Equal(BattlefieldInteractionMask.All, unit.BattlefieldInteractions);
        // Zero fits the Ground default above. A file that changes the layer to Air and leaves the
        // altitude out is refused, because an air unit needs an altitude above zero.
        Assert.Equal(0f, unit.FlightAltitude);
        Assert.Equal(1f, unit.MovementSpeed);
        Assert.Equal(0.2f, unit.TargetRefreshInterval);
        Assert.Null(unit.Appearance);
        Assert.Null(unit.EngagementProfile);
        Assert.Null(unit.AttackDelivery);
        Assert.Null(unit.AttackImpact);
        Assert.Null(unit.ShotTracePresentation);
        Assert.Null(unit.Aura);
    }

    [Fact]
    public void A_unit_with_only_the_required_members_loads_with_the_defaults_and_its_appearance_class()
    {
        var unit = UnitTestContent.LoadUnit(UnitTestContent.ValidUnit());

        Assert.Equal("test", unit.Id);
        // The class is read through the appearance, so this also shows that the load has resolved
        // the appearance reference.
        Assert.Equal(UnitClass.Sniper, unit.UnitClass);
        Assert.Equal(DamageTypeMultipliers.Standard, unit.DamageMultipliers);
        Assert.Equal(CombatLayerMask.All, unit.AttackTargetLayers);
        Assert.Equal(100f, unit.MaxHealth);
    }

    [Fact]
    public void Damage_multipliers_left_out_of_the_file_stay_one()
    {
        // The JSON names two of the four multipliers. The expected value lists them as kinetic,
        // explosive, fire, toxic, so the absent first two must come out as 1 while fire takes 0.5
        // and toxic its written 0. An absent member and an explicit zero must not be confused.
        var unit = UnitTestContent.LoadUnit("""{"damageMultipliers": {"fire": 0.5, "toxic": 0}}""");

        Assert.Equal(new DamageTypeMultipliers(1f, 1f, 0.5f, 0f), unit.DamageMultipliers);
        Assert.Equal(1f, unit.DamageMultipliers.GetMultiplier(DamageType.Kinetic));
    }

    /// <summary>
    /// These rows sit just inside the limits that the failing rows cross. A ground unit may have
    /// altitude 0 while an air unit passes from 0.01 up, and a damage multiplier may be 0 because
    /// the check refuses negative ones. The channel event 'Shot' differs from the primary 'shot' by
    /// case and is no duplicate. Zero health and zero shots pass too, since the ranges of the stats
    /// are checked when the runtime stats are built and not here.
    /// </summary>
    [Theory]
    [InlineData("""{"combatLayer": "Ground", "flightAltitude": 0}""")]
    [InlineData("""{"combatLayer": "Air", "flightAltitude": 0.01}""")]
    [InlineData("""{"damageMultipliers": {"kinetic": 0, "explosive": 0, "fire": 0, "toxic": 0}}""")]
    [InlineData("""{"attackTargetLayers": "Air"}""")]
    [InlineData("""{"shotTracePresentation": "test_shot_trace", "aura": "test_aura", "hitSound": "TankHit"}""")]
    [InlineData("""{"maxHealth": 0, "shotsBeforeReload": 0}""")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "Shot", "attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""")]
    [InlineData("""{"attackDelivery": "test_bomb_delivery", "attackTargetLayers": "Ground"}""")]
    public void Valid_variations_pass(string overrides)
    {
        var unit = UnitTestContent.LoadUnit(overrides);

        // There is nothing to assert: the row passes when neither the load nor this direct call
        // throws.
        unit.Validate();
    }

    /// <summary>
    /// Validation stops at the first fault, so each row expects one message. Rows with two faults
    /// fix the order of the checks: with an empty id and no appearance the id is reported, and with
    /// target layers None on an air unit without altitude the layers are reported. A bomber on the
    /// Air layer without altitude gets the bomb message, so that check runs before the altitude
    /// check. The bomb rule also covers additional channels, as the row with the 'bomb' event
    /// shows. Moving a check in the code can therefore break rows whose own rule has not changed.
    /// </summary>
    [Theory]
    // Required members, in the order they are checked.
    [InlineData("""{"id": null}""", "UnitConfig 'test_unit' requires a non-empty id.")]
    [InlineData("""{"id": ""}""", "UnitConfig 'test_unit' requires a non-empty id.")]
    [InlineData("""{"id": " \t"}""", "UnitConfig 'test_unit' requires a non-empty id.")]
    [InlineData("""{"appearance": null}""", "UnitConfig 'test_unit' requires an appearance config.")]
    [InlineData("""{"attackImpact": null}""", "UnitConfig 'test_unit' requires an attack impact config.")]
    [InlineData("""{"engagementProfile": null}""", "UnitConfig 'test_unit' requires an engagement profile.")]
    [InlineData("""{"attackDelivery": null}""", "UnitConfig 'test_unit' requires an attack delivery config.")]
    [InlineData("""{"id": "", "appearance": null}""", "UnitConfig 'test_unit' requires a non-empty id.")]
    [InlineData("""{"appearance": null, "attackImpact": null}""", "UnitConfig 'test_unit' requires an appearance config.")]
    [InlineData("""{"attackImpact": null, "engagementProfile": null, "attackDelivery": null}""", "UnitConfig 'test_unit' requires an attack impact config.")]
    [InlineData("""{"engagementProfile": null, "attackDelivery": null}""", "UnitConfig 'test_unit' requires an engagement profile.")]
    // Attack channels.
    [InlineData("""{"primaryAttackEvent": null}""", "UnitConfig 'test_unit' requires a primary attack animation event.")]
    [InlineData("""{"primaryAttackEvent": "  "}""", "UnitConfig 'test_unit' requires a primary attack animation event.")]
    [InlineData("""{"additionalAttackChannels": null}""", "UnitConfig 'test_unit' requires an additional attack channel collection.")]
    [InlineData("""{"additionalAttackChannels": [null]}""", "UnitConfig 'test_unit' contains a null additional attack channel.")]
    [InlineData("""{"additionalAttackChannels": [{"attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' contains an attack channel without an animation event.")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": " ", "attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' contains an attack channel without an animation event.")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "mg", "damageMultiplier": 0, "attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' attack channel 'mg' requires a positive damage multiplier.")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "mg", "damageMultiplier": -1, "attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' attack channel 'mg' requires a positive damage multiplier.")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "mg", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' attack channel 'mg' requires delivery and impact configs.")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "mg", "attackDelivery": "test_delivery", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' attack channel 'mg' requires delivery and impact configs.")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "mg", "attackDelivery": "test_delivery", "attackImpact": "test_impact"}]}""", "UnitConfig 'test_unit' attack channel 'mg' requires an attack sound.")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "shot", "attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' contains duplicate attack animation event 'shot'.")]
    [InlineData("""{"primaryAttackEvent": "cannon", "additionalAttackChannels": [{"animationEvent": "mg", "attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}, {"animationEvent": "mg", "attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' contains duplicate attack animation event 'mg'.")]
    // A broken channel is reported before the duplicate that follows it, and before a broken channel after it.
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "shot", "attackDelivery": "test_delivery", "attackImpact": "test_impact"}, null]}""", "UnitConfig 'test_unit' attack channel 'shot' requires an attack sound.")]
    [InlineData("""{"additionalAttackChannels": [{"animationEvent": "shot", "attackDelivery": "test_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}, null]}""", "UnitConfig 'test_unit' contains duplicate attack animation event 'shot'.")]
    // The rest, in order.
    [InlineData("""{"damageMultipliers": {"kinetic": 1, "explosive": 1, "fire": -0.5, "toxic": 1}}""", "UnitConfig 'test_unit' contains a negative damage type multiplier.")]
    [InlineData("""{"damageMultipliers": {"toxic": -1}}""", "UnitConfig 'test_unit' contains a negative damage type multiplier.")]
    [InlineData("""{"attackTargetLayers": "None"}""", "UnitConfig 'test_unit' requires at least one attack target layer.")]
    // Bombs fall onto their target's height, so a bomber can never hit an air unit.
    [InlineData("""{"attackDelivery": "test_bomb_delivery"}""", "UnitConfig 'test_unit' drops bombs and cannot target air units; remove Air from its attack target layers.")]
    [InlineData("""{"attackDelivery": "test_bomb_delivery", "attackTargetLayers": "Air"}""", "UnitConfig 'test_unit' drops bombs and cannot target air units; remove Air from its attack target layers.")]
    [InlineData("""{"attackTargetLayers": "Ground, Air", "additionalAttackChannels": [{"animationEvent": "bomb", "attackDelivery": "test_bomb_delivery", "attackImpact": "test_impact", "attackSound": "MachineGun"}]}""", "UnitConfig 'test_unit' drops bombs and cannot target air units; remove Air from its attack target layers.")]
    [InlineData("""{"attackDelivery": "test_bomb_delivery", "combatLayer": "Air"}""", "UnitConfig 'test_unit' drops bombs and cannot target air units; remove Air from its attack target layers.")]
    [InlineData("""{"combatLayer": "Air"}""", "UnitConfig 'test_unit' requires a positive flight altitude for an air unit.")]
    [InlineData("""{"combatLayer": "Air", "flightAltitude": -2}""", "UnitConfig 'test_unit' requires a positive flight altitude for an air unit.")]
    [InlineData("""{"attackSound": "None"}""", "UnitConfig 'test_unit' requires an attack sound.")]
    [InlineData("""{"primaryAttackEvent": "", "damageMultipliers": {"kinetic": -1}}""", "UnitConfig 'test_unit' requires a primary attack animation event.")]
    [InlineData("""{"damageMultipliers": {"kinetic": -1}, "attackTargetLayers": "None"}""", "UnitConfig 'test_unit' contains a negative damage type multiplier.")]
    [InlineData("""{"attackTargetLayers": "None", "combatLayer": "Air"}""", "UnitConfig 'test_unit' requires at least one attack target layer.")]
    [InlineData("""{"combatLayer": "Air", "attackSound": "None"}""", "UnitConfig 'test_unit' requires a positive flight altitude for an air unit.")]
    public void A_misconfigured_unit_fails_to_load_with_the_exact_message(string overrides, string expectedMessage)
    {
        // This step just prepares the JSON; the checks run when LoadFailure tries to load it.
        var unit = UnitTestContent.UnitWith(overrides);

        // The failure carries the bare validation message. The file prefix is added at the level
        // of the whole load, which the next test covers.
        var failure = UnitTestContent.LoadFailure(unit);

        Assert.Equal(expectedMessage, failure.Message);
    }

    [Fact]
    public void A_failing_unit_reports_its_file_in_the_load_error()
    {
        // Goes through the asset load itself, which wraps the validation failure in an
        // AssetLoadException and puts the path of the file in front of the message.
        var failure = Assert.Throws<Korvane.Engine.Assets.AssetLoadException>(() => UnitTestContent.Load(UnitTestContent.UnitWith("""{"attackSound": "None"}""")));

        // One fault must give exactly one line. A second entry, such as the same fault reported
        // twice, would fail here even if the text were right.
        Assert.Equal("units/test_unit.json: UnitConfig 'test_unit' requires an attack sound.", Assert.Single(failure.Errors));
    }

    [Fact]
    public void Channel_events_are_compared_case_sensitively()
    {
        var json = UnitTestContent.ValidUnit();
        // 'mg' and 'MG' differ from each other by case alone, and so does 'Shot' from the primary
        // event 'shot'. A comparison that ignored case would find two duplicates here. A JSON node
        // can have one parent, so each channel in the array has to be a node of its own.
        json["additionalAttackChannels"] = new JsonArray(UnitTestContent.Channel("mg"), UnitTestContent.Channel("MG"), UnitTestContent.Channel("Shot"));
        var unit = UnitTestContent.LoadUnit(json);

        // Throws if it finds a duplicate among the primary and the additional events, so reaching
        // the next line is already half of the proof. The count then shows that no channel was
        // merged or dropped; the primary attack is not part of it.
        unit.ValidateAttackChannels();
        Assert.Equal(3, unit.AdditionalAttackChannels!.Count);
    }

    [Fact]
    public void The_class_of_a_unit_without_an_appearance_is_a_clear_error()
    {
        var unit = new UnitConfig();

        // Reading the property throws rather than handing back some default class, which could
        // pass unnoticed for a real one.
        var failure = Assert.Throws<InvalidOperationException>(() => unit.UnitClass);

        // The wording matches the one validation uses for a missing appearance. The name between
        // the quotes is empty because this unit was never loaded from a file that could give it
        // one.
        Assert.Equal("UnitConfig '' requires an appearance config.", failure.Message);
    }

    /// <summary>
    /// A misspelled member must stop the load; if it were ignored, the unit would quietly keep the
    /// default of the member that was meant.
    /// </summary>
    [Fact]
    public void Unknown_members_are_rejected()
    {
        var failure = Assert.Throws<Korvane.Engine.Assets.AssetLoadException>(() => UnitTestContent.Load(UnitTestContent.UnitWith("""{"armour": 3}""")));

        // Looks for the member's name alone, so the rest of the message may be reworded without
        // breaking this test.
        Assert.Contains("armour", Assert.Single(failure.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void The_muzzle_offset_of_an_additional_channel_is_read_as_a_vector()
    {
        var channel = UnitTestContent.Channel("mg");
        // The vector is written as an object with x, y and z. The three values differ, so swapped
        // axes would show, and a float holds each of them exactly, so the comparison needs no
        // tolerance.
        channel["shotTraceOriginOffset"] = JsonNode.Parse("""{"x": 1.5, "y": 2, "z": -0.25}""");
        var json = UnitTestContent.ValidUnit();
        json["additionalAttackChannels"] = new JsonArray(channel);
        var unit = UnitTestContent.LoadUnit(json);

        Assert.Equal(new Vector3(1.5f, 2f, -0.25f), unit.AdditionalAttackChannels![0]!.ShotTraceOriginOffset);
    }
}
