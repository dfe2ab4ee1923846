using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>Shoots at any distance up to its range along x, walking straight towards its target until in range.</summary>
[AssetType("LaneRangedEngagementConfig")]
public sealed class LaneRangedEngagementConfig : UnitEngagementConfig
{
    [JsonInclude]
    private bool commitAttackSequence;

    public LaneRangedEngagementConfig()
    {
        commitAttackSequence = false;
    }

    /// <summary>A committed sequence fires all its shots even when its target is lost.</summary>
    public bool CommitAttackSequence => commitAttackSequence;
}
