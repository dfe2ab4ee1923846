using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>An axis-aligned rectangle in pixels or world units; y grows downwards on screen.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>The smallest rectangle holding every point.</summary>
    public static Rect FromPoints(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;
}
