using System.Text.Json.Serialization;
using Korvane.Battle.AI;
using Korvane.Battle.Bunkers;
using Korvane.Battle.Energy;
using Korvane.Battle.Runtime;
using Korvane.Battle.Skills;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;

namespace Korvane.Battle.Maps;

/// <summary>
/// One battle map: its object template, the bunker, match and energy rules it is fought with, and
/// the camera and wagon bounds. <see cref="Validate"/> checks the asset and its template, with the
/// match's own rule set, so a map that validates never fails at battle start.
/// </summary>
[AssetType("BattleMapConfig")]
[RequiredAsset(TutorialMapName)]
public sealed class BattleMapConfig : Asset
{
    public const string TutorialMapName = "map_tutorial";

    [JsonInclude]
    private string? id;

    [JsonInclude]
    private string? mapPrefab;

    [JsonInclude]
    private bool trenchesEnabled;

    [JsonInclude]
    private AssetRef<BunkerConfig> leftBunkerConfig;

    [JsonInclude]
    private AssetRef<BunkerConfig> rightBunkerConfig;

    [JsonInclude]
    private AssetRef<BattleBotConfig> botConfig;

    [JsonInclude]
    private AssetRef<BattleMatchConfig> matchConfig;

    [JsonInclude]
    private AssetRef<BattleEnergyConfig> energyConfigOverride;

    [JsonInclude]
    private float cameraLeftBound;

    [JsonInclude]
    private float cameraRightBound;

    [JsonInclude]
    private BattlefieldTargetArea? skillTargetArea;

    [JsonInclude]
    private bool wagonEnabled;

    [JsonInclude]
    private float wagonMinimumX;

    [JsonInclude]
    private float wagonMaximumX;

    public BattleMapConfig()
    {
        id = null;
        mapPrefab = null;
        trenchesEnabled = true;
        leftBunkerConfig = AssetRef<BunkerConfig>.None;
        rightBunkerConfig = AssetRef<BunkerConfig>.None;
        botConfig = AssetRef<BattleBotConfig>.None;
        matchConfig = AssetRef<BattleMatchConfig>.None;
        energyConfigOverride = AssetRef<BattleEnergyConfig>.None;
        cameraLeftBound = -24f;
        cameraRightBound = 24f;
        skillTargetArea = new BattlefieldTargetArea();
        wagonEnabled = true;
        wagonMinimumX = -18.5f;
        wagonMaximumX = 18.5f;
    }

    public string? Id => id;

    /// <summary>The name of the map's object template.</summary>
    public string? MapPrefab => mapPrefab;

    public bool TrenchesEnabled => trenchesEnabled;

    public BunkerConfig? LeftBunkerConfig => ValueOf(leftBunkerConfig);

    public BunkerConfig? RightBunkerConfig => ValueOf(rightBunkerConfig);

    /// <summary>The bot profile of tutorial launches.</summary>
    public BattleBotConfig? BotConfig => ValueOf(botConfig);

    public BattleMatchConfig? MatchConfig => ValueOf(matchConfig);

    public bool HasEnergyConfigOverride => energyConfigOverride.HasValue;

    public BattleEnergyConfig? EnergyConfigOverride => ValueOf(energyConfigOverride);

    public float CameraLeftBound => cameraLeftBound;

    public float CameraRightBound => cameraRightBound;

    /// <summary>Where skills may land; its x extent is also the battlefield's.</summary>
    public BattlefieldTargetArea? SkillTargetArea => skillTargetArea;

    public bool WagonEnabled => wagonEnabled;

    public float WagonMinimumX => wagonMinimumX;

    public float WagonMaximumX => wagonMaximumX;

    /// <summary>The map's template among <paramref name="templates"/>; a blank or unknown name fails as a missing template.</summary>
    public ObjectTemplate RequireTemplate(BattleMapTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        return templates.TryGet(mapPrefab, out var template) ? template : throw Invalid("' requires a BattleMapRoot prefab.");
    }

    /// <summary>
    /// The map's template in the content loading or served on this thread: asset checks run while
    /// the content loads, before any battle could hand its own content down.
    /// </summary>
    public ObjectTemplate RequireTemplate() => RequireTemplate(GameContent.Current.Maps);

    public override void Validate()
    {
        if (string.IsNullOrWhiteSpace(id))
        {
            throw Invalid("' requires a stable id.");
        }

        var template = RequireTemplate();
        var root = template.Inert.GetComponent<BattleMapRoot>() ?? throw Invalid("' requires a BattleMapRoot prefab.");
        if (LeftBunkerConfig is null || RightBunkerConfig is null)
        {
            throw Invalid("' requires bunker configs for both sides.");
        }

        if (BotConfig is null)
        {
            throw Invalid("' requires a BattleBotConfig.");
        }

        // The match's and the energy's own rule sets: the same checks the battle makes when it starts.
        var match = MatchConfig ?? throw Invalid("' requires a BattleMatchConfig.");
        match.Validate();
        EnergyConfigOverride?.Validate();

        // Written as the ranges that work, so a bound that is not a number fails too.
        if (!(cameraLeftBound < cameraRightBound))
        {
            throw Invalid("' requires ordered camera bounds.");
        }

        var targetArea = skillTargetArea ?? throw Invalid("' requires a skill target area.");
        targetArea.Validate();

        if (!(wagonMinimumX < wagonMaximumX))
        {
            throw Invalid("' requires ordered wagon bounds.");
        }

        root.ValidateConfiguration(trenchesEnabled);
    }

    private static T? ValueOf<T>(AssetRef<T> reference)
        where T : Asset => reference.HasValue ? reference.Value : null;

    private InvalidOperationException Invalid(string tail) => new("BattleMapConfig '" + Name + tail);
}
