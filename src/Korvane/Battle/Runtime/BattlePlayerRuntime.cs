using Korvane.Battle.AI;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Spawning;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Battle.Runtime;

/// <summary>
/// The classic mode runtime: energy, squad deployment, both sides' card decks and the debug keys,
/// built in that order and ticked energy first. Every draw they make comes from the battle's stream.
/// </summary>
public sealed class BattlePlayerRuntime : IBattleModeRuntime
{
    private readonly BattlePlayerSetup leftSetup;
    private readonly BattlePlayerSetup rightSetup;
    private readonly float leftEnergyRegenerationMultiplier;
    private readonly float rightEnergyRegenerationMultiplier;

    public BattlePlayerRuntime(
        BattleEnergyConfig energyConfig,
        BattlePlayerSetup leftPlayerSetup,
        BattlePlayerSetup rightPlayerSetup,
        BattleSideLoadout leftLoadout,
        BattleSideLoadout rightLoadout,
        SeededRandom random,
        Action<BattleSide?> finishMatch)
        : this(energyConfig, leftPlayerSetup, rightPlayerSetup, leftLoadout, rightLoadout, BattleDeckRuntimeRules.Standard, BattleDeckRuntimeRules.Standard, random, finishMatch)
    {
    }

    public BattlePlayerRuntime(
        BattleEnergyConfig energyConfig,
        BattlePlayerSetup leftPlayerSetup,
        BattlePlayerSetup rightPlayerSetup,
        BattleSideLoadout leftLoadout,
        BattleSideLoadout rightLoadout,
        BattleDeckRuntimeRules leftDeckRules,
        BattleDeckRuntimeRules rightDeckRules,
        SeededRandom random,
        Action<BattleSide?> finishMatch)
    {
        leftSetup = leftPlayerSetup ?? throw new ArgumentNullException(nameof(leftPlayerSetup));
        rightSetup = rightPlayerSetup ?? throw new ArgumentNullException(nameof(rightPlayerSetup));

        // Bot sides regenerate at their profile's rate once bot profiles exist; until then every side at 1.
        leftEnergyRegenerationMultiplier = 1f;
        rightEnergyRegenerationMultiplier = 1f;
        Energy = new BattleEnergySystem(energyConfig);
        Spawning = new UnitDeploymentSystem(leftSetup, rightSetup, random);
        Decks = new BattleDeckSystem(Energy, Spawning, leftLoadout, rightLoadout, leftDeckRules, rightDeckRules, random);
        Cheats = new CheatManager(Energy, finishMatch);
    }

    public BattleEnergySystem Energy { get; }

    public UnitDeploymentSystem Spawning { get; }

    public BattleDeckSystem Decks { get; }

    public CheatManager Cheats { get; }

    public BattlePlayerControlMode GetControlMode(BattleSide side) => GetSetup(side).ControlMode;

    public BattlePlayerSetup GetSetup(BattleSide side) => side switch
    {
        BattleSide.LeftPlayer => leftSetup,
        BattleSide.RightPlayer => rightSetup,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, BattleSideExtensions.UnknownSideMessage),
    };

    public void TickInput(bool battleIsRunning) => Cheats.Tick(battleIsRunning);

    /// <summary>The match's final-phase multiplier speeds up energy regeneration.</summary>
    public void Tick(float deltaTime, float productionMultiplier, bool botUnitCardsEnabled) =>
        Energy.Tick(deltaTime, productionMultiplier, leftEnergyRegenerationMultiplier, rightEnergyRegenerationMultiplier);

    public void ClearPending()
    {
        // Scheduled skill impacts are dropped here once skills exist.
    }

    public void Dispose()
    {
        Cheats.Dispose();
        ClearPending();
    }
}
