using System.Numerics;
using Korvane.Engine.Core;

namespace Korvane.Engine.Rendering;

/// <summary>An infinite plane of the world: the points p with dot(<see cref="Normal"/>, p) = <see cref="Distance"/>.</summary>
public readonly struct WorldPlane
{
    public WorldPlane(Vector3 normal, Vector3 point)
    {
        var length = normal.Length();
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentException("A plane needs a finite, non-zero normal.", nameof(normal));
        }

        Normal = normal / length;
        Distance = Vector3.Dot(Normal, point);
    }

    /// <summary>Unit length.</summary>
    public Vector3 Normal { get; }

    /// <summary>Signed distance of the plane from the world origin along <see cref="Normal"/>.</summary>
    public float Distance { get; }

    /// <summary>The horizontal plane y = <paramref name="height"/>, facing up.</summary>
    public static WorldPlane Horizontal(float height) => new(Vector3.UnitY, new Vector3(0f, height, 0f));

    /// <summary>
    /// Where the ray meets the plane. False when the ray runs parallel to it (their dot product
    /// approximately zero, by <see cref="FloatEquality.Approximately"/>) or the hit lies at the
    /// origin or behind it; <paramref name="distance"/> is then the signed distance, or 0 when parallel.
    /// </summary>
    public bool Raycast(Ray ray, out float distance)
    {
        var facing = Vector3.Dot(ray.Direction, Normal);
        if (FloatEquality.Approximately(facing, 0f))
        {
            distance = 0f;
            return false;
        }

        distance = (Distance - Vector3.Dot(Normal, ray.Origin)) / facing;
        return distance > 0f;
    }

    /// <summary>The hit point of <see cref="Raycast"/>, when there is one.</summary>
    public bool TryIntersect(Ray ray, out Vector3 point)
    {
        if (Raycast(ray, out var distance))
        {
            point = ray.GetPoint(distance);
            return true;
        }

        point = default;
        return false;
    }
}
