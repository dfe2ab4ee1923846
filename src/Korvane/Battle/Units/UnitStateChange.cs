namespace Korvane.Battle.Units;

/// <summary>A real change of a unit's state.</summary>
public readonly record struct UnitStateChange(UnitActor Unit, UnitState Previous, UnitState Current);
