using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.Physics;

/// <summary>An axis-aligned box in world space; <see cref="Min"/> may equal <see cref="Max"/> (a point).</summary>
public readonly record struct TriggerBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>
    /// A box given in a transform's local space, placed in world space: its centre goes through the
    /// whole transform, its size is scaled by the lossy scale. Rotation does not turn the box; the
    /// battlefield's volumes are all upright.
    /// </summary>
    public static TriggerBounds FromLocalBox(Transform transform, Vector3 localCenter, Vector3 localSize)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var center = transform.TransformPoint(localCenter);
        var extents = Vector3.Abs(localSize * transform.LossyScale) * 0.5f;
        return new TriggerBounds(center - extents, center + extents);
    }

    /// <summary>Closed on every axis: boxes that only touch overlap. Nothing overlaps a box with a NaN corner.</summary>
    public bool Intersects(in TriggerBounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X
        && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y
        && Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;

    public bool Contains(Vector3 point) => Intersects(new TriggerBounds(point, point));
}
