namespace Korvane.Battle.Trenches;

/// <summary>Who holds a trench; an owning side's value is its <see cref="BattleSide"/> value + 1.</summary>
public enum TrenchOwner
{
    Neutral = 0,
    LeftPlayer = 1,
    RightPlayer = 2,
}
