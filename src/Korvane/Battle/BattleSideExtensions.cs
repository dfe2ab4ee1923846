namespace Korvane.Battle;

public static class BattleSideExtensions
{
    public const string UnknownSideMessage = "Unknown battle side.";

    public static BattleSide GetOpponent(this BattleSide side) => side switch
    {
        BattleSide.LeftPlayer => BattleSide.RightPlayer,
        BattleSide.RightPlayer => BattleSide.LeftPlayer,
        _ => throw UnknownSide(side),
    };

    /// <summary>+1 for the left side (it advances towards +x), -1 for the right side.</summary>
    public static float GetForwardDirection(this BattleSide side) => side switch
    {
        BattleSide.LeftPlayer => 1f,
        BattleSide.RightPlayer => -1f,
        _ => throw UnknownSide(side),
    };

    /// <summary>The error every per-side lookup throws for a value that is neither side.</summary>
    public static ArgumentOutOfRangeException UnknownSide(BattleSide side, string paramName = "side") =>
        new(paramName, side, UnknownSideMessage);
}
