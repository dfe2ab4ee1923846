namespace Korvane.Tutorial;

/// <summary>The scripted squads whose defeat the lesson hears about.</summary>
public enum FirstBattleTutorialSquadRole
{
    /// <summary>The player's first rifleman squad.</summary>
    InitialPlayerRiflemen = 0,

    /// <summary>Each enemy squad sent into the trench when the lesson is prepared.</summary>
    EnemyTrenchDefender = 1,
}
