using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Audio;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;
using Korvane.Utils;

namespace Korvane.Battle.Units;

/// <summary>
/// One kind of unit: identity and looks, base stats, how it finds and attacks targets, what it can
/// hit and how it is hurt, its aura, its sounds and how it treats trenches and the wagon.
/// </summary>
[AssetType("UnitConfig")]
public sealed class UnitConfig : Asset
{
    /// <summary>The event the soldier and drone views report for every shot.</summary>
    public const string DefaultPrimaryAttackEvent = "shot";

    [JsonInclude]
    private string? id;

    [JsonInclude]
    private string? displayName;

    /// <summary>Name of the card and menu picture.</summary>
    [JsonInclude]
    private string? preview;

    /// <summary>Name of the unit's object template, which the deployment system instantiates.</summary>
    [JsonInclude]
    private string? prefab;

    [JsonInclude]
    private AssetRef<UnitPresentationConfig> appearance;

    [JsonInclude]
    private float maxHealth;

    [JsonInclude]
    private float damage;

    [JsonInclude]
    private float attackRange;

    [JsonInclude]
    private int shotsBeforeReload;

    [JsonInclude]
    private float attackCooldown;

    [JsonInclude]
    private string? primaryAttackEvent;

    [JsonInclude]
    private AssetRef<UnitEngagementConfig> engagementProfile;

    [JsonInclude]
    private AssetRef<AttackDeliveryConfig> attackDelivery;

    [JsonInclude]
    private AssetRef<CombatImpactConfig> attackImpact;

    [JsonInclude]
    private AssetRef<ShotTracePresentationConfig> shotTracePresentation;

    [JsonInclude]
    private UnitAttackChannelConfig?[]? additionalAttackChannels;

    [JsonInclude]
    private CombatLayer combatLayer;

    [JsonInclude]
    private CombatLayerMask attackTargetLayers;

    [JsonInclude]
    private DamageTypeMultipliers damageMultipliers;

    [JsonInclude]
    private AssetRef<UnitAuraConfig> aura;

    [JsonInclude]
    private SoundId attackSound;

    [JsonInclude]
    private SoundId hitSound;

    [JsonInclude]
    private SoundId movementLoopSound;

    [JsonInclude]
    private SoundLoopChannel movementLoopChannel;

    [JsonInclude]
    private TrenchInteraction trenchInteraction;

    [JsonInclude]
    private BattlefieldInteractionMask battlefieldInteractions;

    [JsonInclude]
    private float flightAltitude;

    [JsonInclude]
    private float movementSpeed;

    [JsonInclude]
    private float targetRefreshInterval;

    public UnitConfig()
    {
        id = null;
        displayName = null;
        preview = null;
        prefab = null;
        appearance = AssetRef<UnitPresentationConfig>.None;
        maxHealth = 100f;
        damage = 10f;
        attackRange = 2f;
        shotsBeforeReload = 1;
        attackCooldown = 1f;
        primaryAttackEvent = DefaultPrimaryAttackEvent;
        engagementProfile = AssetRef<UnitEngagementConfig>.None;
        attackDelivery = AssetRef<AttackDeliveryConfig>.None;
        attackImpact = AssetRef<CombatImpactConfig>.None;
        shotTracePresentation = AssetRef<ShotTracePresentationConfig>.None;
        additionalAttackChannels = Array.Empty<UnitAttackChannelConfig?>();
        combatLayer = CombatLayer.Ground;
        attackTargetLayers = CombatLayerMask.All;
        damageMultipliers = DamageTypeMultipliers.Standard;
        aura = AssetRef<UnitAuraConfig>.None;
        attackSound = SoundId.None;
        hitSound = SoundId.None;
        movementLoopSound = SoundId.None;
        movementLoopChannel = SoundLoopChannel.Engine;
        trenchInteraction = TrenchInteraction.Occupy;
        battlefieldInteractions = BattlefieldInteractionMask.All;
        flightAltitude = 0f;
        movementSpeed = 1f;
        targetRefreshInterval = 0.2f;
    }

    public string? Id => id;

    public string? DisplayName => displayName;

    public string? Preview => preview;

    public string? Prefab => prefab;

    public UnitPresentationConfig? Appearance => ValueOf(appearance);

    public float MaxHealth => maxHealth;

    public float Damage => damage;

    public float AttackRange => attackRange;

    public int ShotsBeforeReload => shotsBeforeReload;

    public float AttackCooldown => attackCooldown;

    public string? PrimaryAttackEvent => primaryAttackEvent;

    public UnitEngagementConfig? EngagementProfile => ValueOf(engagementProfile);

    public AttackDeliveryConfig? AttackDelivery => ValueOf(attackDelivery);

