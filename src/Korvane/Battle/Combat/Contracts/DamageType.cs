/*
 * Keys a target's damage factor: DamageTypeMultipliers.GetMultiplier switches on it and throws for
 * undeclared values.
 */
namespace Korvane.Battle.Combat.Contracts;

public enum DamageType
{
    Kinetic = 0,
    Explosive = 1,
    Fire = 2,
    Toxic = 3,
}
