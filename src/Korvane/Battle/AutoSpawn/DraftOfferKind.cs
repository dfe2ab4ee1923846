namespace Korvane.Battle.AutoSpawn;

/// <summary>What a reinforcement offer does to its slot.</summary>
public enum DraftOfferKind
{
    Recruit = 0,
    Damage = 1,
    Health = 2,
    SpawnFrequency = 3,
}
