using Korvane.Battle.AI;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Skills;
using Korvane.Battle.Skills.Artillery;
using Korvane.Battle.Spawning;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Battle.Runtime;

/// <summary>
/// The classic mode runtime: energy, squad deployment, both sides' card decks, their skills and the
/// debug keys, built in that order and ticked energy first, then skills. Every draw they make
/// comes from the battle's stream.
/// </summary>
public sealed class BattlePlayerRuntime : IBattleModeRuntime
{
    public BattlePlayerRuntime(
        BattleEnergyConfig energyConfig,
        BattlePlayerSetup leftPlayerSetup,
        BattlePlayerSetup rightPlayerSetup,
        BattlefieldTargetArea skillTargetArea,
        CombatEffectSystem combatEffects,
        AttackDeliverySystem attackDeliveries,
        BattleSideLoadout leftLoadout,
        BattleSideLoadout rightLoadout,
        SeededRandom random,
        UnitTemplates unitTemplates,
        BattleContext battle,
        Action<BattleSide?> finishMatch)
        : this(energyConfig, leftPlayerSetup, rightPlayerSetup, skillTargetArea, combatEffects, attackDeliveries, leftLoadout, rightLoadout, BattleDeckRuntimeRules.Standard, BattleDeckRuntimeRules.Standard, random, unitTemplates, battle, finishMatch)
    {
    }

    public BattlePlayerRuntime(
        BattleEnergyConfig energyConfig,
        BattlePlayerSetup leftPlayerSetup,
        BattlePlayerSetup rightPlayerSetup,
        BattlefieldTargetArea skillTargetArea,
        CombatEffectSystem combatEffects,
        AttackDeliverySystem attackDeliveries,
        BattleSideLoadout leftLoadout,
        BattleSideLoadout rightLoadout,
        BattleDeckRuntimeRules leftDeckRules,
        BattleDeckRuntimeRules rightDeckRules,
        SeededRandom random,
        UnitTemplates unitTemplates,
        BattleContext battle,
        Action<BattleSide?> finishMatch)
    {
        ArgumentNullException.ThrowIfNull(leftPlayerSetup);
        ArgumentNullException.ThrowIfNull(rightPlayerSetup);
        Energy = new BattleEnergySystem(energyConfig);
        Spawning = new UnitDeploymentSystem(leftPlayerSetup, rightPlayerSetup, random, unitTemplates, battle);
        Decks = new BattleDeckSystem(Energy, Spawning, leftLoadout, rightLoadout, leftDeckRules, rightDeckRules, random);
        Skills = new BattleSkillSystem(new ArtilleryStrikeSystem(combatEffects, attackDeliveries, random), Energy, skillTargetArea, leftLoadout, rightLoadout);
        Cheats = new CheatManager(Energy, finishMatch);
    }

    public BattleEnergySystem Energy { get; }

    public UnitDeploymentSystem Spawning { get; }

    public BattleDeckSystem Decks { get; }

    /// <summary>Both sides' skills, paid with energy; ticked after the energy, so a skill is affordable the step its energy arrives.</summary>
    public BattleSkillSystem Skills { get; }

    public CheatManager Cheats { get; }

    public BattlePlayerControlMode GetControlMode(BattleSide side) => GetSetup(side).ControlMode;

    /// <summary>The side's setup, as the deployment system holds it.</summary>
    public BattlePlayerSetup GetSetup(BattleSide side) => Spawning.GetSetup(side);

    public void TickInput(bool battleIsRunning) => Cheats.Tick(battleIsRunning);

    /// <summary>
    /// The match's final-phase multiplier speeds up energy regeneration; both sides regenerate at
    /// the same rate.
    /// </summary>
    public void Tick(float deltaTime, float productionMultiplier, bool botUnitCardsEnabled)
    {
        Energy.Tick(deltaTime, productionMultiplier, leftRegenerationMultiplier: 1f, rightRegenerationMultiplier: 1f);
        Skills.Tick(deltaTime);
    }

    /// <summary>Gameplay stopped: scheduled artillery shots never land.</summary>
    public void ClearPending() => Skills.Clear();

    public void Dispose()
    {
        Cheats.Dispose();
        ClearPending();
    }
}
