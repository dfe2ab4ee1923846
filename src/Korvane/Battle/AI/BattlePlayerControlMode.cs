namespace Korvane.Battle.AI;

/// <summary>Who plays a battle side. Stored as its number in scenes.</summary>
public enum BattlePlayerControlMode
{
    Human = 0,
    Bot = 1,
}
