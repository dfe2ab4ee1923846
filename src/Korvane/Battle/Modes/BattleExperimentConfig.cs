using System.Text.Json.Serialization;
using Korvane.Battle.AutoSpawn;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Modes;

/// <summary>
/// The running A/B experiment over the two battle modes: how a player is assigned a mode, and
/// which scene each mode's battle is.
/// </summary>
[AssetType("BattleExperimentConfig")]
[RequiredAsset(ShippedAssetName)]
public sealed class BattleExperimentConfig : Asset
{
    /// <summary>The name of the experiment asset the game ships.</summary>
    public const string ShippedAssetName = "battle_experiment";

    [JsonInclude]
    private string experimentId;

    [JsonInclude]
    private BattleAssignmentSource assignmentSource;

    [JsonInclude]
    private BattleGameMode defaultMode;

    [JsonInclude]
    private string[]? autoSpawnCohorts;

    [JsonInclude]
    private float autoSpawnShare;

    [JsonInclude]
    private BattleEditorOverride editorOverride;

    [JsonInclude]
    private bool skipFirstBattleTutorial;

    [JsonInclude]
    private string classicScene;

    [JsonInclude]
    private string autoSpawnScene;

    [JsonInclude]
    private AssetRef<AutoSpawnModeConfig> autoSpawnRules;

    public BattleExperimentConfig()
    {
        experimentId = "auto_spawn_v1";
        assignmentSource = BattleAssignmentSource.ZumbraCohort;
        defaultMode = BattleGameMode.Classic;
        autoSpawnCohorts = new[] { "auto_spawn" };
        autoSpawnShare = 0.5f;
        editorOverride = BattleEditorOverride.FollowAssignment;
        skipFirstBattleTutorial = false;
        classicScene = "GameScene";
        autoSpawnScene = "AutoSpawnGameScene";
        autoSpawnRules = AssetRef<AutoSpawnModeConfig>.None;
    }

    /// <summary>A change of id re-assigns every player at the next start.</summary>
    public string ExperimentId => experimentId;

    public BattleAssignmentSource AssignmentSource => assignmentSource;

    public BattleGameMode DefaultMode => defaultMode;

    public IReadOnlyList<string>? AutoSpawnCohorts => autoSpawnCohorts;

    /// <summary>Share of players that get the auto-spawn mode under a local split, 0..1.</summary>
    public float AutoSpawnShare => autoSpawnShare;

    public BattleEditorOverride EditorOverride => editorOverride;

    public bool SkipFirstBattleTutorial => skipFirstBattleTutorial;

    /// <summary>The rules of the auto-spawn mode; empty only in an asset that fails validation.</summary>
    public AutoSpawnModeConfig? AutoSpawnRules => autoSpawnRules.HasValue ? autoSpawnRules.Value : null;

    public string GetScene(BattleGameMode mode) => mode == BattleGameMode.Classic ? classicScene : autoSpawnScene;

    /// <summary>The mode of an A/B cohort: auto-spawn for a listed cohort (exact letter case), else the default.</summary>
    public BattleGameMode ResolveCohort(string cohort)
    {
        foreach (var listed in autoSpawnCohorts ?? Array.Empty<string>())
        {
            if (string.Equals(listed, cohort, StringComparison.Ordinal))
            {
                return BattleGameMode.AutoSpawn;
            }
        }

        return defaultMode;
    }

    public override void Validate()
    {
        if (string.IsNullOrWhiteSpace(experimentId)
            || string.IsNullOrWhiteSpace(classicScene)
            || string.IsNullOrWhiteSpace(autoSpawnScene)
            || string.Equals(classicScene, autoSpawnScene, StringComparison.Ordinal)
            || !autoSpawnRules.HasValue
            || autoSpawnCohorts is null
            || !Enum.IsDefined(assignmentSource)
            || !Enum.IsDefined(defaultMode)
            || !Enum.IsDefined(editorOverride)
            || !(autoSpawnShare >= 0f && autoSpawnShare <= 1f))
        {
            throw new InvalidOperationException("Battle experiment '" + Name + "' is incomplete.");
        }

        foreach (var cohort in autoSpawnCohorts)
        {
            if (string.IsNullOrWhiteSpace(cohort))
            {
                throw new InvalidOperationException("A cohort mapping cannot be empty.");
            }
        }

        autoSpawnRules.Value.Validate();
    }
}
