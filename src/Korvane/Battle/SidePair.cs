namespace Korvane.Battle;

/// <summary>
/// One value for each side of a battle, read by a <see cref="BattleSide"/>. A readonly struct of
/// two fields: the systems read it per unit per frame, so a read allocates nothing; changing one
/// side's value makes a new pair.
/// </summary>
public readonly struct SidePair<T>
{
    public SidePair(T left, T right)
    {
        Left = left;
        Right = right;
    }

    public T Left { get; }

    public T Right { get; }

    /// <summary>The side's value; a value that is neither side throws <see cref="BattleSideExtensions.UnknownSide"/>.</summary>
    public T this[BattleSide side] => side.Pick(Left, Right);

    /// <summary>A copy whose <paramref name="side"/> holds <paramref name="value"/>; the other side keeps its own.</summary>
    public SidePair<T> With(BattleSide side, T value) => side.Pick(new SidePair<T>(value, Right), new SidePair<T>(Left, value));
}
