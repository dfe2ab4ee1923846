/*
 * Computes an axis-aligned box by folding the shape of each visible slot into a running min and
 * max. TryOf does the work and reports an empty result as false, which Of turns into an exception.
 * Reading a bone through LocalToWorld or WorldScale first lands a pose the skeleton put off, so
 * calling this can trigger posing.
 */
using System.Numerics;

namespace Korvane.Engine.Animation;

/// <summary>The box around what a posed skeleton draws, in skeleton units (y up).</summary>
public static class SkeletonBounds
{
    public static (Vector2 Min, Vector2 Max) Of(Skeleton skeleton) =>
        TryOf(skeleton, out var bounds) ? bounds : throw new InvalidOperationException($"{skeleton} shows nothing to draw.");

    /// <summary>False when the skeleton shows nothing to draw.</summary>
    public static bool TryOf(Skeleton skeleton, out (Vector2 Min, Vector2 Max) bounds)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        // The box starts inside out, so the first point added replaces both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var slot in skeleton.Slots)
        {
            // Hidden the way the drawer hides them: no alpha left after the slot's tint.
            if (slot.Attachment is not { } attachment || attachment.Color.A == 0 || slot.Color.A == 0)
            {
                continue;
            }

            var bone = slot.Bone;
            switch (attachment)
            {
                case PolygonAttachment polygon:
                    foreach (var point in polygon.Points)
                    {
                        Add(bone.LocalToWorld(point), 0f, ref min, ref max);
                    }

                    break;
                case CircleAttachment circle:
                    // With axis scales of 2 and 8, WorldScale is sqrt(16) = 4, so a radius of 3
                    // pads the center by 12 on both axes.
                    Add(bone.LocalToWorld(circle.Center), circle.Radius * bone.WorldScale, ref min, ref max);
                    break;
                case LineAttachment line:
                    var half = line.Thickness * bone.WorldScale / 2f;
                    Add(bone.LocalToWorld(line.From), half, ref min, ref max);
                    Add(bone.LocalToWorld(line.To), half, ref min, ref max);
                    break;
            }
        }

        bounds = (min, max);
        // If nothing was added, min.X is still float.MaxValue and lies above max.X, which gives
        // false.
        return min.X <= max.X;
    }

    private static void Add(Vector2 point, float radius, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, point - new Vector2(radius));
        max = Vector2.Max(max, point + new Vector2(radius));
    }
}
