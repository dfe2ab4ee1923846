using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>Conversions between UI world space and screen pixels.</summary>
public static class UiSpace
{
    /// <summary>
    /// The screen pixel of a world point: through the camera when there is one, else the point's
    /// x and y as they are (a screen-space canvas's world space is the screen).
    /// </summary>
    public static Vector2 WorldToScreenPoint(IWorldProjector? camera, Vector3 worldPoint) =>
        camera is null ? new Vector2(worldPoint.X, worldPoint.Y) : camera.WorldToScreen(worldPoint);
}
