using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Combat.Targets;

/// <summary>A bunker as the targeting queries see it: a target that units may hit from a little further away.</summary>
public interface ICombatBunker : ICombatTarget
{
    /// <summary>Added to a unit's attack range when the unit measures whether this bunker is in range.</summary>
    float UnitAttackRangeBonus { get; }
}
