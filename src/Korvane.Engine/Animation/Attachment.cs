using Korvane.Engine.Rendering;

namespace Korvane.Engine.Animation;

/// <summary>
/// A filled vector shape shown by a slot, in the coordinates of the slot's bone. Attachments are
/// immutable and shared by every skeleton and skin that uses them.
/// </summary>
public abstract class Attachment
{
    protected Attachment(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Color = color;
    }

    /// <summary>The name a skin files it under (with its slot) and attachment keys switch to.</summary>
    public string Name { get; }

    public Color Color { get; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
