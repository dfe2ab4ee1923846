namespace Korvane.Battle.Modes;

/// <summary>How a new game-mode assignment is made for a player.</summary>
public enum BattleAssignmentSource
{
    Fixed = 0,
    ZumbraCohort = 1,
    LocalSplit = 2,
}
