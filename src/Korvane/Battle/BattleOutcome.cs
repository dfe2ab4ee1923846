namespace Korvane.Battle;

/// <summary>How a battle ended for the player. The numbers are part of saved and reported data.</summary>
public enum BattleOutcome
{
    Draw = 0,
    Victory = 1,
    Defeat = 2,
}