    public CombatImpactConfig? AttackImpact => ValueOf(attackImpact);

    public ShotTracePresentationConfig? ShotTracePresentation => ValueOf(shotTracePresentation);

    /// <summary>Further weapons, each bound to its own animation event; null only in a broken asset.</summary>
    public IReadOnlyList<UnitAttackChannelConfig?>? AdditionalAttackChannels => additionalAttackChannels;

    public CombatLayer CombatLayer => combatLayer;

    public CombatLayerMask AttackTargetLayers => attackTargetLayers;

    public DamageTypeMultipliers DamageMultipliers => damageMultipliers;

    public UnitAuraConfig? Aura => ValueOf(aura);

    public SoundId AttackSound => attackSound;

    public SoundId HitSound => hitSound;

    public SoundId MovementLoopSound => movementLoopSound;

    public SoundLoopChannel MovementLoopChannel => movementLoopChannel;

    public TrenchInteraction TrenchInteraction => trenchInteraction;

    public BattlefieldInteractionMask BattlefieldInteractions => battlefieldInteractions;

    /// <summary>Height above the spawn point at which the unit is placed.</summary>
    public float FlightAltitude => flightAltitude;

    public float MovementSpeed => movementSpeed;

    public float TargetRefreshInterval => targetRefreshInterval;

    /// <summary>The appearance's class; the views use it, the simulation never branches on it.</summary>
    public UnitClass UnitClass => RequireAppearance().UnitClass;

    private string Owner => "UnitConfig '" + Name + "'";

    /// <summary>The stats before any card or upgrade scaling; invalid base values fail here.</summary>
    public UnitRuntimeStats BuildBaseRuntimeStats() =>
        new(maxHealth, damage, attackRange, shotsBeforeReload, attackCooldown, movementSpeed, targetRefreshInterval);

    /// <summary>The weapon behind a shot event: the primary channel first, then the additional ones in order.</summary>
    public bool TryResolveAttackChannel(string animationEvent, out UnitAttackChannel channel)
    {
        if (string.Equals(animationEvent, primaryAttackEvent, StringComparison.Ordinal))
        {
            // Equal to the event asked for, so that is the primary event's name.
            channel = new UnitAttackChannel(
                animationEvent,
                1f,
                attackDelivery.Value,
                attackImpact.Value,
                ValueOf(shotTracePresentation),
                attackSound,
                RequireAppearance().ShotTraceOriginOffset);
            return true;
        }

        if (additionalAttackChannels is not null)
        {
            foreach (var additional in additionalAttackChannels)
            {
                if (additional is not null && string.Equals(animationEvent, additional.AnimationEvent, StringComparison.Ordinal))
                {
                    channel = additional.BuildRuntimeChannel();
                    return true;
                }
            }
        }

        channel = default;
        return false;
    }

    public UnitAttackChannel ResolveAttackChannel(string animationEvent) =>
        TryResolveAttackChannel(animationEvent, out var channel)
            ? channel
            : throw new InvalidOperationException(Owner + " has no attack channel for animation event '" + animationEvent + "'.");

    /// <summary>Checked when the content loads and again when a unit of this kind initialises.</summary>
    public override void Validate()
    {
        if (string.IsNullOrWhiteSpace(id))
        {
            throw Invalid("' requires a non-empty id.");
        }

        if (!appearance.HasValue)
        {
            throw Invalid("' requires an appearance config.");
        }

        if (!attackImpact.HasValue)
        {
            throw Invalid("' requires an attack impact config.");
        }

        if (!engagementProfile.HasValue)
        {
            throw Invalid("' requires an engagement profile.");
        }

        if (!attackDelivery.HasValue)
        {
            throw Invalid("' requires an attack delivery config.");
        }

        ValueOf(shotTracePresentation)?.Validate();
        ValidateAttackChannels();
        ValueOf(aura)?.Validate();
        damageMultipliers.Validate(Owner);

        if (attackTargetLayers == CombatLayerMask.None)
        {
            throw Invalid("' requires at least one attack target layer.");
        }

        // A bomb falls from above onto its target's height, so an air target can never be below it.
        if (attackTargetLayers.Contains(CombatLayer.Air) && HasBombDropDelivery())
        {
            throw Invalid("' drops bombs and cannot target air units; remove Air from its attack target layers.");
        }

        if (combatLayer == CombatLayer.Air && !(flightAltitude > 0f))
        {
            throw Invalid("' requires a positive flight altitude for an air unit.");
        }

        if (attackSound == SoundId.None)
        {
            throw Invalid("' requires an attack sound.");
        }
    }

