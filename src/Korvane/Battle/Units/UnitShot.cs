using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Units;

/// <summary>One accepted shot: who fired, where it goes, and the weapon that fired it.</summary>
public readonly record struct UnitShot(UnitActor Unit, ICombatTarget Target, UnitAttackChannel Channel);
