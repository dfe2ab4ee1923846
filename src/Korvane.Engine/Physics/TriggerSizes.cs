using System.Numerics;

namespace Korvane.Engine.Physics;

internal static class TriggerSizes
{
    /// <summary>A box size must be a finite, non-negative number on every axis.</summary>
    public static Vector3 Require(Vector3 value, string owner)
    {
        if (!IsValid(value.X) || !IsValid(value.Y) || !IsValid(value.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, owner + " size must be finite and not negative on every axis.");
        }

        return value;
    }

    // Written as the range that works, so NaN fails too.
    private static bool IsValid(float component) => component >= 0f && float.IsFinite(component);
}
