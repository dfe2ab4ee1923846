using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.AI;

/// <summary>
/// One bot profile: what the bot plays, how it builds its loadout and how boldly it sends its
/// trenches forward. Data only; the bot controller checks the values it relies on when it is built.
/// </summary>
[AssetType("BattleBotConfig")]
public sealed class BattleBotConfig : Asset
{
    [JsonInclude]
    private bool automaticUnitCards;

    [JsonInclude]
    private bool automaticSkills;

    [JsonInclude]
    private bool trenchAttackOrders;

    [JsonInclude]
    private float energyRegenerationMultiplier;

    [JsonInclude]
    private bool randomizeCardLevels;

    [JsonInclude]
    private int maximumCardLevelReduction;

    [JsonInclude]
    private float minimumAttackFillRatio;

    [JsonInclude]
    private float attackStrengthAdvantage;

    [JsonInclude]
    private float forwardTrenchWeightFalloff;

    [JsonInclude]
    private float movingThreatDetectionDistance;

    [JsonInclude]
    private float safeAttackConfirmationDuration;

    [JsonInclude]
    private float unitDeploymentEvaluationInterval;

    [JsonInclude]
    private float skillEvaluationInterval;

    [JsonInclude]
    private int minimumSkillUnitCount;

    [JsonInclude]
    private float maximumHealTargetHealthRatio;

    [JsonInclude]
    private float maximumCardSavingDuration;

    public BattleBotConfig()
    {
        automaticUnitCards = true;
        automaticSkills = true;
        trenchAttackOrders = true;
        energyRegenerationMultiplier = 1f;
        randomizeCardLevels = false;
        maximumCardLevelReduction = 0;
        minimumAttackFillRatio = 0.5f;
        attackStrengthAdvantage = 1.1f;
        forwardTrenchWeightFalloff = 0.5f;
        movingThreatDetectionDistance = 6f;
        safeAttackConfirmationDuration = 1f;
        unitDeploymentEvaluationInterval = 1f;
        skillEvaluationInterval = 1.5f;
        minimumSkillUnitCount = 3;
        maximumHealTargetHealthRatio = 0.7f;
        maximumCardSavingDuration = 15f;
    }

    /// <summary>The planner plays unit cards.</summary>
    public bool AutomaticUnitCards => automaticUnitCards;

    /// <summary>The planner casts skills.</summary>
    public bool AutomaticSkills => automaticSkills;

    /// <summary>The bot sends the units holding its trenches forward.</summary>
    public bool TrenchAttackOrders => trenchAttackOrders;

    /// <summary>Factor on the bot side's energy regeneration in classic battles.</summary>
    public float EnergyRegenerationMultiplier => energyRegenerationMultiplier;

    /// <summary>The bot's card levels are lowered at random when its loadout is built.</summary>
    public bool RandomizeCardLevels => randomizeCardLevels;

    /// <summary>Largest such lowering: each card drops by a uniform whole number from 0 to this, never below level 1.</summary>
    public int MaximumCardLevelReduction => maximumCardLevelReduction;

    /// <summary>Fraction of a trench's capacity that must be filled before it attacks.</summary>
    public float MinimumAttackFillRatio => minimumAttackFillRatio;

    /// <summary>Multiple of the weighted enemy strength ahead that a trench's own strength must reach.</summary>
    public float AttackStrengthAdvantage => attackStrengthAdvantage;

    /// <summary>Weight factor for each further enemy trench ahead (1, then this, then its square, ...).</summary>
    public float ForwardTrenchWeightFalloff => forwardTrenchWeightFalloff;

    /// <summary>Distance along the front ahead of a trench within which a moving enemy is a threat.</summary>
    public float MovingThreatDetectionDistance => movingThreatDetectionDistance;

    /// <summary>Seconds a trench must stay safe and occupied before it may attack.</summary>
    public float SafeAttackConfirmationDuration => safeAttackConfirmationDuration;

    /// <summary>Seconds between card decisions.</summary>
    public float UnitDeploymentEvaluationInterval => unitDeploymentEvaluationInterval;

    /// <summary>Seconds between skill decisions.</summary>
    public float SkillEvaluationInterval => skillEvaluationInterval;

    /// <summary>Fewest units a skill must cover to be cast.</summary>
    public int MinimumSkillUnitCount => minimumSkillUnitCount;

    /// <summary>Highest health fraction of an ally that a healing skill considers.</summary>
    public float MaximumHealTargetHealthRatio => maximumHealTargetHealthRatio;

    /// <summary>Longest wait, in seconds, for energy to afford a chosen card.</summary>
    public float MaximumCardSavingDuration => maximumCardSavingDuration;
}
