// The asset reader assigns these fields; the compiler cannot see it.
#pragma warning disable CS0649

using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Engine.Animation;

/// <summary>
/// A rig as content: bones, slots in draw order, skins of vector attachments, animation clips and
/// mix durations. Read from a skeleton file by the asset database and compared by identity; the
/// runtime model is built from the file once, on first use or when the database validates it.
/// </summary>
[AssetType("SkeletonData")]
public sealed class SkeletonData : Asset
{
    /// <summary>The skin every skeleton falls back on for attachments its own skin lacks.</summary>
    public const string DefaultSkinName = "default";

    [JsonInclude]
    private List<BoneRecord> bones = new();

    [JsonInclude]
    private List<SlotRecord> slots = new();

    [JsonInclude]
    private List<SkinRecord> skins = new();

    [JsonInclude]
    private List<AnimationRecord> animations = new();

    /// <summary>Mix seconds between two clips that have no mix of their own.</summary>
    [JsonInclude]
    private float defaultMix;

    [JsonInclude]
    private List<MixRecord> mixes = new();

    private SkeletonModel? model;

    public IReadOnlyList<BoneData> Bones => Model.Bones;

    public IReadOnlyList<SlotData> Slots => Model.Slots;

    public IReadOnlyList<Skin> Skins => Model.Skins;

    public IReadOnlyList<AnimationClip> Animations => Model.Animations;

    /// <summary>The skin named "default", or null.</summary>
    public Skin? DefaultSkin => Model.DefaultSkin;

    public float DefaultMix => defaultMix;

    private SkeletonModel Model => model ??= SkeletonModel.Build(Name, bones, slots, skins, animations, defaultMix, mixes);

    public BoneData? FindBone(string name) => Model.BonesByName.GetValueOrDefault(name);

    public SlotData? FindSlot(string name) => Model.SlotsByName.GetValueOrDefault(name);

    public Skin? FindSkin(string name) => Model.SkinsByName.GetValueOrDefault(name);

    public AnimationClip? FindAnimation(string name) => Model.AnimationsByName.GetValueOrDefault(name);

    /// <summary>
    /// Seconds a track takes to blend from <paramref name="from"/> to <paramref name="to"/>: the
    /// pair's own mix, else <see cref="DefaultMix"/>; 0 when nothing plays before.
    /// </summary>
    public float GetMix(AnimationClip? from, AnimationClip to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (from is null)
        {
            return 0f;
        }

        return Model.Mixes.TryGetValue((from.Name, to.Name), out var duration) ? duration : defaultMix;
    }

    /// <summary>Builds the runtime model, so a broken skeleton file fails while content loads.</summary>
    public override void Validate() => _ = Model;
}
