/*
 * Holds the data for the scripted first battle and refuses to hand it out half configured. Values
 * arrive through JSON into private fields, and read-only properties expose them, with unset asset
 * references showing as null. Validate checks the asset's own contents: cards, gas skill, numbers
 * and texts. ValidateBeforeUse then checks the player's cards against the tutorial map, which
 * needs the asset database. BuildPlayerLoadout runs Validate itself before it turns the cards and
 * levels into a loadout, so it throws rather than return a partial one.
 */
using System.Text.Json.Serialization;
using Korvane.Battle;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Battle.Maps;
using Korvane.Engine.Assets;
using Korvane.Meta.Cards;

namespace Korvane.Meta.Tutorial;

/// <summary>The scripted first battle: the player's fixed loadout, the enemy defenders, the timings and the instruction texts.</summary>
[AssetType("FirstBattleTutorialConfig")]
[RequiredAsset(ShippedAssetName)]
public sealed class FirstBattleTutorialConfig : Asset
{
    /// <summary>The scripted first battle the battle scene plays.</summary>
    public const string ShippedAssetName = "first_battle_tutorial";

    /// <summary>
    /// JsonInclude is what lets the serializer reach these private fields. No explicit JSON name is
    /// given, so the key comes from the field name, and renaming a field stops existing data from
    /// reaching it.
    /// </summary>
    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig> riflemanCard;

    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig> sniperCard;

    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig> tankCard;

    /// <summary>
    /// One level shared by the rifleman, sniper and tank in the loadout; it must be above zero.
    /// </summary>
    [JsonInclude]
    private int playerCardLevel;

    [JsonInclude]
    private AssetRef<ArtillerySkillConfig> gasSkill;

    [JsonInclude]
    private int gasSkillLevel;

    /// <summary>
    /// Zero is accepted here, unlike the other numbers, which must be strictly positive.
    /// </summary>
    [JsonInclude]
    private float delayAfterGasCast;

    [JsonInclude]
    private AssetRef<UnitDeploymentCardConfig> enemyRiflemanCard;

    [JsonInclude]
    private int enemySquadCount;

    [JsonInclude]
    private float cameraFocusDuration;

    /// <summary>
    /// At the default of 0.6 paths per second, one path takes about 1.67 seconds.
    /// </summary>
    [JsonInclude]
    private float pointerMoveSpeed;

    [JsonInclude]
    private string? swipeInstruction;

    [JsonInclude]
    private string? riflemanInstruction;

    [JsonInclude]
    private string? gasInstruction;

    [JsonInclude]
    private string? tankInstruction;

    [JsonInclude]
    private string? reinforcementsInstruction;

    [JsonInclude]
    private string? attackInstruction;

    [JsonInclude]
    private string? frontlineAttackInstruction;

    public FirstBattleTutorialConfig()
    {
        // The asset references start empty, so an instance built only from these defaults fails
        // Validate. The numbers and texts below already satisfy it and stay in force for any key
        // the JSON leaves out.
        riflemanCard = AssetRef<UnitDeploymentCardConfig>.None;
        sniperCard = AssetRef<UnitDeploymentCardConfig>.None;
        tankCard = AssetRef<UnitDeploymentCardConfig>.None;
        playerCardLevel = 1;
        gasSkill = AssetRef<ArtillerySkillConfig>.None;
        gasSkillLevel = 1;
        delayAfterGasCast = 3f;
        enemyRiflemanCard = AssetRef<UnitDeploymentCardConfig>.None;
        enemySquadCount = 2;
        cameraFocusDuration = 0.6f;
        pointerMoveSpeed = 0.6f;
        swipeInstruction = "Swipe To Move";
        riflemanInstruction = "Deploy Riflemen";
        gasInstruction = "Drag Gas Attack onto the trench";
        tankInstruction = "Deploy a Tank";
        reinforcementsInstruction = "Deploy Riflemen";
        attackInstruction = "Send your units into the attack";
        frontlineAttackInstruction = "Tap Attack to send your units forward";
    }

    public UnitDeploymentCardConfig? RiflemanCard => ValueOf(riflemanCard);

    public UnitDeploymentCardConfig? SniperCard => ValueOf(sniperCard);

    public UnitDeploymentCardConfig? TankCard => ValueOf(tankCard);

    public float DelayAfterGasCast => delayAfterGasCast;

    public UnitDeploymentCardConfig? EnemyRiflemanCard => ValueOf(enemyRiflemanCard);

    public int EnemySquadCount => enemySquadCount;

    public float CameraFocusDuration => cameraFocusDuration;

    /// <summary>Paths per second of the pointer hand.</summary>
    public float PointerMoveSpeed => pointerMoveSpeed;

    public string? SwipeInstruction => swipeInstruction;

    public string? RiflemanInstruction => riflemanInstruction;

    public string? GasInstruction => gasInstruction;

    public string? TankInstruction => tankInstruction;

