using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Units;

namespace Korvane.Battle.Combat.Targets;

/// <summary>
/// A unit as the registry and the targeting queries see it: a target with its unit configuration,
/// whose attack target layers filter what it may shoot.
/// </summary>
public interface ICombatUnit : ICombatTarget
{
    UnitConfig Config { get; }
}
