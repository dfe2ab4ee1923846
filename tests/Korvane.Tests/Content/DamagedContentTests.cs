/*
 * Runs each case against a temporary copy of the shipped JSON: ContentCopy copies the files, its
 * methods edit, add or delete one, and Load must then succeed or throw an AssetLoadException with
 * the expected lines. The cases sit in static tables that the theories read by name. Most damages
 * are text replacements, so the tables depend on the spelling and spacing of the shipped files.
 * Changes have to be made before Load, which reads the folder as it stands at that moment. Each
 * test owns its copy and deletes it at the end, so no test sees the damage of another.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Content;

/// <summary>
/// Copies of the shipped content with one file damaged fail to load the way the game loads its
/// content, with one line naming the file at fault and what is wrong, so nothing that a battle
/// would trip over gets past start-up.
/// </summary>
public sealed class DamagedContentTests
{
    /// <summary>
    /// Paths are relative to the content root and use forward slashes. They serve twice: to find
    /// the file in the copy, and as the prefix expected in the error lines, so their form must
    /// match the one the load reports.
    /// </summary>
    private const string Rifleman = "battle/units/rifleman.json";
    private const string RiflemanCard = "battle/cards/card_rifleman.json";
    private const string RiflemanLook = "battle/units/appearances/appearance_rifleman.json";
    /// <summary>
    /// Faults in this rig are expected under the appearance that uses it, not under the rig:
    /// renaming its death animation, for example, is reported for RiflemanLook.
    /// </summary>
    private const string RiflemanRig = "skeletons/rifleman_skeleton.json";
    private const string SniperCard = "battle/cards/card_sniper.json";
    /// <summary>
    /// A fault that arises from a card together with its surroundings is reported here even when
    /// the card file was the one damaged, as with a card that costs 11 where a side holds 10
    /// energy.
    /// </summary>
    private const string Deck = "battle/decks/deck_default.json";
    private const string RifleImpact = "battle/units/impacts/impact_rifle_bullet.json";
    /// <summary>
    /// Shares cards with the default deck, so damage to a shared card or to the standard energy is
    /// expected under both files.
    /// </summary>
    private const string Tutorial = "tutorial/first_battle_tutorial.json";
    private const string Sounds = "sounds/sound_catalog.json";
    /// <summary>Ends a find that stands for a member's number, whatever the shipped value.</summary>
    private const string AnyNumber = " #";

    /// <summary>
    /// The text of the shot key exactly as it stands in the rifleman's rig, spaces included. It has
    /// to occur there once; if the rig's key is moved or written differently, the cases built on it
    /// stop at the check in Damage.
    /// </summary>
    private const string RifleShotKey = """{"time": 0.06, "name": "shot"}""";

    /// <summary>The case, the file damaged, the text replaced in it and its replacement (null deletes the file), the file reported and the message.</summary>
    public static TheoryData<string, string, string, string?, string, string> Damages => new()
    {
        // Cards, checked as a battle checks them when it deals a hand.
        { "card without a unit", RiflemanCard, "\"unit\": \"rifleman\"", "\"unit\": null", RiflemanCard, "UnitDeploymentCardConfig 'card_rifleman' requires a unit." },
        { "negative energy cost", SniperCard, "\"energyCost\":" + AnyNumber, "\"energyCost\": -2", SniperCard, "UnitDeploymentCardConfig 'card_sniper' requires a positive energy cost, not -2." },
        { "empty squad", SniperCard, "\"unitCount\": 1", "\"unitCount\": 0", SniperCard, "UnitDeploymentCardConfig 'card_sniper' requires a positive unit count, not 0." },
        { "blank card id", SniperCard, "\"id\": \"sniper\"", "\"id\": \" \"", SniperCard, "UnitDeploymentCardConfig 'card_sniper' requires a non-empty id." },
        { "card of a unit without a preview", "battle/units/sniper.json", "\"preview\": \"sniper\"", "\"preview\": null", SniperCard, "UnitDeploymentCardConfig 'card_sniper' requires a unit preview." },
        { "stat growth that turns negative", RiflemanCard, "\"statIncreasePerLevel\":" + AnyNumber, "\"statIncreasePerLevel\": -0.2", RiflemanCard, "at level 10; a stat multiplier must be positive at every level." },
        { "no level to start at", RiflemanCard, "\"maximumCardLevel\": 10", "\"maximumCardLevel\": 0", RiflemanCard, "UnitDeploymentCardConfig 'card_rifleman' requires card levels from 1 up to its maximum, but its initial level is 1 and its maximum 0." },

        // The deck the battle scene deals from.
        { "duplicate card in the deck", Deck, "\"card_rifleman\",", "\"card_rifleman\", \"card_rifleman\",", Deck, "BattleDeckConfig 'deck_default' contains duplicate card 'rifleman'." },
        { "two deck cards with one id", SniperCard, "\"id\": \"sniper\"", "\"id\": \"rifleman\"", Deck, "BattleDeckConfig 'deck_default' contains duplicate card 'rifleman'." },
        { "empty deck entry", Deck, "\"card_sniper\"", "null", Deck, "BattleDeckConfig 'deck_default' card at index 1 is invalid." },
        { "deck too small for a hand", Deck, "\"card_sniper\",\n    \"card_tank\",\n    \"card_officer\",\n    \"card_machine_gunner\",\n    \"card_flamethrower\"", "\"card_sniper\"", Deck, "BattleDeckConfig 'deck_default' requires at least 3 cards to provide a full hand." },
        { "deck card that costs more than a side can hold", "battle/cards/card_officer.json", "\"energyCost\":" + AnyNumber, "\"energyCost\": 11", Deck, "BattleDeckConfig 'deck_default' card 'officer' costs 11 energy, more than the 10 of BattleEnergyConfig 'energy_standard'." },
        { "deck squad larger than a side's spawn points", "battle/cards/card_machine_gunner.json", "\"unitCount\": 2", "\"unitCount\": 6", Deck, "BattleDeckConfig 'deck_default' card 'machine_gunner' deploys 6 units, more than the 5 spawn points of the LeftPlayer side of BattleMapConfig 'map_arena_1'." },
        { "missing default deck", Deck, "{", null, "deck_default.json", "the game asks for the BattleDeckConfig 'deck_default' by name, but no content file 'deck_default.json' holds it." },

        // Unit stats, each named, as a deployment would build them.
        { "negative health", Rifleman, "\"maxHealth\":" + AnyNumber, "\"maxHealth\": -100", Rifleman, "UnitConfig 'rifleman' stat 'maxHealth' is -100. All unit runtime stats must be greater than zero." },
        { "speed that reads as infinity", Rifleman, "\"movementSpeed\":" + AnyNumber, "\"movementSpeed\": 1e400", Rifleman, "UnitConfig 'rifleman' stat 'movementSpeed' is Infinity. Unit stats must be finite numbers." },
        { "no damage and no cooldown", Rifleman, "\"damage\":" + AnyNumber, "\"damage\": 0", Rifleman, "UnitConfig 'rifleman' stat 'damage' is 0. All unit runtime stats must be greater than zero." },
        { "negative cooldown", Rifleman, "\"attackCooldown\":" + AnyNumber, "\"attackCooldown\": -1", Rifleman, "UnitConfig 'rifleman' stat 'attackCooldown' is -1. Attack cooldown cannot be negative." },
        { "empty magazine", Rifleman, "\"shotsBeforeReload\":" + AnyNumber, "\"shotsBeforeReload\": 0", Rifleman, "UnitConfig 'rifleman' stat 'shotsBeforeReload' is 0. All unit runtime stats must be greater than zero." },
        { "unit without a prefab", Rifleman, "\"prefab\": \"rifleman\"", "\"prefab\": null", Rifleman, "UnitConfig 'rifleman' requires a unit prefab." },

        // What each unit's view requires when it starts or first attacks.
        { "tank that occupies trenches", "battle/units/tank.json", "\"trenchInteraction\": \"PassThrough\"", "\"trenchInteraction\": \"Occupy\"", "battle/units/tank.json", "UnitConfig 'tank' contains an invalid tank gameplay contract." },
        { "tank attack that fires no weapon", "skeletons/tank_skeleton.json", """{"time": 0.06, "name": "shot"}, {"time": 0.6, "name": "machinegun"}, {"time": 0.8, "name": "machinegun"}, {"time": 1, "name": "machinegun"}""", """{"time": 0.06, "name": "horn"}""", "battle/units/tank.json", "Tank attack animation 'attacks/shoot-tank' must contain at least one configured attack event." },
        { "tank skin missing from its rig", "battle/units/appearances/appearance_tank.json", "\"leftSideSkin\": \"blue\"", "\"leftSideSkin\": \"green\"", "battle/units/appearances/appearance_tank.json", "Tank skeleton does not contain required side skin 'green'." },
        { "bomber that aims at aircraft", "battle/units/zeppelin.json", "\"attackTargetLayers\": \"Ground\"", "\"attackTargetLayers\": \"All\"", "battle/units/zeppelin.json", "UnitConfig 'zeppelin' drops bombs and cannot target air units; remove Air from its attack target layers." },
        { "drone on the ground", "battle/units/bomb_drone.json", "\"combatLayer\": \"Air\"", "\"combatLayer\": \"Ground\"", "battle/units/bomb_drone.json", "UnitConfig 'bomb_drone' contains an invalid drone gameplay contract." },
        { "drone bomb slot missing from its rig", "battle/units/appearances/appearance_bomb_drone.json", "\"payloadSlot\": \"bomb\"", "\"payloadSlot\": \"bomb-bay\"", "battle/units/appearances/appearance_bomb_drone.json", "Drone skeleton does not contain payload slot 'bomb-bay'." },
        { "drone animation its rig lacks", "battle/units/appearances/appearance_bomb_drone.json", "\"payloadSlot\": \"bomb\"", "\"payloadSlot\": \"bomb\", \"idleAnimation\": \"hover\"", "battle/units/appearances/appearance_bomb_drone.json", "Drone skeleton does not contain required idle animation 'hover'." },
        { "drone animation without a name", "battle/units/appearances/appearance_bomb_drone.json", "\"payloadSlot\": \"bomb\"", "\"payloadSlot\": \"bomb\", \"deathAnimation\": \" \"", "battle/units/appearances/appearance_bomb_drone.json", "Drone appearance requires a non-empty death animation name." },
        { "drone attack without a shoot key", "skeletons/machinegun_drone_skeleton.json", "\"name\": \"shoot\"}, {\"time\": 0.2, \"name\": \"shoot\"}, {\"time\": 0.35, \"name\": \"shoot\"", "\"name\": \"shot\"}, {\"time\": 0.2, \"name\": \"shot\"}, {\"time\": 0.35, \"name\": \"shot\"", "battle/units/appearances/appearance_machinegun_drone.json", "Drone attack animation 'attack' must contain at least one 'shoot' event." },
        { "grenadier with two grenades in hand", "battle/units/grenadier.json", "\"shotsBeforeReload\": 1", "\"shotsBeforeReload\": 2", "battle/units/grenadier.json", "UnitAppearanceConfig 'appearance_grenadier' uses a carried payload and requires exactly one shot before reload." },
        { "soldier without a rig", RiflemanLook, "\"skeletonDataAsset\": \"rifleman_skeleton\",\n  \"shotTraceOriginOffset\"", "\"shotTraceOriginOffset\"", RiflemanLook, "UnitAppearanceConfig 'appearance_rifleman' requires a skeleton data asset." },
        { "soldier skin missing from its rig", RiflemanLook, "\"weaponSkin\": \"weapon/rifle\"", "\"weaponSkin\": \"weapon/bayonet\"", RiflemanLook, "Required weapon skin 'weapon/bayonet' was not found in skeleton 'rifleman_skeleton'." },
        { "soldier attack missing from its rig", RiflemanLook, "\"animationName\": \"attacks/shoot-rifle\"", "\"animationName\": \"attacks/shoot-musket\"", RiflemanLook, "UnitAppearanceConfig 'appearance_rifleman' animation reference AttackAnimation names no animation of skeleton 'rifleman_skeleton': 'attacks/shoot-musket'." },
        { "soldier rig without a death", RiflemanRig, "\"name\": \"movement/death\"", "\"name\": \"movement/fall\"", RiflemanLook, "UnitAppearanceConfig 'appearance_rifleman' animation reference deathAnimation names no animation of skeleton 'rifleman_skeleton': 'movement/death'." },
        { "soldier attack without a shot key", RiflemanRig, RifleShotKey, """{"time": 0.06, "name": "bang"}""", RiflemanLook, "Animation 'attacks/shoot-rifle' must contain at least one 'shot' event." },
        { "soldier shot key after the reload began", RiflemanRig, RifleShotKey, """{"time": 0.75, "name": "shot"}""", RiflemanLook, "UnitAppearanceConfig 'appearance_rifleman': rig 'rifleman_skeleton' animation 'attacks/shoot-rifle' has a 'shot' key at 0.75 s, where the reload 'reload/reload-rifle' may already have begun (it mixes in over the attack's last 0.1 s, from 0.7 s, and a key in the frame it begins in comes after it); every 'shot' key must come by 0.683 s." },

        // Impacts, payloads and deliveries, checked as each hit checks them.
        { "impact without payloads", RifleImpact, "\"payload_bullet\"", "", RifleImpact, "CombatImpactConfig 'impact_rifle_bullet' requires at least one payload." },
        { "impact with an empty payload", RifleImpact, "\"payload_bullet\"", "\"payload_bullet\", null", RifleImpact, "CombatImpactConfig 'impact_rifle_bullet' contains a missing payload reference." },
        { "direct hit that does no damage", "battle/units/payloads/payload_bullet.json", "\"damageMultiplier\": 1", "\"damageMultiplier\": 0", "battle/units/payloads/payload_bullet.json", "DirectDamagePayloadConfig 'payload_bullet' requires a positive damage multiplier." },
        { "blast without a radius", "battle/units/payloads/payload_grenade_blast.json", "\"radius\":" + AnyNumber, "\"radius\": 0", "battle/units/payloads/payload_grenade_blast.json", "AreaDamagePayloadConfig 'payload_grenade_blast' requires a positive radius and damage multiplier." },
        { "blast that heals", "battle/units/payloads/payload_grenade_blast.json", "\"damageMultiplier\": 1", "\"damageMultiplier\": -1", "battle/units/payloads/payload_grenade_blast.json", "AreaDamagePayloadConfig 'payload_grenade_blast' requires a positive radius and damage multiplier." },
        { "flame without width", "battle/units/payloads/payload_flame_jet.json", "\"halfWidth\":" + AnyNumber, "\"halfWidth\": 0", "battle/units/payloads/payload_flame_jet.json", "ForwardAreaDamagePayloadConfig 'payload_flame_jet' contains invalid values." },
        { "flame that does no damage", "battle/units/payloads/payload_flame_jet.json", "\"damageMultiplier\": 1", "\"damageMultiplier\": 0", "battle/units/payloads/payload_flame_jet.json", "ForwardAreaDamagePayloadConfig 'payload_flame_jet' contains invalid values." },
        { "bullet that does not fly", "battle/units/delivery/delivery_sniper_round.json", "\"flightSpeed\":" + AnyNumber, "\"flightSpeed\": 0", "battle/units/delivery/delivery_sniper_round.json", "SimulatedLinearAttackDeliveryConfig 'delivery_sniper_round' contains invalid values." },

        // The arenas, checked as the progression service checks them when the game starts.
        { "arenas out of trophy order", "meta/arenas/arena_3.json", "\"requiredTrophies\": 700", "\"requiredTrophies\": 200", "meta/player_progression.json", "Arenas must be ordered by strictly increasing trophy requirements." },
        { "arena without its reward", "meta/arenas/arena_2.json", "\"arenaReward\": {\n    \"type\": \"Coins\",\n    \"amount\": 150\n  }", "\"arenaReward\": null", "meta/player_progression.json", "Arena list slot 1 requires an arena reward." },

        // The sound catalog, checked as the sound manager checks it when it registers the sounds.
        { "sound catalog with an empty entry", Sounds, "{\n      \"id\": \"FlameLoop\",", "null,\n    {\n      \"id\": \"FlameLoop\",", Sounds, "SoundCatalog 'sound_catalog' contains a null entry at index 34." },
        { "sound that is no sound", Sounds, "\"id\": \"Coin\"", "\"id\": \"None\"", Sounds, "SoundCatalog 'sound_catalog' cannot contain None." },
        { "sound defined twice", Sounds, "\"id\": \"Coin\"", "\"id\": \"AlertBonus\"", Sounds, "SoundCatalog 'sound_catalog' contains duplicate sound 'AlertBonus'." },
        { "sound with an empty clip", Sounds, "\"id\": \"Coin\",\n      \"clips\": [", "\"id\": \"Coin\",\n      \"clips\": [\n        null,", Sounds, "Sound 'Coin' contains a null clip at index 0." },
    };

    /// <summary>
    /// The soldier view queues the reload to start 0.1 s before the end of the last attack play: a
    /// rifle play lasts 0.8 s, so its reload begins at 0.7 s, and a key must be raised a frame
    /// (1/60 s) before that. Melee has no reload to begin.
    /// </summary>
    public static TheoryData<string, string, bool> ShotKeys => new()
    {
        { RiflemanRig, """{"time": 0.68, "name": "shot"}""", true },
        { RiflemanRig, """{"time": 0.69, "name": "shot"}""", false },
        { RiflemanRig, """{"time": 0.7, "name": "shot"}""", false },
        { RiflemanRig, """{"time": 0.8, "name": "shot"}""", false },
        { RiflemanRig, """{"time": 0.06, "name": "shot"}, {"time": 0.72, "name": "shot"}""", false },
        { RiflemanRig, """{"time": 0.06, "name": "shot"}, {"time": 0.75, "name": "cheer"}""", true },
        { "skeletons/melee_skeleton.json", """{"time": 0.7, "name": "shot"}""", true },
    };

    /// <summary>
    /// Assets the game fetches by a fixed name, each with its class. Other files name several of
    /// them too, so their loss is reported there as well.
    /// </summary>
    public static TheoryData<string, string> NamedAssets => new()
    {
        { "battle/maps/map_tutorial.json", "BattleMapConfig" },
        { "battle/maps/backgrounds/background_tutorial.json", "BattleBackgroundConfig" },
        { "battle/energy_standard.json", "BattleEnergyConfig" },
        { "battle/match_standard.json", "BattleMatchConfig" },
        { "battle/battle_experiment.json", "BattleExperimentConfig" },
        { "battle/trenches/trench_standard.json", "TrenchConfig" },
        { "battle/trenches/effect_trench_cover.json", "UnitEffectConfig" },
        { "battle/trenches/effect_trench_light_cover.json", "UnitEffectConfig" },
        { "battle/units/auras/effect_officer_command.json", "UnitEffectConfig" },
        { "tutorial/first_battle_tutorial.json", "FirstBattleTutorialConfig" },
        { "meta/player_progression.json", "PlayerProgressionConfig" },
        { "sounds/sound_catalog.json", "SoundCatalog" },
    };

    /// <summary>Catalog edits that take more than a replaced text: an edit of the sound list and the message it must fail with.</summary>
    public static TheoryData<string, string> CatalogEdits => new()
    {
        { "no sounds", "SoundCatalog 'sound_catalog' requires sound definitions." },
        { "one sound left out", "SoundCatalog 'sound_catalog' is missing sound 'FlameLoop'." },
        { "a sound without clips", "Sound 'Coin' requires at least one clip." },
    };

    /// <summary>
    /// One-file damages that break both the deck and the tutorial loadout, which share cards: the
    /// file, the text replaced, its replacement, and each line the load must report, in order.
    /// </summary>
    public static TheoryData<string, string, string, string[]> SharedDamages => new()
    {
        {
            "battle/energy_standard.json", "\"maximumEnergy\": 10", "\"maximumEnergy\": 5",
            new[]
            {
                Deck + ": BattleDeckConfig 'deck_default' card 'tank' costs 6 energy, more than the 5 of BattleEnergyConfig 'energy_standard'.",
                Tutorial + ": FirstBattleTutorialConfig 'first_battle_tutorial' card 'tank' costs 6 energy, more than the 5 of BattleEnergyConfig 'energy_standard'.",
            }
        },
        {
            RiflemanCard, "\"unitCount\": 3", "\"unitCount\": 6",
            new[]
            {
                Deck + ": BattleDeckConfig 'deck_default' card 'rifleman' deploys 6 units, more than the 5 spawn points of the LeftPlayer side of BattleMapConfig 'map_arena_1'.",
                Tutorial + ": FirstBattleTutorialConfig 'first_battle_tutorial' card 'rifleman' deploys 6 units, more than the 5 spawn points of the LeftPlayer side of BattleMapConfig 'map_tutorial'.",
            }
        },
    };

    /// <summary>
    /// The first argument takes no part in the check; it labels the case in the failure message.
    /// The file damaged and the file reported are separate arguments because a fault often surfaces
    /// in an asset that refers to the damaged one: a unit that loses its preview is reported under
    /// its card.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_fails_the_content_load_naming_the_file(string damage, string file, string find, string? replacement, string reportedFile, string message)
    {
        // The using declaration deletes the folder when the test ends, also when an assertion
        // fails.
        using var copy = new ContentCopy();
        copy.Damage(file, find, replacement);

        // Throws wants exactly this exception type. A different exception that escaped from a
        // check during the load would fail the case, so this also requires faults to be gathered
        // as error lines.
        var failure = Assert.Throws<AssetLoadException>(copy.Load);

        // The file is named once; an asset that lists the broken one (the card catalog) may add its own line.
        var error = Assert.Single(failure.Errors, error => error.StartsWith(reportedFile + ": ", StringComparison.Ordinal));
        // The message is matched as a part of the line, so a row may give just the telling end of
        // a long one, as the row about falling stat growth does. For the deleted deck the expected
        // prefix is the bare file name, since no file is left whose path could be given.
        Assert.True(
            error.StartsWith(reportedFile + ": ", StringComparison.Ordinal) && error.Contains(message, StringComparison.Ordinal),
            $"{damage}: expected '{reportedFile}: ...{message}', got: {error}");
    }

    /// <summary>
    /// The rifle's limit is 0.7 - 1/60 = 0.683 s, so the key at 0.68 loads and the one at 0.69
    /// fails although it lies before 0.7. Every 'shot' key counts: one at 0.72 fails the rig even
    /// with another at 0.06, while a 'cheer' key at 0.75 does no harm. The melee rig may have its
    /// key at 0.7 because no reload follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShotKeys))]
    public void Shot_keys_of_a_soldier_attack_must_come_before_its_reload_begins(string rig, string keys, bool loads)
    {
        using var copy = new ContentCopy();
        // Picks the key text that the given rig ships with, since Damage needs the exact text to
        // replace. A row for a third rig would need its own text here.
        var shipped = rig == RiflemanRig ? RifleShotKey : """{"time": 0.28, "name": "shot"}""";
        // The replacement may hold several keys separated by commas, because it lands inside the
        // event list of the animation.
        copy.Damage(rig, shipped, keys);

        if (loads)
        {
            // Returning without an exception is the whole check for these rows.
            copy.Load();
        }
        else
        {
            // One late key must produce one line in total, so this also fails if another asset
            // starts to complain about the same rig.
            var error = Assert.Single(Assert.Throws<AssetLoadException>(copy.Load).Errors);
            // The comparison stops before the time, which differs from row to row. The rifleman's
            // names can be fixed in the text because each row that must fail uses his rig.
            Assert.StartsWith(RiflemanLook + ": UnitAppearanceConfig 'appearance_rifleman': rig 'rifleman_skeleton' animation 'attacks/shoot-rifle' has a 'shot' key at ", error);
        }
    }

    [Theory]
    [MemberData(nameof(NamedAssets))]
    public void Content_without_an_asset_the_game_asks_for_by_name_fails_to_load(string file, string type)
    {
        using var copy = new ContentCopy();
        // A null replacement deletes the file. The text to find is still checked first, so it has
        // to be something that stands in each of these files exactly once, which the type member
        // does.
        copy.Damage(file, "\"$type\"", null);

        var failure = Assert.Throws<AssetLoadException>(copy.Load);

        // Assets are looked up by their file name without folder or extension:
        // 'battle/maps/map_tutorial.json' is asked for as 'map_tutorial'.
        var name = Path.GetFileNameWithoutExtension(file);
        // Compares whole entries, so one line must equal this text in full, but further lines may
        // stand beside it.
        Assert.Contains($"{name}.json: the game asks for the {type} '{name}' by name, but no content file '{name}.json' holds it.", failure.Errors);
    }

    [Theory]
    [MemberData(nameof(CatalogEdits))]
    public void A_sound_catalog_the_sound_manager_would_refuse_fails_the_content_load(string edit, string message)
    {
        using var copy = new ContentCopy();
        // Edits the parsed tree instead of the text, because emptying a list or removing a whole
        // entry is awkward to express as the replacement of one unique piece of text.
        copy.Rewrite(Sounds, catalog =>
        {
            var sounds = catalog["sounds"]!.AsArray();
            // Single also guards the set-up: it throws if the shipped catalog has no 'Coin' entry
            // or more than one. The lookup has to come before the switch, since the first case
            // empties the list.
            var coin = sounds.Single(sound => (string?)sound!["id"] == "Coin")!;
            switch (edit)
            {
                case "no sounds":
                    sounds.Clear();
                    break;
                case "one sound left out":
                    // The inner Single has finished walking the list before Remove changes it, so
                    // the list is not modified during an enumeration.
                    sounds.Remove(sounds.Single(sound => (string?)sound!["id"] == "FlameLoop"));
                    break;
                // Stands for 'a sound without clips'. A new row in CatalogEdits needs a case of
                // its own above, or it would end up here and empty the clips of 'Coin'.
                default:
                    coin["clips"]!.AsArray().Clear();
                    break;
            }
        });

        // The catalog is expected to report its first fault alone, also when the list is empty and
        // each sound could be called missing.
        var error = Assert.Single(Assert.Throws<AssetLoadException>(copy.Load).Errors);
        Assert.Equal(Sounds + ": " + message, error);
    }

    /// <summary>
    /// With the maximum energy lowered from 10 to 5, the tank card at 6 can no longer be paid for,
    /// and with six riflemen a squad outgrows the 5 spawn points. Both loadouts hold these cards,
    /// so one damaged file must give two lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(SharedDamages))]
    public void A_damaged_card_or_energy_fails_every_loadout_dealt_with_it(string file, string find, string replacement, string[] errors)
    {
        using var copy = new ContentCopy();
        copy.Damage(file, find, replacement);

        // Compares the full sequence, so a missing line, an extra one or a changed order fails,
        // with the deck expected before the tutorial.
        Assert.Equal(errors, Assert.Throws<AssetLoadException>(copy.Load).Errors);
    }

    [Fact]
    public void A_map_with_energy_of_its_own_fails_the_deck_whose_cards_it_cannot_pay()
    {
        using var copy = new ContentCopy();
        // The new asset gets its name from the file, 'energy_small', and the map below refers to
        // it by that name. Its maximum of 5 lies just under the 6 that the tank card costs.
        copy.Add("battle/energy_small.json", """{"$type": "BattleEnergyConfig", "maximumEnergy": 5, "initialEnergy": 2}""");
        // The override is added by repeating the found line and appending a member to it, which
        // keeps the JSON valid. The standard energy stays in place, so the failure can come just
        // from this one map.
        copy.Damage("battle/maps/map_arena_2.json", "\"matchConfig\": \"match_standard\",", "\"matchConfig\": \"match_standard\",\n  \"energyConfigOverride\": \"energy_small\",");

        // The tutorial loadout holds the tank card too, but a single line is expected: the small
        // energy belongs to another map and must not be held against the tutorial.
        var error = Assert.Single(Assert.Throws<AssetLoadException>(copy.Load).Errors);
        // The message has to name 'energy_small'; naming 'energy_standard' would mean that the
        // override was not the energy being checked.
        Assert.Equal(Deck + ": BattleDeckConfig 'deck_default' card 'tank' costs 6 energy, more than the 5 of BattleEnergyConfig 'energy_small'.", error);
    }

    /// <summary>The shipped content files, copied to a folder of their own for one test to damage.</summary>
    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// The random part gives each copy a folder of its own, so tests that run at the same time,
        /// or leftovers of an aborted run, do not collide. The folder itself comes into being in
        /// the constructor.
        /// </summary>
        private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-content-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Copies every JSON file below the content root and keeps the folder layout, because both
        /// the paths given to Damage and the paths in the error lines are relative to that root.
        /// The shipped files are just read.
        /// </summary>
        public ContentCopy()
        {
            var shipped = ContentLocator.FindContentRoot();
            foreach (var source in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
            {
                var target = Path.Combine(root, Path.GetRelativePath(shipped, source));
                // Creates missing parent folders as well, the root among them, and does nothing
                // when the folder exists, so it can run for each file.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }
        }

        /// <summary>
        /// Replaces the one occurrence of <paramref name="find"/> in the file, or deletes the file when
        /// <paramref name="replacement"/> is null. A find ending in <see cref="AnyNumber"/> matches
        /// that member whatever number it holds, so a balance change does not move the damage.
        /// </summary>
        public void Damage(string relativePath, string find, string? replacement)
        {
            var path = Path.Combine(root, relativePath);
            // Some finds span several lines and are written with '\n'. Without this step they
            // would not match files checked out with Windows line endings.
            var text = File.ReadAllText(path).ReplaceLineEndings("\n");
            // For a find that ends in the marker, the marker is cut off and a number pattern takes
            // its place: '"energyCost": #' becomes the escaped '"energyCost":' followed by
            // optional white space and a number with optional sign, fraction and exponent. The
            // match covers the member's name too, so the replacement has to repeat it. Other finds
            // are escaped whole, so brackets and dots in them stand for themselves.
            var pattern = find.EndsWith(AnyNumber, StringComparison.Ordinal)
                ? Regex.Escape(find[..^AnyNumber.Length]) + @"\s*-?[0-9][0-9.eE+-]*"
                : Regex.Escape(find);
            var matches = Regex.Matches(text, pattern);
            // With no match the file would stay as shipped, and a case that expects the load to
            // succeed would pass without testing anything. With several it would be unclear which
            // place was meant. The check fails early and names the text, which is the usual sign
            // that the shipped file was reworded.
            Assert.True(matches.Count == 1, $"'{find}' must occur exactly once in {relativePath}.");
            if (replacement is null)
            {
                File.Delete(path);
                return;
            }

            var at = matches[0];
            // Cuts and inserts by position instead of using a regex replacement, in which a '$' in
            // the new text would have a special meaning.
            File.WriteAllText(path, text.Remove(at.Index, at.Length).Insert(at.Index, replacement));
        }

        /// <summary>
        /// Writes the file without creating folders, so its folder must already exist in the copy.
        /// A file of the same name would be overwritten.
        /// </summary>
        public void Add(string relativePath, string json) => File.WriteAllText(Path.Combine(root, relativePath), json);

        /// <summary>Reads the file as JSON, lets <paramref name="edit"/> change it and writes it back.</summary>
        public void Rewrite(string relativePath, Action<JsonObject> edit)
        {
            var path = Path.Combine(root, relativePath);
            // Expects an object at the top level; a file that holds a bare array would throw here.
            var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            edit(json);
            // Writes compact JSON, so the shipped spacing and line breaks are gone afterwards. A
            // Damage call on the same file would have to come before this one, since its finds
            // rely on that layout.
            File.WriteAllText(path, json.ToJsonString());
        }

        /// <summary>
        /// Builds a new registry and reads the whole folder again on each call, so nothing is
        /// carried over from the shared GameContent.Current or from an earlier load.
        /// </summary>
        public AssetDatabase Load() => AssetDatabase.Load(root, GameContent.CreateRegistry());

        /// <summary>
        /// Removes the files along with the folder; without the recursive flag a folder that is not
        /// empty cannot be deleted.
        /// </summary>
        public void Dispose() => Directory.Delete(root, recursive: true);
    }
}
