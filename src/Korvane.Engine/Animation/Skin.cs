namespace Korvane.Engine.Animation;

/// <summary>
/// A named set of attachments keyed by slot and attachment name. Skins combine: adding another
/// skin copies its entries, a later entry replacing an earlier one for the same slot and name, so
/// a unit's look is a base skin, a side skin, a weapon skin and accessories added in that order.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int SlotIndex, string Name), Attachment> attachments = new();

    public Skin(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public int Count => attachments.Count;

    /// <summary>Every entry, as (slot index, attachment); the attachment carries its name.</summary>
    public IEnumerable<(int SlotIndex, Attachment Attachment)> Entries =>
        attachments.Select(static pair => (pair.Key.SlotIndex, pair.Value));

    /// <summary>Files <paramref name="attachment"/> under its own name for the slot, replacing an entry of the same name.</summary>
    public void SetAttachment(int slotIndex, Attachment attachment)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        ArgumentNullException.ThrowIfNull(attachment);
        attachments[(slotIndex, attachment.Name)] = attachment;
    }

    public Attachment? GetAttachment(int slotIndex, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return attachments.TryGetValue((slotIndex, name), out var attachment) ? attachment : null;
    }

    /// <summary>Copies every entry of <paramref name="other"/> into this skin; its entries win over existing ones.</summary>
    public void AddSkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var pair in other.attachments)
        {
            attachments[pair.Key] = pair.Value;
        }
    }

    public override string ToString() => $"Skin '{Name}' ({Count} attachments)";
}
