/*
 * Selects which animation a unit's view plays.
 */
namespace Korvane.Battle.Units;

public enum UnitState
{
    Spawning = 0,
    Advancing = 1,
    Engaging = 2,
    EnteringTrench = 3,
    HoldingTrench = 4,
    ExitingTrench = 5,
    Dead = 6,
    /// <summary>
    /// Tank and drone views reject this like other trench states.
    /// </summary>
    PreparingTrenchExit = 7,
}