    /// <summary>
    /// What a deployment and the unit's view would check later: every base stat (named, since the
    /// stats' own error names one parameter whatever is wrong), a prefab to deploy, and the rules
    /// of the view its appearance picks.
    /// </summary>
    public override void ValidateBeforeUse()
    {
        RequirePositiveStat(nameof(maxHealth), maxHealth);
        RequirePositiveStat(nameof(damage), damage);
        RequirePositiveStat(nameof(attackRange), attackRange);
        RequirePositiveStat(nameof(shotsBeforeReload), shotsBeforeReload);
        RequireStat(nameof(attackCooldown), attackCooldown, attackCooldown >= 0f, "Attack cooldown cannot be negative.");
        RequirePositiveStat(nameof(movementSpeed), movementSpeed);
        RequirePositiveStat(nameof(targetRefreshInterval), targetRefreshInterval);

        // The stats' own rule has the last word, should it ever ask more than the checks above.
        _ = BuildBaseRuntimeStats();

        if (string.IsNullOrWhiteSpace(prefab))
        {
            throw Invalid("' requires a unit prefab.");
        }

        switch (appearance.Value)
        {
            case UnitAppearanceConfig soldier when soldier.HasPayloadSlot && shotsBeforeReload != 1:
                throw new InvalidOperationException("UnitAppearanceConfig '" + soldier.Name + "' uses a carried payload and requires exactly one shot before reload.");
            case TankAppearanceConfig tank:
                ValidateTankContract(tank);
                break;
            case DroneAppearanceConfig when combatLayer != CombatLayer.Air
                || trenchInteraction != TrenchInteraction.PassThrough
                || battlefieldInteractions != BattlefieldInteractionMask.None:
                throw Invalid("' contains an invalid drone gameplay contract.");
        }
    }

    /// <summary>Every animation event names one weapon: the primary event and the additional ones are distinct.</summary>
    public void ValidateAttackChannels()
    {
        if (string.IsNullOrWhiteSpace(primaryAttackEvent))
        {
            throw new InvalidOperationException(Owner + " requires a primary attack animation event.");
        }

        if (additionalAttackChannels is null)
        {
            throw new InvalidOperationException(Owner + " requires an additional attack channel collection.");
        }

        var events = new HashSet<string>(StringComparer.Ordinal) { primaryAttackEvent };
        foreach (var channel in additionalAttackChannels)
        {
            if (channel is null)
            {
                throw new InvalidOperationException(Owner + " contains a null additional attack channel.");
            }

            if (!events.Add(channel.Validate(Owner)))
            {
                throw new InvalidOperationException(Owner + " contains duplicate attack animation event '" + channel.AnimationEvent + "'.");
            }
        }
    }

