using System.Text.Json.Serialization;
using Korvane.Engine.Animation;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units.Views;

/// <summary>Names one animation of one skeleton; resolved on demand, so a broken reference fails where it is used.</summary>
public sealed class UnitAnimationReference
{
    [JsonInclude]
    private AssetRef<SkeletonData> skeletonDataAsset;

    [JsonInclude]
    private string? animationName;

    public UnitAnimationReference()
    {
        skeletonDataAsset = AssetRef<SkeletonData>.None;
        animationName = null;
    }

    /// <summary>A reference made in code, for object templates and tests.</summary>
    public UnitAnimationReference(SkeletonData skeletonData, string name)
    {
        ArgumentNullException.ThrowIfNull(skeletonData);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        skeletonDataAsset = AssetRef<SkeletonData>.To(skeletonData);
        animationName = name;
    }

    public SkeletonData? SkeletonDataAsset => skeletonDataAsset.HasValue ? skeletonDataAsset.Value : null;

    public string? AnimationName => animationName;

    /// <summary>
    /// The animation in <paramref name="expectedSkeleton"/>. <paramref name="owner"/> names the view
    /// or asset that holds the reference and starts every message; <paramref name="role"/> says which
    /// of its animations this is.
    /// </summary>
    public static AnimationClip Resolve(UnitAnimationReference? reference, SkeletonData expectedSkeleton, string owner, string role)
    {
        if (reference is null)
        {
            throw new InvalidOperationException(owner + " requires an animation reference for " + role + ".");
        }

        var skeleton = reference.SkeletonDataAsset;
        if (!ReferenceEquals(skeleton, expectedSkeleton))
        {
            throw new InvalidOperationException(
                owner + " animation reference " + role + " uses skeleton '" + (skeleton?.Name ?? "none") + "', but the view uses '" + expectedSkeleton.Name + "'.");
        }

        return (string.IsNullOrWhiteSpace(reference.animationName) ? null : skeleton.FindAnimation(reference.animationName))
            ?? throw new InvalidOperationException(
                owner + " animation reference " + role + " names no animation of skeleton '" + skeleton.Name + "': '" + reference.animationName + "'.");
    }
}
