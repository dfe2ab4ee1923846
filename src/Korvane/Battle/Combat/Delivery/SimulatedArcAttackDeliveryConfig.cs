using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Presentation;
using Korvane.Engine.Assets;
using Korvane.Utils;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>A shell on a parabola that lands where its target stood when it was fired.</summary>
[AssetType("SimulatedArcAttackDeliveryConfig")]
public sealed class SimulatedArcAttackDeliveryConfig : AttackDeliveryConfig
{
    [JsonInclude]
    private float flightSpeed;

    [JsonInclude]
    private float arcHeight;

    /// <summary>Name of the body shown in flight, one of <see cref="ProjectileVisuals"/>.</summary>
    [JsonInclude]
    private string? visualPrefab;

    [JsonInclude]
    [JsonConverter(typeof(Vector3JsonConverter))]
    private Vector3 visualScale;

    [JsonInclude]
    private float angularSpeed;

    public SimulatedArcAttackDeliveryConfig()
    {
        flightSpeed = 6f;
        arcHeight = 2f;
        visualPrefab = null;
        visualScale = Vector3.One;
        angularSpeed = 360f;
    }

    /// <summary>Horizontal speed in units per second.</summary>
    public float FlightSpeed => flightSpeed;

    /// <summary>Peak height of the parabola above the straight line.</summary>
    public float ArcHeight => arcHeight;

    public string? VisualPrefab => visualPrefab;

    public Vector3 VisualScale => visualScale;

    /// <summary>Spin of the shown shell in degrees per second; presentation only.</summary>
    public float AngularSpeed => angularSpeed;

    /// <summary>Checked when the content loads and again on every delivery.</summary>
    public override void Validate()
    {
        if (!(flightSpeed > 0f) || !(arcHeight > 0f) || string.IsNullOrEmpty(visualPrefab)
            || !(visualScale.X > 0f) || !(visualScale.Y > 0f) || !(visualScale.Z > 0f))
        {
            throw new InvalidOperationException("SimulatedArcAttackDeliveryConfig '" + Name + "' contains invalid values.");
        }

        // The body shown in flight is one the game draws: a name it does not know fails as the content loads.
        if (!ProjectileVisuals.IsKnown(visualPrefab))
        {
            throw new InvalidOperationException("SimulatedArcAttackDeliveryConfig '" + Name + "' names an unknown projectile visual '" + visualPrefab + "'; known: " + string.Join(", ", ProjectileVisuals.Names) + ".");
        }
    }
}
