namespace Korvane.Tutorial;

/// <summary>The states of the first-battle lesson, in the order it passes them.</summary>
public enum FirstBattleTutorialState
{
    Inactive = 0,
    SwipeCamera = 1,
    DeployInitialRiflemen = 2,
    WaitForInitialRiflemenDefeat = 3,
    CastGas = 4,
    WaitAfterGasCast = 5,
    DeployTank = 6,
    DeployReinforcementRiflemen = 7,
    WaitForTrenchCapture = 8,
    OrderTrenchAttack = 9,
    Completed = 10,
}