    public string? ReinforcementsInstruction => reinforcementsInstruction;

    public string? AttackInstruction => attackInstruction;

    public string? FrontlineAttackInstruction => frontlineAttackInstruction;

    public ArtillerySkillConfig? GasSkill => ValueOf(gasSkill);

    /// <summary>The tutorial's human loadout: rifleman, sniper and tank at the player card level, and the gas skill.</summary>
    public BattleSideLoadout BuildPlayerLoadout()
    {
        // Validation runs on each call, so bad data surfaces here as an exception even if the
        // caller never validated the asset.
        Validate();
        var (rifleman, sniper, tank) = PlayerCards();
        // PlayerCards has already rejected a missing gas skill, so the throw mainly turns the
        // nullable property into a value the loadout entry can take.
        var gas = GasSkill ?? throw Invalid("' requires all cards.");
        return new BattleSideLoadout(
            new[]
            {
                new UnitCardLoadoutEntry(rifleman, playerCardLevel),
                new UnitCardLoadoutEntry(sniper, playerCardLevel),
                new UnitCardLoadoutEntry(tank, playerCardLevel),
            },
            new[] { new SkillCardLoadoutEntry(gas, gasSkillLevel) });
    }

    public override void Validate()
    {
        // Called only for its exceptions; the returned cards are dropped. It goes first, so a
        // missing card is reported ahead of a bad number or text.
        PlayerCards();

        // Written as the ranges that work, so a value that is not a number fails too.
        var numbersValid = playerCardLevel > 0
            && gasSkillLevel > 0
            && delayAfterGasCast >= 0f
            && enemySquadCount > 0
            && cameraFocusDuration > 0f
            && pointerMoveSpeed > 0f;
        if (!numbersValid)
        {
            throw Invalid("' contains invalid numeric values.");
        }

        string?[] texts =
        {
            swipeInstruction, riflemanInstruction, gasInstruction, tankInstruction,
            reinforcementsInstruction, attackInstruction, frontlineAttackInstruction,
        };
        // Null, empty and blank texts all fail, and a single one is enough to reject the asset.
        if (texts.Any(string.IsNullOrWhiteSpace))
        {
            throw Invalid("' requires all instruction texts.");
        }
    }

    /// <summary>
    /// The tutorial battle deals the player's loadout on the tutorial map, so its cards must be
    /// payable with that map's energy and fit the spawn points of either side the player may hold.
    /// </summary>
    public override void ValidateBeforeUse(AssetDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var map = content.Get<BattleMapConfig>(BattleMapConfig.TutorialMapName);
        // This applies the presence and duplicate rules again but not the number and text checks,
        // which belong to Validate alone.
        var (rifleman, sniper, tank) = PlayerCards();
        // Only the player's three cards are checked against the map; the enemy's rifleman card is
        // left out.
        var dealt = new[] { rifleman, sniper, tank };
        var owner = "FirstBattleTutorialConfig '" + Name + "'";
        DealtCardRules.RequireAffordable(owner, dealt, DealtCardRules.EnergyOf(map, content));
        DealtCardRules.RequireRoom(owner, dealt, map, BattleSide.LeftPlayer);
        DealtCardRules.RequireRoom(owner, dealt, map, BattleSide.RightPlayer);
    }

    /// <summary>The player's three cards, each present and none twice; the enemy's card must be present too.</summary>
    private (UnitDeploymentCardConfig Rifleman, UnitDeploymentCardConfig Sniper, UnitDeploymentCardConfig Tank) PlayerCards()
    {
        // The patterns both test for null and bind non-null locals, so the tuple needs no further
        // checks. The gas skill is required here too, though it is not part of the result.
        if (RiflemanCard is not { } rifleman || SniperCard is not { } sniper || TankCard is not { } tank || EnemyRiflemanCard is null || GasSkill is null)
        {
            throw Invalid("' requires all cards.");
        }

        // Compares asset instances rather than contents. The enemy card takes no part, so it may
        // be the same asset as the player's rifleman card.
        if (ReferenceEquals(rifleman, sniper) || ReferenceEquals(rifleman, tank) || ReferenceEquals(sniper, tank))
        {
            throw Invalid("' contains duplicate player cards.");
        }

        return (rifleman, sniper, tank);
    }

    /// <summary>
    /// Tests HasValue before reading Value, so an unset reference becomes null and the decision to
    /// fail stays with PlayerCards.
    /// </summary>
    private static T? ValueOf<T>(AssetRef<T> reference)
        where T : Asset => reference.HasValue ? reference.Value : null;

    /// <summary>
    /// The tail must start with the quote that closes the name: "' requires all cards." yields
    /// "FirstBattleTutorialConfig 'first_battle_tutorial' requires all cards." for an asset of that
    /// name.
    /// </summary>
    private InvalidOperationException Invalid(string tail) => new("FirstBattleTutorialConfig '" + Name + tail);
}
