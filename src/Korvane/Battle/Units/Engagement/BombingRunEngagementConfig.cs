using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units.Engagement;

/// <summary>An air unit flies over its target, attacks within a small tolerance of it, then flies off the battlefield.</summary>
[AssetType("BombingRunEngagementConfig")]
public sealed class BombingRunEngagementConfig : UnitEngagementConfig
{
    [JsonInclude]
    private float dropPositionTolerance;

    [JsonInclude]
    private bool continueAdvancingDuringAttack;

    public BombingRunEngagementConfig()
    {
        dropPositionTolerance = 0.25f;
        continueAdvancingDuringAttack = false;
    }

    /// <summary>How close in x and in z the unit must be to its target to attack.</summary>
    public float DropPositionTolerance => dropPositionTolerance;

    /// <summary>Keeps flying forward during the attack; such a sequence is committed to its target.</summary>
    public bool ContinueAdvancingDuringAttack => continueAdvancingDuringAttack;

    public override void Validate()
    {
        if (!(dropPositionTolerance > 0f))
        {
            throw new InvalidOperationException("BombingRunEngagementConfig '" + Name + "' contains invalid values.");
        }
    }
}
