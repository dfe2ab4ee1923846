using System.Runtime.CompilerServices;

namespace Korvane.Battle;

public static class BattleSideExtensions
{
    public const string UnknownSideMessage = "Unknown battle side.";

    public static BattleSide GetOpponent(this BattleSide side) => side.Pick(BattleSide.RightPlayer, BattleSide.LeftPlayer);

    /// <summary>+1 for the left side (it advances towards +x), -1 for the right side.</summary>
    public static float GetForwardDirection(this BattleSide side) => side.Pick(1f, -1f);

    /// <summary>
    /// <paramref name="left"/> for the left side, <paramref name="right"/> for the right side. The one
    /// place a side is checked: every per-side choice and <see cref="SidePair{T}"/> go through it.
    /// </summary>
    // Inlined: unit steps choose by side per unit per frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Pick<T>(this BattleSide side, T left, T right) => side switch
    {
        BattleSide.LeftPlayer => left,
        BattleSide.RightPlayer => right,
        _ => throw UnknownSide(side),
    };

    /// <summary>The error every per-side lookup throws for a value that is neither side.</summary>
    public static ArgumentOutOfRangeException UnknownSide(BattleSide side, string paramName = "side") =>
        new(paramName, side, UnknownSideMessage);
}
