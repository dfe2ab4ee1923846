namespace Korvane.Battle.Modes;

/// <summary>A designer's override of the assigned mode; validated, never read by the assignment.</summary>
public enum BattleEditorOverride
{
    FollowAssignment = 0,
    Classic = 1,
    AutoSpawn = 2,
}
