namespace Korvane.Battle;

/// <summary>One of the two sides of a battle; per-side data is a left/right pair chosen by this value.</summary>
public enum BattleSide
{
    LeftPlayer = 0,
    RightPlayer = 1,
}
