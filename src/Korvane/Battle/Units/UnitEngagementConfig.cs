using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>How a unit fights; the exact type of the profile chooses its engagement handler.</summary>
public abstract class UnitEngagementConfig : Asset
{
}
