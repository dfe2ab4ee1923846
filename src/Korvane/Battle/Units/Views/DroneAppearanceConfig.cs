using System.Globalization;
using System.Text.Json.Serialization;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// A flying unit's appearance: a body skin, a skin per side, further skins, the slot of a carried
/// bomb and its animations by name. The names refer to the appearance's own skeleton, so one drone
/// object template can show any drone appearance; they resolve through an animation reference to
/// that skeleton, as every unit's animations do.
/// </summary>
[AssetType("DroneAppearanceConfig")]
public sealed class DroneAppearanceConfig : UnitPresentationConfig
{
    [JsonInclude]
    private string? baseSkin;

    [JsonInclude]
    private string? leftSideSkin;

    [JsonInclude]
    private string? rightSideSkin;

    [JsonInclude]
    private string[]? additionalSkins;

    [JsonInclude]
    private string? payloadSlot;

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
        leftSideSkin = null;
        rightSideSkin = null;
        additionalSkins = Array.Empty<string>();
        payloadSlot = null;
        idleAnimation = "idle";
        runAnimation = "run";
        attackAnimation = "attack";
        deathAnimation = "death";
    }

    /// <summary>The body skin, also the skeleton's initial skin.</summary>
    public string? BaseSkin => baseSkin;

    /// <summary>Further skins added in order.</summary>
    public IReadOnlyList<string> AdditionalSkins => additionalSkins ?? Array.Empty<string>();

    /// <summary>The slot that shows a carried bomb; blank means none.</summary>
    public string? PayloadSlot => payloadSlot;

    /// <summary>The colours of a side.</summary>
    public string? GetSideSkin(BattleSide side) => side.Pick(leftSideSkin, rightSideSkin);

    /// <summary>The hover animation, shown between attack plays.</summary>
    public string? IdleAnimation => idleAnimation;

    public string? RunAnimation => runAnimation;

    /// <summary>Carries the "shoot" events.</summary>
    public string? AttackAnimation => attackAnimation;

    public string? DeathAnimation => deathAnimation;

    /// <summary>
    /// What the drone view would find missing when a drone starts or first attacks: its rig, its
    /// skins, its animations, "shoot" keys in the attack and the bomb's slot.
    /// </summary>
    public override void ValidateBeforeUse()
    {
        var rig = SkeletonDataAsset ?? throw new InvalidOperationException("DroneAppearanceConfig '" + Name + "' requires a skeleton data asset.");
        RequireSkin(rig, baseSkin, "base");
        RequireSkin(rig, leftSideSkin, "side");
        RequireSkin(rig, rightSideSkin, "side");
        var additional = AdditionalSkins;
        for (var i = 0; i < additional.Count; i++)
        {
            RequireSkin(rig, additional[i], "additional[" + i.ToString(CultureInfo.InvariantCulture) + "]");
        }

        var owner = "DroneAppearanceConfig '" + Name + "'";
        ResolveAnimation(rig, idleAnimation, owner, "idle");
        ResolveAnimation(rig, runAnimation, owner, "run");
        var attack = ResolveAnimation(rig, attackAnimation, owner, "attack");
        ResolveAnimation(rig, deathAnimation, owner, "death");
        if (attack.CountEvents(DroneSpineView.ShotEvent) < 1)
        {
            throw new InvalidOperationException("Drone attack animation '" + attack.Name + "' must contain at least one 'shoot' event.");
        }

        if (!string.IsNullOrWhiteSpace(payloadSlot) && rig.FindSlot(payloadSlot) is null)
        {
            throw new InvalidOperationException("Drone skeleton does not contain payload slot '" + payloadSlot + "'.");
        }
    }

    private static void RequireSkin(SkeletonData rig, string? skin, string role)
    {
        if (string.IsNullOrWhiteSpace(skin))
        {
            throw new InvalidOperationException("Drone appearance requires a non-empty " + role + " skin name.");
        }

        if (rig.FindSkin(skin) is null)
        {
            throw new InvalidOperationException("Drone skeleton does not contain required " + role + " skin '" + skin + "'.");
        }
    }

    /// <summary>
    /// The animation <paramref name="name"/> of <paramref name="rig"/>, through a reference to it.
    /// <paramref name="owner"/> names the config or view; <paramref name="role"/> says which animation it is.
    /// </summary>
    internal static AnimationClip ResolveAnimation(SkeletonData rig, string? name, string owner, string role)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new InvalidOperationException("Drone appearance requires a non-empty " + role + " animation name.");
        }

        // The drone's own message for a name its rig lacks, before the reference resolves it.
        if (rig.FindAnimation(name) is null)
        {
            throw new InvalidOperationException("Drone skeleton does not contain required " + role + " animation '" + name + "'.");
        }

        return UnitAnimationReference.Resolve(new UnitAnimationReference(rig, name), rig, owner, role);
    }
}
