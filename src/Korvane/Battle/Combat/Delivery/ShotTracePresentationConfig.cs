using System.Text.Json.Serialization;
using Korvane.Engine.Assets;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>The look of a bullet's trace: a short glowing streak whose head reaches the impact as the bullet lands.</summary>
[AssetType("ShotTracePresentationConfig")]
public sealed class ShotTracePresentationConfig : Asset
{
    [JsonInclude]
    private float trailLength;

    [JsonInclude]
    private float width;

    [JsonInclude]
    [JsonConverter(typeof(ShotTraceColorJsonConverter))]
    private Color color;

    [JsonInclude]
    private float targetHeight;

    public ShotTracePresentationConfig()
    {
        trailLength = 0.75f;
        width = 0.03f;
        color = Color.FromFloats(1f, 0.85f, 0.45f, 1f);
        targetHeight = 0.65f;
    }

    /// <summary>Length of the streak in world units.</summary>
    public float TrailLength => trailLength;

    /// <summary>Width of the streak in world units.</summary>
    public float Width => width;

    public Color Color => color;

    /// <summary>Added to the impact point's height, so the streak ends at the target's body rather than its feet.</summary>
    public float TargetHeight => targetHeight;

    /// <summary>Checked with the unit's attack channels when the content loads, and by every trace that plays.</summary>
    public override void Validate()
    {
        if (!(trailLength > 0f) || !(width > 0f) || !(targetHeight >= 0f))
        {
            throw new InvalidOperationException("ShotTracePresentationConfig '" + Name + "' contains invalid values.");
        }
    }
}
