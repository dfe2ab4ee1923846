using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// A camera's view at one moment: two equal views map every world point to the same pixel, so a
/// picture drawn through one still holds under the other.
/// </summary>
public readonly record struct CameraView(
    Vector3 Position,
    Quaternion InverseRotation,
    CameraProjection Projection,
    float FieldOfView,
    float OrthographicSize,
    Vector2 ScreenSize);
