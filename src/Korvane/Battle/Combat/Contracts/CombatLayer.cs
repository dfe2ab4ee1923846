namespace Korvane.Battle.Combat.Contracts;

/// <summary>The layer a target occupies; bunkers are always on the ground.</summary>
public enum CombatLayer
{
    Ground = 0,
    Air = 1,
}
