using System.Text.Json.Serialization;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>
/// A tank's appearance: its skeleton, a hull skin and a skin per side, and its four animations,
/// all played on one track. Every event of the attack animation that names one of the tank's
/// attack channels fires that weapon.
/// </summary>
[AssetType("TankAppearanceConfig")]
public sealed class TankAppearanceConfig : UnitPresentationConfig
{
    [JsonInclude]
    private string? baseSkin;

    [JsonInclude]
    private string? leftSideSkin;

    [JsonInclude]
    private string? rightSideSkin;

    [JsonInclude]
    private UnitAnimationReference? runAnimation;

    [JsonInclude]
    private UnitAnimationReference? aimingAnimation;

    [JsonInclude]
    private UnitAnimationReference? attackAnimation;

    [JsonInclude]
    private UnitAnimationReference? deathAnimation;

    public TankAppearanceConfig()
    {
        baseSkin = "default";
        leftSideSkin = "blue";
        rightSideSkin = "red";
        runAnimation = null;
        aimingAnimation = null;
        attackAnimation = null;
        deathAnimation = null;
    }

    /// <summary>The hull skin.</summary>
    public string? BaseSkin => baseSkin;

    /// <summary>The colours of a side.</summary>
    public string? GetSideSkin(BattleSide side) => side.Pick(leftSideSkin, rightSideSkin);

    /// <summary>Driving, looped.</summary>
    public UnitAnimationReference? RunAnimation => runAnimation;

    /// <summary>Played once before the first attack after the tank lowered its gun.</summary>
    public UnitAnimationReference? AimingAnimation => aimingAnimation;

    /// <summary>Carries the attack events.</summary>
    public UnitAnimationReference? AttackAnimation => attackAnimation;

    public UnitAnimationReference? DeathAnimation => deathAnimation;

    /// <summary>What the tank view would find missing when a tank starts: its rig, its skins and its four animations.</summary>
    public override void ValidateBeforeUse()
    {
        var rig = SkeletonDataAsset ?? throw new InvalidOperationException("TankAppearanceConfig '" + Name + "' requires a skeleton data asset.");
        RequireSkin(rig, baseSkin, "base");
        RequireSkin(rig, leftSideSkin, "side");
        RequireSkin(rig, rightSideSkin, "side");
        var owner = "TankAppearanceConfig '" + Name + "'";
        UnitAnimationReference.Resolve(runAnimation, rig, owner, "RunAnimation");
        UnitAnimationReference.Resolve(aimingAnimation, rig, owner, "AimingAnimation");
        UnitAnimationReference.Resolve(attackAnimation, rig, owner, "AttackAnimation");
        UnitAnimationReference.Resolve(deathAnimation, rig, owner, "DeathAnimation");
    }

    private static void RequireSkin(SkeletonData rig, string? skin, string role)
    {
        if (string.IsNullOrWhiteSpace(skin))
        {
            throw new InvalidOperationException("Tank appearance requires a non-empty " + role + " skin name.");
        }

        if (rig.FindSkin(skin) is null)
        {
            throw new InvalidOperationException("Tank skeleton does not contain required " + role + " skin '" + skin + "'.");
        }
    }
}
