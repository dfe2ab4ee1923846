namespace Korvane.Battle.Modes;

/// <summary>The kind of battle a player fights; fixed per player and experiment. Stored as its number.</summary>
public enum BattleGameMode
{
    Classic = 0,
    AutoSpawn = 1,
}
