/*
 * Holds a stroke as two end points in bone coordinates and a thickness, which SkeletonBounds
 * scales by the bone's WorldScale and halves to pad each end.
 */
using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Animation;

/// <summary>A straight stroke (aerials, barrels seen edge-on, straps).</summary>
public sealed class LineAttachment : Attachment
{
    public LineAttachment(string name, Color color, Vector2 from, Vector2 to, float thickness)
        : base(name, color)
    {
        // NaN <= 0 is false, so only the finite test stops NaN.
        if (!float.IsFinite(thickness) || thickness <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "A line attachment needs a positive thickness.");
        }

        From = from;
        To = to;
        Thickness = thickness;
    }

    public Vector2 From { get; }

    public Vector2 To { get; }

    public float Thickness { get; }
}
