using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>Shoots at any distance up to its range along x, walking straight towards its target until in range.</summary>
[AssetType("LaneRangedEngagementConfig")]
public sealed class LaneRangedEngagementConfig : UnitEngagementConfig
{
}
