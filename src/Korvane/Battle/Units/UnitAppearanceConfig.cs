// The asset reader writes these fields, so they cannot be readonly.
#pragma warning disable IDE0044

using System.Text.Json.Serialization;
using Korvane.Battle.Units.Views;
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
    public string? GetSideSkin(BattleSide side) => side switch
    {
        BattleSide.LeftPlayer => leftSideSkin,
        BattleSide.RightPlayer => rightSideSkin,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "Unknown battle side."),
    };

    /// <summary>What the soldier view needs before it can play this appearance.</summary>
    public void ValidateForView()
    {
        if (SkeletonDataAsset is null)
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' requires a skeleton data asset.");
        }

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
    }

    private void RequireSkinName(string? skin, string role)
    {
        if (string.IsNullOrWhiteSpace(skin))
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' requires a non-empty " + role + ".");
        }
    }
}
