namespace Korvane.Battle.Units;

/// <summary>A unit's health before and after a hit, a heal or new stats.</summary>
public readonly record struct UnitHealthChange(UnitActor Unit, float Previous, float Current);
