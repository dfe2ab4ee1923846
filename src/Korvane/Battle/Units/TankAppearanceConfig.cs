// The asset reader writes these fields, so they cannot be readonly.
#pragma warning disable IDE0044

using System.Text.Json.Serialization;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>
/// A tank's appearance: its skeleton and its four animations, all played on one track. Every event
/// of the attack animation that names one of the tank's attack channels fires that weapon. Skins
/// come with the drawing of the view.
/// </summary>
[AssetType("TankAppearanceConfig")]
public sealed class TankAppearanceConfig : UnitPresentationConfig
{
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
        runAnimation = null;
        aimingAnimation = null;
        attackAnimation = null;
        deathAnimation = null;
    }

    /// <summary>Driving, looped.</summary>
    public UnitAnimationReference? RunAnimation => runAnimation;

    /// <summary>Played once before the first attack after the tank lowered its gun.</summary>
    public UnitAnimationReference? AimingAnimation => aimingAnimation;

    /// <summary>Carries the attack events.</summary>
    public UnitAnimationReference? AttackAnimation => attackAnimation;

    public UnitAnimationReference? DeathAnimation => deathAnimation;
}
