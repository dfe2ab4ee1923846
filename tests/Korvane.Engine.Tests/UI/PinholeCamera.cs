using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Tests.UI;

/// <summary>A perspective camera at a point with a rotation (camera to world), looking along its +z.</summary>
internal sealed class PinholeCamera : IWorldProjector
{
    private readonly Vector3 position;
    private readonly Quaternion toCamera;

    public PinholeCamera(Vector3 position, Quaternion rotation, float focal = 800f, Vector2? center = null)
    {
        this.position = position;
        toCamera = Quaternion.Inverse(rotation);
        Focal = focal;
        Center = center ?? new Vector2(960f, 540f);
    }

    public float Focal { get; }

    public Vector2 Center { get; }

    /// <summary>Looking down at 45 degrees from 10 up and 10 back.</summary>
    public static PinholeCamera LookingDown() => new(new Vector3(0f, 10f, -10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f));

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Vector3.Transform(world - position, toCamera);
        return new Vector2(Center.X + (Focal * c.X / c.Z), Center.Y - (Focal * c.Y / c.Z));
    }

    public float PixelsPerUnitAt(Vector3 world) => Focal / DepthOf(world);

    public float DepthOf(Vector3 world) => Vector3.Transform(world - position, toCamera).Z;
}
