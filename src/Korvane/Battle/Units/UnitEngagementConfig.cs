using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Units;

/// <summary>How a unit fights; the exact type of the profile chooses its engagement handler.</summary>
public abstract class UnitEngagementConfig : Asset
{
    [JsonInclude]
    private float establishedAimRangeBonus;

    protected UnitEngagementConfig()
    {
        establishedAimRangeBonus = 0.5f;
    }

    /// <summary>Range added once the unit's aim is established, so it keeps a target a little beyond where it opened fire.</summary>
    public float EstablishedAimRangeBonus => establishedAimRangeBonus;
}