    /// <summary>Whether the primary weapon or any additional one drops bombs; the channels are already validated.</summary>
    private bool HasBombDropDelivery()
    {
        if (attackDelivery.Value is BombDropAttackDeliveryConfig)
        {
            return true;
        }

        foreach (var additional in additionalAttackChannels ?? [])
        {
            if (additional is not null && additional.BuildRuntimeChannel().AttackDelivery is BombDropAttackDeliveryConfig)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A tank passes through trenches, and its attack animation fires at least one of its weapons.</summary>
    private void ValidateTankContract(TankAppearanceConfig tank)
    {
        if (tank.UnitClass != UnitClass.Tank || trenchInteraction != TrenchInteraction.PassThrough)
        {
            throw Invalid("' contains an invalid tank gameplay contract.");
        }

        // A reference that does not resolve is the appearance's own error.
        var attack = tank.AttackAnimation?.AnimationName is { } animationName ? tank.SkeletonDataAsset?.FindAnimation(animationName) : null;
        if (attack is not null && !attack.Timelines.OfType<EventTimeline>().SelectMany(static t => t.Events).Any(e => TryResolveAttackChannel(e.Name, out _)))
        {
            throw new InvalidOperationException("Tank attack animation '" + attack.Name + "' must contain at least one configured attack event.");
        }
    }

    private void RequirePositiveStat(string stat, float value) =>
        RequireStat(stat, value, value > 0f, UnitRuntimeStats.InvalidStatsMessage);

    /// <summary>A value read as infinity or NaN passes no comparison that means anything, so it fails first.</summary>
    private void RequireStat(string stat, float value, bool valid, string rule)
    {
        var finite = float.IsFinite(value);
        if (finite && valid)
        {
            return;
        }

        throw Invalid("' stat '" + stat + "' is " + value.ToString(CultureInfo.InvariantCulture) + ". " + (finite ? rule : "Unit stats must be finite numbers."));
    }

    private static T? ValueOf<T>(AssetRef<T> reference)
        where T : Asset => reference.HasValue ? reference.Value : null;

    private UnitPresentationConfig RequireAppearance() =>
        ValueOf(appearance) ?? throw Invalid("' requires an appearance config.");

    private InvalidOperationException Invalid(string suffix) => new("UnitConfig '" + Name + suffix);
}

/// <summary>A further weapon of a unit, fired by its own animation event.</summary>
public sealed class UnitAttackChannelConfig
{
    [JsonInclude]
    private string? animationEvent;

    [JsonInclude]
    private float damageMultiplier;

    [JsonInclude]
    private AssetRef<AttackDeliveryConfig> attackDelivery;

    [JsonInclude]
    private AssetRef<CombatImpactConfig> attackImpact;

    [JsonInclude]
    private AssetRef<ShotTracePresentationConfig> shotTracePresentation;

    [JsonInclude]
    private SoundId attackSound;

    [JsonInclude]
    [JsonConverter(typeof(Vector3JsonConverter))]
    private Vector3 shotTraceOriginOffset;

    public UnitAttackChannelConfig()
    {
        animationEvent = null;
        damageMultiplier = 1f;
        attackDelivery = AssetRef<AttackDeliveryConfig>.None;
        attackImpact = AssetRef<CombatImpactConfig>.None;
        shotTracePresentation = AssetRef<ShotTracePresentationConfig>.None;
        attackSound = SoundId.None;
        shotTraceOriginOffset = Vector3.Zero;
    }

    public string? AnimationEvent => animationEvent;

    /// <summary>Factor on the unit's effective damage for this weapon's shots.</summary>
    public float DamageMultiplier => damageMultiplier;

    public SoundId AttackSound => attackSound;

    public Vector3 ShotTraceOriginOffset => shotTraceOriginOffset;

    public UnitAttackChannel BuildRuntimeChannel() => new(
        animationEvent ?? throw new InvalidOperationException("An attack channel without an animation event cannot fire."),
        damageMultiplier,
        attackDelivery.Value,
        attackImpact.Value,
        shotTracePresentation.HasValue ? shotTracePresentation.Value : null,
        attackSound,
        shotTraceOriginOffset);

    /// <summary><paramref name="owner"/> starts every message, naming the unit asset; returns the channel's animation event.</summary>
    public string Validate(string owner)
    {
        if (string.IsNullOrWhiteSpace(animationEvent))
        {
            throw new InvalidOperationException(owner + " contains an attack channel without an animation event.");
        }

        var channel = owner + " attack channel '" + animationEvent + "'";
        if (!(damageMultiplier > 0f))
        {
            throw new InvalidOperationException(channel + " requires a positive damage multiplier.");
        }

        if (!attackDelivery.HasValue || !attackImpact.HasValue)
        {
            throw new InvalidOperationException(channel + " requires delivery and impact configs.");
        }

        if (attackSound == SoundId.None)
        {
            throw new InvalidOperationException(channel + " requires an attack sound.");
        }

        if (shotTracePresentation.HasValue)
        {
            shotTracePresentation.Value.Validate();
        }

        return animationEvent;
    }
}

/// <summary>The resolved, immutable description of the weapon behind one shot.</summary>
public readonly struct UnitAttackChannel
{
    public UnitAttackChannel(
        string animationEvent,
        float damageMultiplier,
        AttackDeliveryConfig attackDelivery,
        CombatImpactConfig attackImpact,
        ShotTracePresentationConfig? shotTracePresentation,
        SoundId attackSound,
        Vector3 shotTraceOriginOffset)
    {
        AnimationEvent = animationEvent;
        DamageMultiplier = damageMultiplier;
        AttackDelivery = attackDelivery;
        AttackImpact = attackImpact;
        ShotTracePresentation = shotTracePresentation;
        AttackSound = attackSound;
        ShotTraceOriginOffset = shotTraceOriginOffset;
    }

    public string AnimationEvent { get; }

    public float DamageMultiplier { get; }

    public AttackDeliveryConfig AttackDelivery { get; }

    public CombatImpactConfig AttackImpact { get; }

    public ShotTracePresentationConfig? ShotTracePresentation { get; }

    public SoundId AttackSound { get; }

    /// <summary>Muzzle offset from the unit's position, for a unit facing +x.</summary>
    public Vector3 ShotTraceOriginOffset { get; }

    /// <summary>Where the shot leaves the unit; the offset's x is mirrored for a unit facing -x.</summary>
    public Vector3 GetShotTraceOriginPosition(Vector3 unitPosition, float forwardDirection) => new(
        unitPosition.X + ShotTraceOriginOffset.X * forwardDirection,
        unitPosition.Y + ShotTraceOriginOffset.Y,
        unitPosition.Z + ShotTraceOriginOffset.Z);
}
