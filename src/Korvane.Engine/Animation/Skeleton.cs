namespace Korvane.Engine.Animation;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones, slots in draw order, the skin that
/// supplies attachments, and the whole skeleton's scale (facing) and alpha.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;
    private float alpha = 1f;
    private float scaleX = 1f;
    private float scaleY = 1f;

    // The state whose bone pose this skeleton owes: an animator's update puts the pose off until
    // a bone is read or the skeleton is drawn, so a skeleton nothing looks at is never posed.
    private AnimationState? deferredPose;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
        {
            bones[boneData.Index] = new Bone(boneData, boneData.Parent is null ? null : bones[boneData.Parent.Index], this);
        }

        slots = new Slot[data.Slots.Count];
        foreach (var slotData in data.Slots)
        {
            slots[slotData.Index] = new Slot(slotData, bones[slotData.Bone.Index], this);
        }

        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => bones;

    /// <summary>The slots in draw order (first drawn first, so at the back).</summary>
    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>The bone at an index, without the interface call of <see cref="Bones"/>.</summary>
    internal Bone BoneAt(int index) => bones[index];

    /// <summary>The slots in draw order, for loops that must not allocate.</summary>
    internal ReadOnlySpan<Slot> SlotSpan => slots;

    /// <summary>The skin attachments are looked up in first; the data's "default" skin is the fallback.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Horizontal scale of the whole skeleton; -1 mirrors it to face the other way.</summary>
    public float ScaleX
    {
        get => scaleX;
        set
        {
            EnsurePosed();
            scaleX = value;
        }
    }

    public float ScaleY
    {
        get => scaleY;
        set
        {
            EnsurePosed();
            scaleY = value;
        }
    }

    /// <summary>Opacity of the whole skeleton, multiplied into every slot's (0..1).</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Skeleton alpha must be finite.");
            }

            alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    public Bone RootBone => bones[0];

    /// <summary>
    /// Makes <paramref name="skin"/> supply the attachments. Every slot keeps the name of what it
    /// shows and takes that name's attachment from the new skin.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var slot in slots)
        {
            slot.Refresh();
        }
    }

    /// <summary>Sets the data's skin of that name; throws when there is none.</summary>
    public void SetSkin(string skinName)
    {
        ArgumentNullException.ThrowIfNull(skinName);
        SetSkin(Data.FindSkin(skinName) ?? throw new InvalidOperationException($"Skeleton '{Data.Name}' has no skin '{skinName}'."));
    }

    public Attachment? GetAttachment(int slotIndex, string attachmentName) =>
        Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin?.GetAttachment(slotIndex, attachmentName);

    public Slot? FindSlot(string slotName)
    {
        ArgumentNullException.ThrowIfNull(slotName);
        var data = Data.FindSlot(slotName);
        return data is null ? null : slots[data.Index];
    }

    public Bone? FindBone(string boneName)
    {
        ArgumentNullException.ThrowIfNull(boneName);
        var data = Data.FindBone(boneName);
        return data is null ? null : bones[data.Index];
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        EnsurePosed();
        SetBonesToSetupPoseNow();
    }

    /// <summary>Setup attachments and colours for every slot, the dark colour back to neutral.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var slot in slots)
        {
            slot.SetToSetupPose();
        }
    }

    /// <summary>Recomputes every bone's world transform from the local poses; parents come first in the list.</summary>
    public void UpdateWorldTransform()
    {
        EnsurePosed();
        UpdateWorldTransformNow();
    }

    /// <summary>Whether a pose was put off and no bone has been read since.</summary>
    internal bool HasDeferredPose => deferredPose is not null;

    /// <summary>Owes the bone pose of <paramref name="state"/> until something reads a bone; drops a pose owed before.</summary>
    internal void DeferPose(AnimationState state) => deferredPose = state;

    /// <summary>Drops the pose owed by <paramref name="state"/> without posing (a newer pose replaces it).</summary>
    internal void ForgetPose(AnimationState state)
    {
        if (ReferenceEquals(deferredPose, state))
        {
            deferredPose = null;
        }
    }

    /// <summary>Poses the bones now if a pose was put off.</summary>
    internal void EnsurePosed()
    {
        if (deferredPose is { } state)
        {
            deferredPose = null;
            state.ApplyBones(this);
        }
    }

    internal void SetBonesToSetupPoseNow()
    {
        foreach (var bone in bones.AsSpan())
        {
            bone.SetLocalToSetup();
        }
    }

    internal void UpdateWorldTransformNow()
    {
        foreach (var bone in bones.AsSpan())
        {
            bone.UpdateWorldTransform(scaleX, scaleY);
        }
    }

    public override string ToString() => $"Skeleton of '{Data.Name}'";
}
