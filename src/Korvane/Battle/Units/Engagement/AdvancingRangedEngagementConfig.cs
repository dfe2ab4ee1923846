using Korvane.Engine.Assets;

namespace Korvane.Battle.Units.Engagement;

/// <summary>Shoots only at targets ahead within range and keeps walking forward while it shoots.</summary>
[AssetType("AdvancingRangedEngagementConfig")]
public sealed class AdvancingRangedEngagementConfig : UnitEngagementConfig
{
}
