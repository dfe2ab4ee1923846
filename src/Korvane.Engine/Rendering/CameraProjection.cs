namespace Korvane.Engine.Rendering;

public enum CameraProjection
{
    /// <summary>Further things look smaller; <see cref="Camera.FieldOfView"/> sets the view's height.</summary>
    Perspective,

    /// <summary>Sizes do not change with distance; <see cref="Camera.OrthographicSize"/> sets the view's height.</summary>
    Orthographic,
}
