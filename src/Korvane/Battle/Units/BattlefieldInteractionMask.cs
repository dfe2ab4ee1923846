namespace Korvane.Battle.Units;

/// <summary>What a unit does on the field besides fighting.</summary>
[Flags]
public enum BattlefieldInteractionMask
{
    None = 0,
    OccupyTrenches = 1,
    PushWagon = 2,
    All = 3,
}
