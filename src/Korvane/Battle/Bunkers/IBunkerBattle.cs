using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Targets;

namespace Korvane.Battle.Bunkers;

/// <summary>What a bunker needs of the running battle: registration, the observed match state, targeting and damage.</summary>
internal interface IBunkerBattle
{
    BattleMatchState MatchState { get; }

    TargetingSystem Targeting { get; }

    DamageSystem Damage { get; }

    void RegisterTarget(ICombatTarget target);

    void UnregisterTarget(ICombatTarget target);
}
