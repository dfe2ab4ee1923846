using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A rectangle in a UI element's local space: y grows upwards, so <see cref="YMin"/> is the
/// bottom edge. Screen rectangles use <see cref="Rendering.Rect"/> instead.
/// </summary>
public readonly record struct UiRect(float XMin, float YMin, float Width, float Height)
{
    public float XMax => XMin + Width;

    public float YMax => YMin + Height;

    public Vector2 Min => new(XMin, YMin);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(XMin + (Width / 2f), YMin + (Height / 2f));

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges included.</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X <= XMax && point.Y >= YMin && point.Y <= YMax;
}
