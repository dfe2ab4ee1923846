using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>
/// A soldier's appearance: its skeleton, the skins that dress it for each side, the slot of a
/// carried payload, and the animations of its weapon family. The attack animation's "shot" events
/// fire the soldier's weapon.
/// </summary>
[AssetType("UnitAppearanceConfig")]
public sealed class UnitAppearanceConfig : UnitPresentationConfig
{
    // One frame at the 60 frames a second the game runs at.
    private const float FrameStep = 1f / 60f;

    private static readonly (string Role, string Animation)[] MovementAnimations =
    {
        ("idleAnimation", UnitAnimationContract.IdleMovement),
        ("runAnimation", UnitAnimationContract.RunMovement),
        ("jumpAnimation", UnitAnimationContract.JumpMovement),
        ("deathAnimation", UnitAnimationContract.DeathMovement),
    };

    [JsonInclude]
    private string? baseSkin;

    [JsonInclude]
    private string? leftSideSkin;

    [JsonInclude]
    private string? rightSideSkin;

    [JsonInclude]
    private string? weaponSkin;

    [JsonInclude]
    private string[]? accessorySkins;

    [JsonInclude]
    private string? payloadSlot;

    [JsonInclude]
    private UnitAttackAnimation attackAnimationType;

    [JsonInclude]
    private UnitAnimationReference? aimingAnimation;

    [JsonInclude]
    private UnitAnimationReference? attackAnimation;

    [JsonInclude]
    private UnitAnimationReference? reloadAnimation;

    public UnitAppearanceConfig()
    {
        baseSkin = "default";
        leftSideSkin = null;
        rightSideSkin = null;
        weaponSkin = null;
        accessorySkins = Array.Empty<string>();
        payloadSlot = null;
        attackAnimationType = UnitAttackAnimation.Rifle;
        aimingAnimation = null;
        attackAnimation = null;
        reloadAnimation = null;
    }

    /// <summary>The skin with the body.</summary>
    public string? BaseSkin => baseSkin;

    public string? WeaponSkin => weaponSkin;

    /// <summary>Further skins added on top, in order.</summary>
    public IReadOnlyList<string> AccessorySkins => accessorySkins ?? Array.Empty<string>();

    /// <summary>The slot that shows a carried payload (a grenade in the hand); blank means none.</summary>
    public string? PayloadSlot => payloadSlot;

    public bool HasPayloadSlot => !string.IsNullOrWhiteSpace(payloadSlot);

    /// <summary>The weapon family the animations belong to.</summary>
    public UnitAttackAnimation AttackAnimationType => attackAnimationType;

    public UnitAnimationReference? AimingAnimation => aimingAnimation;

    /// <summary>Carries the "shot" events.</summary>
    public UnitAnimationReference? AttackAnimation => attackAnimation;

    public UnitAnimationReference? ReloadAnimation => reloadAnimation;

    public bool HasReloadAnimation => reloadAnimation is not null;

    /// <summary>The uniform and class skin of a side.</summary>
    public string? GetSideSkin(BattleSide side) => side.Pick(leftSideSkin, rightSideSkin);

    /// <summary>What the soldier view needs before it can play this appearance; returns the rig it dresses.</summary>
    public SkeletonData ValidateForView()
    {
        var rig = SkeletonDataAsset ?? throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' requires a skeleton data asset.");

        RequireSkinName(baseSkin, "base skin");
        RequireSkinName(leftSideSkin, "left side skin");
        RequireSkinName(rightSideSkin, "right side skin");
        RequireSkinName(weaponSkin, "weapon skin");
        if (accessorySkins is null)
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' requires an accessory skins collection.");
        }

        foreach (var accessory in accessorySkins)
        {
            RequireSkinName(accessory, "accessory skin");
        }

