// The asset reader writes these fields, so they cannot be readonly.
#pragma warning disable IDE0044

using System.Text.Json.Serialization;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>
/// A soldier's appearance: its skeleton and the animations of its weapon family. The attack
/// animation's "shot" events fire the soldier's weapon. Skins come with the drawing of the view.
/// </summary>
[AssetType("UnitAppearanceConfig")]
public sealed class UnitAppearanceConfig : UnitPresentationConfig
{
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
        attackAnimationType = UnitAttackAnimation.Rifle;
        aimingAnimation = null;
        attackAnimation = null;
        reloadAnimation = null;
    }

    /// <summary>The weapon family the animations belong to.</summary>
    public UnitAttackAnimation AttackAnimationType => attackAnimationType;

    public UnitAnimationReference? AimingAnimation => aimingAnimation;

    /// <summary>Carries the "shot" events.</summary>
    public UnitAnimationReference? AttackAnimation => attackAnimation;

    public UnitAnimationReference? ReloadAnimation => reloadAnimation;

    public bool HasReloadAnimation => reloadAnimation is not null;

    /// <summary>What the soldier view needs before it can play this appearance.</summary>
    public void ValidateForView()
    {
        if (SkeletonDataAsset is null)
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' requires a skeleton data asset.");
        }

        if (aimingAnimation is null || attackAnimation is null)
        {
            throw new InvalidOperationException("UnitAppearanceConfig '" + Name + "' requires aiming and attack animation references.");
        }
    }
}
