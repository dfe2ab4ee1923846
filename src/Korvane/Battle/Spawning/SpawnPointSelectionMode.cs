namespace Korvane.Battle.Spawning;

/// <summary>How single units and squads pick their spawn points.</summary>
public enum SpawnPointSelectionMode
{
    Sequential = 0,
    Random = 1,
}
