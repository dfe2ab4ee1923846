using System.Security.Cryptography;
using Korvane.Battle.AutoSpawn;
using Korvane.Battle.Maps;
using Korvane.Engine.Core;
using Korvane.Meta.Save;

namespace Korvane.Battle.Modes;

/// <summary>
/// Fixes the player's battle mode once per experiment id (kept in the save document) and
/// launches battles: a pending <see cref="BattleLaunchRequest"/>, then the mode's battle scene.
/// </summary>
public sealed class BattleModeService
{
    private readonly BattleExperimentConfig config;

    public BattleModeService(BattleExperimentConfig config, SaveLoadService save)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(save);
        config.Validate();
        this.config = config;

        var document = save.Data;
        if (string.Equals(document.battleExperimentId, config.ExperimentId, StringComparison.Ordinal)
            && Enum.IsDefined((BattleGameMode)document.battleExperimentMode))
        {
            Mode = (BattleGameMode)document.battleExperimentMode;
            return;
        }

        // A new experiment, or a stored mode this build does not know: assign afresh.
        Mode = Assign(config);
        document.battleExperimentId = config.ExperimentId;
        document.battleExperimentMode = (int)Mode;
        save.Save();
    }

    /// <summary>The player's mode for this run.</summary>
    public BattleGameMode Mode { get; }

    public string ExperimentId => config.ExperimentId;

    public bool SkipFirstBattleTutorial => config.SkipFirstBattleTutorial;

    /// <summary>The auto-spawn rules, read by the auto-spawn battle and by the menus' spawn intervals.</summary>
    public AutoSpawnModeConfig AutoSpawnRules => config.AutoSpawnRules!;

    /// <summary>The scripted first battle is due: classic mode and the experiment does not skip it.</summary>
    public bool FirstBattleTutorialRequired => Mode == BattleGameMode.Classic && !config.SkipFirstBattleTutorial;

    public bool IsBattleScene(string sceneName) =>
        string.Equals(sceneName, config.GetScene(BattleGameMode.Classic), StringComparison.Ordinal)
        || string.Equals(sceneName, config.GetScene(BattleGameMode.AutoSpawn), StringComparison.Ordinal);

    /// <summary>Leaves the launch request and loads the battle scene of the player's mode (at the end of the frame).</summary>
    public void Launch(BattleLaunchMode launchMode)
    {
        if (launchMode == BattleLaunchMode.Tutorial)
        {
            if (Mode != BattleGameMode.Classic)
            {
                throw new InvalidOperationException("The classic tutorial cannot run in auto spawn mode.");
            }

            BattleLaunchRequest.SetPending(config.SkipFirstBattleTutorial ? BattleLaunchMode.Normal : BattleLaunchMode.Tutorial, BattleGameMode.Classic);
        }
        else
        {
            BattleLaunchRequest.SetPending(launchMode, Mode);
        }

        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("A battle can only be launched in a running engine.");
        runtime.Scenes.LoadScene(config.GetScene(Mode));
    }

    private static BattleGameMode Assign(BattleExperimentConfig config)
    {
        switch (config.AssignmentSource)
        {
            case BattleAssignmentSource.Fixed:
                return config.DefaultMode;
            case BattleAssignmentSource.ZumbraCohort:
                var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("The A/B cohort can only be read in a running engine.");
                return config.ResolveCohort(runtime.Analytics.GetCohort());
            case BattleAssignmentSource.LocalSplit:
                // A generator of its own: the engine's is seeded for replays and tests.
                var split = new Random(RandomNumberGenerator.GetInt32(int.MaxValue));
                return split.NextDouble() < config.AutoSpawnShare ? BattleGameMode.AutoSpawn : BattleGameMode.Classic;
            default:
                throw new ArgumentOutOfRangeException(nameof(config), config.AssignmentSource, "Unknown battle assignment source.");
        }
    }
}
