using System.Numerics;
using System.Text.Json.Serialization;
using Korvane.Utils;

namespace Korvane.Battle.Skills;

/// <summary>
/// The rectangle of the ground (x, z) where skills may land, one per map. Its x extent is also the
/// battlefield's. A 2D bound's y holds the world z.
/// </summary>
public sealed class BattlefieldTargetArea
{
    [JsonInclude]
    [JsonConverter(typeof(Vector2JsonConverter))]
    private Vector2 minimum;

    [JsonInclude]
    [JsonConverter(typeof(Vector2JsonConverter))]
    private Vector2 maximum;

    [JsonInclude]
    private float height;

    public BattlefieldTargetArea()
        : this(new Vector2(-9.25f, -3.57f), new Vector2(9.25f, 3.57f), 0.05f)
    {
    }

    public BattlefieldTargetArea(Vector2 minimum, Vector2 maximum, float height)
    {
        this.minimum = minimum;
        this.maximum = maximum;
        this.height = height;
    }

    /// <summary>x is world x, y is world z.</summary>
    public Vector2 Minimum => minimum;

    /// <summary>x is world x, y is world z.</summary>
    public Vector2 Maximum => maximum;

    /// <summary>The world y at which skills land.</summary>
    public float Height => height;

    /// <summary>Bounds included; the height is ignored.</summary>
    public bool Contains(Vector3 position) =>
        position.X >= minimum.X && position.X <= maximum.X && position.Z >= minimum.Y && position.Z <= maximum.Y;

    /// <summary>The nearest point of the area, at its landing height.</summary>
    public Vector3 Clamp(Vector3 position) =>
        new(Math.Clamp(position.X, minimum.X, maximum.X), height, Math.Clamp(position.Z, minimum.Y, maximum.Y));

    public void Validate()
    {
        // Written as the order that works, so a bound that is not a number fails too.
        if (!(minimum.X < maximum.X) || !(minimum.Y < maximum.Y))
        {
            throw new InvalidOperationException("Battlefield target area requires ordered XZ bounds.");
        }
    }
}
