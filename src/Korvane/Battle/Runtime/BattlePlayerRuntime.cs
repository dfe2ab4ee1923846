using Korvane.Battle.AI;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Skills;
using Korvane.Battle.Skills.Artillery;
using Korvane.Battle.Spawning;
using Korvane.Battle.Trenches;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Battle.Runtime;

/// <summary>
/// The classic mode runtime: energy, squad deployment, both sides' card decks, their skills, the
/// debug keys and a bot for each bot-controlled side, built in that order and ticked energy first,
/// then skills, then the left bot and the right bot. Every draw they make comes from the battle's stream.
/// </summary>
public sealed class BattlePlayerRuntime : IBattleModeRuntime
{
    private readonly BattleBotController? leftBot;
    private readonly BattleBotController? rightBot;

    // A bot side regenerates at its profile's rate; a human side at 1.
    private readonly SidePair<float> regenerationMultipliers;

    public BattlePlayerRuntime(
        BattleEnergyConfig energyConfig,
        BattlePlayerSetup leftPlayerSetup,
        BattlePlayerSetup rightPlayerSetup,
        BattlefieldTargetArea skillTargetArea,
        BattleTargetRegistry targets,
        CombatEffectSystem combatEffects,
        AttackDeliverySystem attackDeliveries,
        IReadOnlyList<TrenchActor> trenchesLeftToRight,
        BattleSideLoadout leftLoadout,
        BattleSideLoadout rightLoadout,
        SeededRandom random,
        UnitTemplates unitTemplates,
        BattleContext battle,
        Action<BattleSide?> finishMatch)
        : this(energyConfig, leftPlayerSetup, rightPlayerSetup, skillTargetArea, targets, combatEffects, attackDeliveries, trenchesLeftToRight, leftLoadout, rightLoadout, BattleDeckRuntimeRules.Standard, BattleDeckRuntimeRules.Standard, random, unitTemplates, battle, finishMatch)
    {
    }

    public BattlePlayerRuntime(
        BattleEnergyConfig energyConfig,
        BattlePlayerSetup leftPlayerSetup,
        BattlePlayerSetup rightPlayerSetup,
        BattlefieldTargetArea skillTargetArea,
        BattleTargetRegistry targets,
        CombatEffectSystem combatEffects,
        AttackDeliverySystem attackDeliveries,
        IReadOnlyList<TrenchActor> trenchesLeftToRight,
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
        regenerationMultipliers = new(ResolveEnergyRegenerationMultiplier(leftPlayerSetup), ResolveEnergyRegenerationMultiplier(rightPlayerSetup));
        Energy = new BattleEnergySystem(energyConfig);
        Spawning = new UnitDeploymentSystem(leftPlayerSetup, rightPlayerSetup, random, unitTemplates, battle);
        Decks = new BattleDeckSystem(Energy, Spawning, leftLoadout, rightLoadout, leftDeckRules, rightDeckRules, random);
        Skills = new BattleSkillSystem(new ArtilleryStrikeSystem(combatEffects, attackDeliveries, random), Energy, skillTargetArea, leftLoadout, rightLoadout);
        Cheats = new CheatManager(Energy, finishMatch);
        leftBot = CreateBot(leftPlayerSetup, targets, trenchesLeftToRight, random);
        rightBot = CreateBot(rightPlayerSetup, targets, trenchesLeftToRight, random);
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
    /// The match's final-phase multiplier speeds up both sides' energy regeneration, on top of each
    /// side's own rate. Bots decide last, so they see this step's energy and cooldowns.
    /// </summary>
    public void Tick(float deltaTime, float productionMultiplier, bool botUnitCardsEnabled)
    {
        Energy.Tick(deltaTime, productionMultiplier, regenerationMultipliers.Left, regenerationMultipliers.Right);
        Skills.Tick(deltaTime);
        leftBot?.Tick(deltaTime, botUnitCardsEnabled);
        rightBot?.Tick(deltaTime, botUnitCardsEnabled);
    }

    /// <summary>Gameplay stopped: scheduled artillery shots never land.</summary>
    public void ClearPending() => Skills.Clear();

    public void Dispose()
    {
        Cheats.Dispose();
        ClearPending();
    }

    private BattleBotController? CreateBot(BattlePlayerSetup setup, BattleTargetRegistry targets, IReadOnlyList<TrenchActor> trenchesLeftToRight, SeededRandom random)
    {
        if (setup.ControlMode != BattlePlayerControlMode.Bot)
        {
            return null;
        }

        var config = RequireBotConfig(setup);
        var planner = new BattleBotActionPlanner(setup.Side, Decks, Energy, targets, config, Skills, random);
        return new BattleBotController(setup.Side, planner, targets, trenchesLeftToRight, config);
    }

    private static float ResolveEnergyRegenerationMultiplier(BattlePlayerSetup setup) =>
        setup.ControlMode == BattlePlayerControlMode.Bot ? RequireBotConfig(setup).EnergyRegenerationMultiplier : 1f;

    private static BattleBotConfig RequireBotConfig(BattlePlayerSetup setup) =>
        setup.BotConfig ?? throw new InvalidOperationException($"{setup.Side} bot setup requires a BattleBotConfig.");
}
