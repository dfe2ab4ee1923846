namespace Korvane.Engine.Core;

/// <summary>
/// Counts the changes that may move any transform it is set on (see <see cref="Transform.Watch"/>):
/// a write to its own position, rotation or scale, to an ancestor's, or a change of parent. An
/// unchanged <see cref="Revision"/> means none of the watched transforms has moved since it was read,
/// so a cache of their positions is still good.
/// </summary>
public sealed class TransformWatch
{
    public int Revision { get; private set; }

    internal void Bump() => Revision++;
}
