using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Audio;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Engine.Assets;
using Korvane.Meta.Cards;
using Korvane.Utils;

namespace Korvane.Battle.Skills;

/// <summary>
/// A skill card. Every skill is shots that land after a delay, scattered over a disc; what a shot
/// does lies in its impact's payloads. It has no validation of its own: the skill system checks it
/// when it enters a loadout.
/// </summary>
[AssetType("ArtillerySkillConfig")]
public sealed class ArtillerySkillConfig : Asset
{
    [JsonInclude]
    private string? id;

    [JsonInclude]
    private string? displayName;

    /// <summary>Sprite name in the sprite catalog.</summary>
    [JsonInclude]
    private string? icon;

    /// <summary>Sprite name of the circle shown under the finger while aiming.</summary>
    [JsonInclude]
    private string? targetingIndicator;

    [JsonInclude]
    private float cooldown;

    [JsonInclude]
    private int energyCost;

    [JsonInclude]
    private SkillTargetMode targetMode;

    [JsonInclude]
    private float targetingRadius;

    [JsonInclude]
    private DamageType targetDamageType;

    [JsonInclude]
    private CombatLayerMask targetLayers;

    [JsonInclude]
    private float initialDelay;

    [JsonInclude]
    private int shotCount;

    [JsonInclude]
    private float shotInterval;

    [JsonInclude]
    private float scatterRadius;

    [JsonInclude]
    private float baseDamage;

    [JsonInclude]
    private SkillPowerKind powerKind;

    [JsonInclude]
    private AssetRef<CombatImpactConfig> impact;

    [JsonInclude]
    private AssetRef<AttackDeliveryConfig> delivery;

    [JsonInclude]
    [JsonConverter(typeof(Vector3JsonConverter))]
    private Vector3 deliveryOriginOffset;

    [JsonInclude]
    private SoundId castSound;

    [JsonInclude]
    private CardProgressionSettings progression;

    public ArtillerySkillConfig()
    {
        id = null;
        displayName = null;
        icon = null;
        targetingIndicator = null;
        cooldown = 10f;
        energyCost = 4;
        targetMode = SkillTargetMode.Enemies;
        targetingRadius = 1f;
        targetDamageType = DamageType.Explosive;
        targetLayers = CombatLayerMask.Ground;
        initialDelay = 0.75f;
        shotCount = 1;
        shotInterval = 0f;
        scatterRadius = 0f;
        baseDamage = 50f;
        powerKind = SkillPowerKind.Damage;
        impact = AssetRef<CombatImpactConfig>.None;
        delivery = AssetRef<AttackDeliveryConfig>.None;
        deliveryOriginOffset = Vector3.Zero;
        castSound = SoundId.Artillery;
        progression = new CardProgressionSettings();
    }

    /// <summary>The card's key in saves, loadouts and the catalog; compared ordinally.</summary>
    public string? Id => id;

    public string? DisplayName => displayName;

    public string? Icon => icon;

    public string? TargetingIndicator => targetingIndicator;

    public float Cooldown => cooldown;

    public int EnergyCost => energyCost;

    public SkillTargetMode TargetMode => targetMode;

    public float TargetingRadius => targetingRadius;

    public DamageType TargetDamageType => targetDamageType;

    public CombatLayerMask TargetLayers => targetLayers;

    public float InitialDelay => initialDelay;

    public int ShotCount => shotCount;

    public float ShotInterval => shotInterval;

    public float ScatterRadius => scatterRadius;

    public float BaseDamage => baseDamage;

    public SkillPowerKind PowerKind => powerKind;

    public CombatImpactConfig? Impact => impact.HasValue ? impact.Value : null;

    /// <summary>None: each shot's impact happens at its landing point when its delay runs out.</summary>
    public AttackDeliveryConfig? Delivery => delivery.HasValue ? delivery.Value : null;

    public Vector3 DeliveryOriginOffset => deliveryOriginOffset;

    public SoundId CastSound => castSound;

    public CardProgressionSettings Progression => progression;

    /// <summary>The skill's power at <paramref name="cardLevel"/>: used for casts and shown on the cards.</summary>
    public float GetBaseDamage(int cardLevel) => baseDamage * progression.GetStatMultiplier(cardLevel);
}
