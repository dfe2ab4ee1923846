using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// The 2D view of a world pass: the world point <see cref="Target"/> is drawn at the screen point
/// <see cref="Offset"/>, scaled by <see cref="Zoom"/> and rotated by <see cref="RotationDegrees"/>.
/// </summary>
public readonly record struct View2D(Vector2 Offset, Vector2 Target, float RotationDegrees = 0f, float Zoom = 1f)
{
    public static readonly View2D Identity = new(Vector2.Zero, Vector2.Zero, 0f, 1f);
}
