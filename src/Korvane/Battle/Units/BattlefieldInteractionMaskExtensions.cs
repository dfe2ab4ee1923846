namespace Korvane.Battle.Units;

public static class BattlefieldInteractionMaskExtensions
{
    /// <summary>True when any bit of <paramref name="interaction"/> is set in <paramref name="mask"/>.</summary>
    public static bool Contains(this BattlefieldInteractionMask mask, BattlefieldInteractionMask interaction) =>
        (mask & interaction) != 0;
}
