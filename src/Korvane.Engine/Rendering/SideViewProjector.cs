using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// A flat side view: x to the right, y up, depth z pushed up the screen by a fixed share. Used
/// when no camera is set, so world drawing works in tests and tools.
/// </summary>
public sealed class SideViewProjector : IWorldProjector
{
    private readonly Func<Vector2> screenSize;

    public SideViewProjector(Func<Vector2> screenSize, float pixelsPerUnit = 40f, float depthLift = 0.5f)
    {
        this.screenSize = screenSize;
        PixelsPerUnit = pixelsPerUnit;
        DepthLift = depthLift;
    }

    public float PixelsPerUnit { get; set; }

    /// <summary>Screen units of lift per world unit of depth, as a share of <see cref="PixelsPerUnit"/>.</summary>
    public float DepthLift { get; set; }

    /// <summary>The world x shown at the screen's horizontal centre.</summary>
    public float CenterX { get; set; }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var size = screenSize();
        return new Vector2(
            (size.X / 2f) + ((world.X - CenterX) * PixelsPerUnit),
            (size.Y * 0.7f) - (world.Y * PixelsPerUnit) - (world.Z * PixelsPerUnit * DepthLift));
    }

    public float PixelsPerUnitAt(Vector3 world) => PixelsPerUnit;

    public float DepthOf(Vector3 world) => world.Z;
}
