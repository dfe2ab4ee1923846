using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Battle.Combat.Presentation;
using Korvane.Engine.Assets;
using Korvane.Utils;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>A bomb that falls from its shooter, in a straight line at constant speed.</summary>
[AssetType("BombDropAttackDeliveryConfig")]
public sealed class BombDropAttackDeliveryConfig : AttackDeliveryConfig
{
    [JsonInclude]
    private float fallSpeed;

    /// <summary>Name of the body shown in flight, one of <see cref="ProjectileVisuals"/>.</summary>
    [JsonInclude]
    private string? visualPrefab;

    [JsonInclude]
    [JsonConverter(typeof(Vector3JsonConverter))]
    private Vector3 visualScale;

    [JsonInclude]
    private bool dropDirectlyBelowSource;

    public BombDropAttackDeliveryConfig()
    {
        fallSpeed = 5f;
        visualPrefab = null;
        visualScale = Vector3.One;
        dropDirectlyBelowSource = false;
    }

    /// <summary>Units per second.</summary>
    public float FallSpeed => fallSpeed;

    public string? VisualPrefab => visualPrefab;

    public Vector3 VisualScale => visualScale;

    /// <summary>Land straight below the shooter, at the target's height, instead of at the target.</summary>
    public bool DropDirectlyBelowSource => dropDirectlyBelowSource;

    /// <summary>Checked when the content loads and again on every delivery.</summary>
    public override void Validate()
    {
        if (!(fallSpeed > 0f) || string.IsNullOrEmpty(visualPrefab)
            || !(visualScale.X > 0f) || !(visualScale.Y > 0f) || !(visualScale.Z > 0f))
        {
            throw new InvalidOperationException("BombDropAttackDeliveryConfig '" + Name + "' contains invalid values.");
        }

        // The body shown in flight is one the game draws: a name it does not know fails as the content loads.
        if (!ProjectileVisuals.IsKnown(visualPrefab))
        {
            throw new InvalidOperationException("BombDropAttackDeliveryConfig '" + Name + "' names an unknown projectile visual '" + visualPrefab + "'; known: " + string.Join(", ", ProjectileVisuals.Names) + ".");
        }
    }
}
