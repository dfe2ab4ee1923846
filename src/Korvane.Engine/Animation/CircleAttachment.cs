using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Animation;

/// <summary>A filled circle; under a non-uniform bone scale its radius follows the mean scale.</summary>
public sealed class CircleAttachment : Attachment
{
    public CircleAttachment(string name, Color color, Vector2 center, float radius)
        : base(name, color)
    {
        if (!float.IsFinite(radius) || radius <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A circle attachment needs a positive radius.");
        }

        Center = center;
        Radius = radius;
    }

    public Vector2 Center { get; }

    public float Radius { get; }
}
