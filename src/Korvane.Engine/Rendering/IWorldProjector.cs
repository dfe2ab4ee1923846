using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Maps battlefield points (x along the front, y height, z depth) to screen pixels for drawing.
/// The battlefield camera provides one; until then a plain side view is used.
/// </summary>
public interface IWorldProjector
{
    /// <summary>The screen pixel of a world point.</summary>
    Vector2 WorldToScreen(Vector3 world);

    /// <summary>How many pixels one world unit spans at a world point (smaller further away).</summary>
    float PixelsPerUnitAt(Vector3 world);

    /// <summary>Distance from the viewer used to order world drawing: larger is further, drawn first.</summary>
    float DepthOf(Vector3 world);
}
