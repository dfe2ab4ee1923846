using Korvane.Engine.Rendering;

namespace Korvane.Engine.Animation;

/// <summary>
/// A slot of the setup pose: a place on a bone that shows at most one attachment. Slots are drawn
/// in the order they are listed.
/// </summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, Color color, string? attachmentName)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Color = color;
        AttachmentName = attachmentName;
    }

    /// <summary>Position in the draw order.</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    /// <summary>Setup tint multiplied into every attachment the slot shows.</summary>
    public Color Color { get; }

    /// <summary>The attachment shown in the setup pose, looked up in the skeleton's skin; null for none.</summary>
    public string? AttachmentName { get; }

    public override string ToString() => Name;
}
