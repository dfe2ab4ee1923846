namespace Korvane.Battle.Units;

/// <summary>The movement animation a unit view plays for the unit's state.</summary>
public enum UnitMovementAnimation
{
    Idle = 0,
    Run = 1,
    Jump = 2,
    Death = 3,
}
