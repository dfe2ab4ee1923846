using Korvane.Engine.Rendering;

namespace Korvane.Engine.Animation;

/// <summary>
/// A posed slot: which attachment it shows (looked up by name in the skeleton's skin) and its two
/// tint colours. Drawn colour = shape × <see cref="Color"/> + (1 − shape) × <see cref="DarkColor"/>,
/// so a dark colour of black is neutral and (1, 0, 0) flashes the shape red.
/// </summary>
public sealed class Slot
{
    private readonly Skeleton skeleton;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        this.skeleton = skeleton;
        Color = data.Color;
        AttachmentName = data.AttachmentName;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    /// <summary>The light tint; its alpha multiplies the attachment's.</summary>
    public Color Color { get; set; }

    /// <summary>The second tint colour; only red, green and blue are used. Black (the setup value) leaves shapes as they are.</summary>
    public Color DarkColor { get; set; } = Color.Black;

    /// <summary>The name of the shown attachment; kept across skin changes even when the skin has none of that name.</summary>
    public string? AttachmentName { get; private set; }

    /// <summary>The shown attachment, or null when the slot is empty or the skin lacks it.</summary>
    public Attachment? Attachment { get; private set; }

    /// <summary>Shows the attachment of that name from the skeleton's skin; null empties the slot.</summary>
    public void SetAttachment(string? attachmentName)
    {
        if (string.Equals(attachmentName, AttachmentName, StringComparison.Ordinal) && (attachmentName is null || Attachment is not null))
        {
            return;
        }

        AttachmentName = attachmentName;
        Attachment = attachmentName is null ? null : skeleton.GetAttachment(Data.Index, attachmentName);
    }

    /// <summary>Empties the slot until an animation key or the setup pose shows an attachment again.</summary>
    public void ClearAttachment()
    {
        AttachmentName = null;
        Attachment = null;
    }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        DarkColor = Color.Black;
        AttachmentName = Data.AttachmentName;
        Refresh();
    }

    internal void Refresh() =>
        Attachment = AttachmentName is null ? null : skeleton.GetAttachment(Data.Index, AttachmentName);

    public override string ToString() => Data.Name;
}