        if (aimingAnimation is null || attackAnimation is null)
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' requires aiming and attack animation references.");
        }

        // The payload comes back into the hand when the reload starts.
        if (HasPayloadSlot && !HasReloadAnimation)
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' uses a carried payload and requires a reload animation.");
        }

        return rig;
    }

    /// <summary>
    /// What the soldier view and its template would find missing when a unit starts or first
    /// attacks: the skins, the payload slot and the animations in the rig, and "shot" keys in the
    /// attack, none of them as late as the reload's start.
    /// </summary>
    public override void ValidateBeforeUse()
    {
        var rig = ValidateForView();
        RequireSkin(rig, baseSkin, "base");
        RequireSkin(rig, leftSideSkin, "side/class");
        RequireSkin(rig, rightSideSkin, "side/class");
        RequireSkin(rig, weaponSkin, "weapon");
        foreach (var accessory in AccessorySkins)
        {
            RequireSkin(rig, accessory, "accessory");
        }

        if (!string.IsNullOrWhiteSpace(payloadSlot) && rig.FindSlot(payloadSlot) is null)
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' references missing payload slot '" + payloadSlot + "'.");
        }

        // The soldier template takes its movement animations from the rig by the contract's names.
        var owner = "UnitAppearanceConfig '" + Name + "'";
        foreach (var (role, animationName) in MovementAnimations)
        {
            UnitAnimationReference.Resolve(new UnitAnimationReference(rig, animationName), rig, owner, role);
        }

        UnitAnimationReference.Resolve(aimingAnimation, rig, owner, "AimingAnimation");
        var attack = UnitAnimationReference.Resolve(attackAnimation, rig, owner, "AttackAnimation");
        if (attack.CountEvents(UnitAnimationContract.ShotEvent) < 1)
        {
            throw new InvalidOperationException("Animation '" + attack.Name + "' must contain at least one 'shot' event.");
        }

        if (HasReloadAnimation)
        {
            var reload = UnitAnimationReference.Resolve(reloadAnimation, rig, owner, "ReloadAnimation");
            RequireShotsBeforeReload(rig, attack, reload);
        }
    }

    /// <summary>The names were checked non-blank before; a missing one reads as a skin not found.</summary>
    private static void RequireSkin(SkeletonData rig, string? skin, string role)
    {
        if (skin is null || rig.FindSkin(skin) is null)
        {
            throw new InvalidOperationException("Required " + role + " skin '" + skin + "' was not found in skeleton '" + rig.Name + "'.");
        }
    }

    /// <summary>
    /// The view queues the reload to mix in over the last mix-out seconds of the sequence's last
    /// attack play, and from its start the reload is the attack track's current entry while the
    /// attack still raises its keys. A shot then that loses its target makes the view finish an
    /// interrupted attack whose animation no longer plays, so the rig is refused instead. A key in
    /// the frame the reload starts in is raised after that start too, so the last frame before it
    /// is refused as well.
    /// </summary>
    private void RequireShotsBeforeReload(SkeletonData rig, AnimationClip attack, AnimationClip reload)
    {
        var mixOut = UnitSpineView.DefaultAttackMixOutDuration;
        var reloadStart = MathF.Max(0f, attack.Duration - mixOut);
        var lastShot = reloadStart - FrameStep;
        foreach (var key in attack.Timelines.OfType<EventTimeline>().SelectMany(static timeline => timeline.Events))
        {
            if (string.Equals(key.Name, UnitAnimationContract.ShotEvent, StringComparison.Ordinal) && key.Time > lastShot)
            {
                throw new InvalidOperationException(
                    "UnitAppearanceConfig '" + Name + "': rig '" + rig.Name + "' animation '" + attack.Name + "' has a 'shot' key at "
                    + Seconds(key.Time) + " s, where the reload '" + reload.Name + "' may already have begun (it mixes in over the attack's last "
                    + Seconds(mixOut) + " s, from " + Seconds(reloadStart) + " s, and a key in the frame it begins in comes after it); every 'shot' key must come by "
                    + Seconds(MathF.Max(0f, lastShot)) + " s.");
            }
        }
    }

    private static string Seconds(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private void RequireSkinName(string? skin, string role)
    {
        if (string.IsNullOrWhiteSpace(skin))
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' requires a non-empty " + role + ".");
        }
    }
}
