using Korvane.Battle.AI;
using Korvane.Battle.Skills;
using Korvane.Battle.Spawning;

namespace Korvane.Battle.Runtime;

/// <summary>The per-mode runtime that <see cref="BattleContext"/> holds and drives; nothing else calls it.</summary>
public interface IBattleModeRuntime : IDisposable
{
    UnitDeploymentSystem Spawning { get; }

    BattleSkillSystem Skills { get; }

    BattlePlayerControlMode GetControlMode(BattleSide side);

    /// <summary>Once per frame before anything else, also when the battle is not running.</summary>
    void TickInput(bool battleIsRunning);

    /// <summary>Once per running frame, after the combat simulation.</summary>
    void Tick(float deltaTime, float productionMultiplier, bool botUnitCardsEnabled);

    /// <summary>Gameplay stopped: work scheduled for later (artillery shots) is dropped. Harmless when repeated.</summary>
    void ClearPending();
}
