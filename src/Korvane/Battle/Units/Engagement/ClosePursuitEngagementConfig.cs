using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units.Engagement;

/// <summary>Closes in on the target in x and depth; attacks only when ahead, in range and almost level in depth.</summary>
[AssetType("ClosePursuitEngagementConfig")]
public sealed class ClosePursuitEngagementConfig : UnitEngagementConfig
{
    [JsonInclude]
    private float attackDepthTolerance;

    [JsonInclude]
    private float establishedAimDepthBonus;

    public ClosePursuitEngagementConfig()
    {
        attackDepthTolerance = 0.15f;
        establishedAimDepthBonus = 0.1f;
    }

    /// <summary>How far in depth the target may stand for an attack.</summary>
    public float AttackDepthTolerance => attackDepthTolerance;

    /// <summary>Depth added to the tolerance once the unit's aim is established.</summary>
    public float EstablishedAimDepthBonus => establishedAimDepthBonus;
}
