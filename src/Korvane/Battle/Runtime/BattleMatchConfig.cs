using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Runtime;

/// <summary>
/// Timer, final-phase production and wagon-push rules of a match. <see cref="Validate"/> is the one
/// rule set: the content load, the map check and the match system all call it, so a configuration
/// accepted at start-up is never refused when a battle starts.
/// </summary>
[AssetType("BattleMatchConfig")]
[RequiredAsset(ShippedAssetName)]
public sealed class BattleMatchConfig : Asset
{
    /// <summary>The match rules the shipped maps name.</summary>
    public const string ShippedAssetName = "match_standard";

    [JsonInclude]
    private float durationSeconds;

    [JsonInclude]
    private float acceleratedProductionRemainingTime;

    [JsonInclude]
    private float acceleratedProductionMultiplier;

    [JsonInclude]
    private float wagonMinimumX;

    [JsonInclude]
    private float wagonMaximumX;

    [JsonInclude]
    private float wagonPushRadius;

    [JsonInclude]
    private float wagonPushSpeedPerUnit;

    [JsonInclude]
    private float wagonMaximumPushSpeed;

    public BattleMatchConfig()
    {
        durationSeconds = 120f;
        acceleratedProductionRemainingTime = 60f;
        acceleratedProductionMultiplier = 2f;
        wagonMinimumX = -18.5f;
        wagonMaximumX = 18.5f;
        wagonPushRadius = 2.5f;
        wagonPushSpeedPerUnit = 0.2f;
        wagonMaximumPushSpeed = 1f;
    }

    /// <summary>Match length in seconds.</summary>
    public float DurationSeconds => durationSeconds;

    /// <summary>Remaining time at and below which the production multiplier applies.</summary>
    public float AcceleratedProductionRemainingTime => acceleratedProductionRemainingTime;

    public float AcceleratedProductionMultiplier => acceleratedProductionMultiplier;

    /// <summary>Checked only; the wagon travels within the map's own bounds.</summary>
    public float WagonMinimumX => wagonMinimumX;

    /// <summary>Checked only; the wagon travels within the map's own bounds.</summary>
    public float WagonMaximumX => wagonMaximumX;

    /// <summary>Distance along x within which a unit pushes the wagon.</summary>
    public float WagonPushRadius => wagonPushRadius;

    /// <summary>Wagon speed per net pushing unit, world units per second.</summary>
    public float WagonPushSpeedPerUnit => wagonPushSpeedPerUnit;

    /// <summary>Cap of the wagon's speed, world units per second.</summary>
    public float WagonMaximumPushSpeed => wagonMaximumPushSpeed;

    public override void Validate()
    {
        // Written as the ranges that work, so a value that is not a number fails too.
        var valid = durationSeconds > 0f
            && acceleratedProductionRemainingTime >= 0f
            && acceleratedProductionRemainingTime <= durationSeconds
            && acceleratedProductionMultiplier >= 1f
            && wagonMinimumX < wagonMaximumX
            && wagonPushRadius > 0f
            && wagonPushSpeedPerUnit > 0f
            && wagonMaximumPushSpeed > 0f;
        if (!valid)
        {
            throw new InvalidOperationException("BattleMatchConfig '" + Name + "' contains invalid values.");
        }
    }
}
