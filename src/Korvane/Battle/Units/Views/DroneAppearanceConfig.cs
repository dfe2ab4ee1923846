// The asset reader writes these fields, so they cannot be readonly.
#pragma warning disable IDE0044

using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// A flying unit's appearance. Its animations are found by name in its skeleton, so one drone
/// object template can show any drone appearance. Skins come with the drawing of the view.
/// </summary>
[AssetType("DroneAppearanceConfig")]
public sealed class DroneAppearanceConfig : UnitPresentationConfig
{
    [JsonInclude]
    private string? baseSkin;

    [JsonInclude]
    private string? idleAnimation;

    [JsonInclude]
    private string? runAnimation;

    [JsonInclude]
    private string? attackAnimation;

    [JsonInclude]
    private string? deathAnimation;

    public DroneAppearanceConfig()
    {
        baseSkin = "default";
        idleAnimation = "idle";
        runAnimation = "run";
        attackAnimation = "attack";
        deathAnimation = "death";
    }

    /// <summary>The body skin, also the skeleton's initial skin.</summary>
    public string? BaseSkin => baseSkin;

    /// <summary>The hover animation, shown between attack plays.</summary>
    public string? IdleAnimation => idleAnimation;

    public string? RunAnimation => runAnimation;

    /// <summary>Carries the "shoot" events.</summary>
    public string? AttackAnimation => attackAnimation;

    public string? DeathAnimation => deathAnimation;
}
