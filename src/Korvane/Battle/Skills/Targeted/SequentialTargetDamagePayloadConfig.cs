/*
 * Holds the settings of a volley, which SequentialTargetDamageSystem reads when it schedules one
 * and again as it fires. Schedule calls Validate before it selects targets, so a bad config throws
 * and starts no volley.
 */
using System.Text.Json.Serialization;
using Korvane.Audio;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Effects;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Skills.Targeted;

/// <summary>A volley: the enemy units nearest the landing point are shot one after another, nearest first.</summary>
[AssetType("SequentialTargetDamagePayloadConfig")]
public sealed class SequentialTargetDamagePayloadConfig : CombatEffectPayloadConfig
{
    [JsonInclude]
    private float radius;

    [JsonInclude]
    private int maximumTargets;

    [JsonInclude]
    private float shotInterval;

    [JsonInclude]
    private float damageMultiplier;

    [JsonInclude]
    private DamageType damageType;

    [JsonInclude]
    private CombatLayerMask affectedLayers;

    [JsonInclude]
    private AssetRef<ImpactPresentationConfig> hitPresentation;

    public SequentialTargetDamagePayloadConfig()
    {
        radius = 5f;
        maximumTargets = 6;
        shotInterval = 0.35f;
        damageMultiplier = 1f;
        damageType = DamageType.Kinetic;
        affectedLayers = CombatLayerMask.All;
        hitPresentation = AssetRef<ImpactPresentationConfig>.None;
    }

    /// <summary>Selection radius around the landing point, in x-z.</summary>
    public float Radius => radius;

    /// <summary>
    /// A cap, not a requirement: with 6, nine selectable units give six shots and four give four.
    /// </summary>
    public int MaximumTargets => maximumTargets;

    /// <summary>
    /// Added to the volley's delay after each shot. At 0.35, a first tick of 0.5 fires two shots
    /// and leaves 0.2 to wait.
    /// </summary>
    public float ShotInterval => shotInterval;

    public float DamageMultiplier => damageMultiplier;

    /// <summary>
    /// Also filters the selection: a unit whose multiplier for this type is not above zero is never
    /// picked.
    /// </summary>
    public DamageType DamageType => damageType;

    public CombatLayerMask AffectedLayers => affectedLayers;

    /// <summary>Shown on each unit a shot damaged.</summary>
    public ImpactPresentationConfig? HitPresentation => hitPresentation.HasValue ? hitPresentation.Value : null;

    public override void Validate()
    {
        var presentation = HitPresentation;
        // The negated comparisons reject NaN too. A zero interval would fire the whole volley in
        // one tick, and the presentation needs a visual or a sound.
        if (!(radius > 0f)
            || maximumTargets < 1
            || !(shotInterval > 0f)
            || !(damageMultiplier > 0f)
            || presentation is null
            || (string.IsNullOrEmpty(presentation.VisualPrefab) && presentation.SoundId == SoundId.None)
            || !(presentation.Lifetime > 0f))
        {
            throw new InvalidOperationException("SequentialTargetDamagePayloadConfig '" + Name + "' contains invalid values.");
        }
    }
}
