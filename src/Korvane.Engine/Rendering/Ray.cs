using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>A half-line in the world: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        var length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentException("A ray needs a finite, non-zero direction.", nameof(direction));
        }

        Origin = origin;
        Direction = direction / length;
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
