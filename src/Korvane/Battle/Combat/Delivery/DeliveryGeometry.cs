using System.Numerics;

namespace Korvane.Battle.Combat.Delivery;

internal static class DeliveryGeometry
{
    /// <summary>Distance in the x-z plane; height is ignored.</summary>
    public static float HorizontalDistance(Vector3 from, Vector3 to)
    {
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
