using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Units;

/// <summary>A change of the target a unit has chosen; either side may be none.</summary>
public readonly record struct UnitTargetChange(UnitActor Unit, ICombatTarget? Previous, ICombatTarget? Current);
