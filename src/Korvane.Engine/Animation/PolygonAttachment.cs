using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Animation;

/// <summary>
/// A filled convex polygon. Boxes, rounded boxes and ellipses of skeleton files are turned into
/// polygons when the file is read, so drawing only ever deals with point lists.
/// </summary>
public sealed class PolygonAttachment : Attachment
{
    /// <summary>The most points one polygon may have (the drawer transforms into a fixed buffer).</summary>
    public const int MaximumPoints = 64;

    private readonly Vector2[] points;

    public PolygonAttachment(string name, Color color, ReadOnlySpan<Vector2> points)
        : base(name, color)
    {
        if (points.Length < 3 || points.Length > MaximumPoints)
        {
            throw new ArgumentException($"Polygon attachment '{name}' needs from 3 to {MaximumPoints} points, not {points.Length}.", nameof(points));
        }

        this.points = points.ToArray();
    }

    public ReadOnlySpan<Vector2> Points => points;
}
