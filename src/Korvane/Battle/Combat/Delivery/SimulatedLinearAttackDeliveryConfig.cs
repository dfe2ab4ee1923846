using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>A bullet that flies straight at constant speed; its speed is checked when the content loads and when it is fired.</summary>
[AssetType("SimulatedLinearAttackDeliveryConfig")]
public sealed class SimulatedLinearAttackDeliveryConfig : AttackDeliveryConfig
{
    [JsonInclude]
    private float flightSpeed;

    public SimulatedLinearAttackDeliveryConfig()
    {
        flightSpeed = 40f;
    }

    /// <summary>Units per second.</summary>
    public float FlightSpeed => flightSpeed;

    /// <summary>The check each fired bullet makes, made once when the content loads.</summary>
    public override void ValidateBeforeUse()
    {
        if (!(flightSpeed > 0f))
        {
            throw new InvalidOperationException("SimulatedLinearAttackDeliveryConfig '" + Name + "' contains invalid values.");
        }
    }
}
