namespace Korvane.Tutorial;

/// <summary>The one player action the first-battle lesson allows at a time; the bridge turns it into HUD switches.</summary>
public enum FirstBattleTutorialAction
{
    None = 0,
    CameraDrag = 1,
    PlayInitialRiflemen = 2,
    CastGas = 3,
    PlayTank = 4,
    PlayReinforcementRiflemen = 5,
    OrderTrenchAttack = 6,
    Unrestricted = 7,
}
