using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.Maps.Art;

/// <summary>
/// Draws battlefield art in its design units (origin bottom left, y up), scaled into the rectangle
/// the sprite is drawn in and tinted. Everything goes through the painter's mapping, so the same
/// art stands upright as a backdrop or lies flat as ground under the battle camera.
/// </summary>
internal readonly ref struct ArtPen
{
    private const int EllipseSegments = 20;

    private readonly UiPainter painter;
    private readonly UiRect rect;
    private readonly Vector2 scale;
    private readonly Color tint;

    public ArtPen(UiPainter painter, UiRect rect, Vector2 designSize, Color tint)
    {
        this.painter = painter;
        this.rect = rect;
        scale = new Vector2(rect.Width / designSize.X, rect.Height / designSize.Y);
        this.tint = tint;
    }

    public void Box(float x0, float y0, float x1, float y1, Color color)
    {
        var min = Map(MathF.Min(x0, x1), MathF.Min(y0, y1));
        var max = Map(MathF.Max(x0, x1), MathF.Max(y0, y1));
        painter.FillRect(UiRect.FromMinMax(min, max), Tinted(color));
    }

    public void RoundBox(float x0, float y0, float x1, float y1, float radius, Color color)
    {
        var min = Map(MathF.Min(x0, x1), MathF.Min(y0, y1));
        var max = Map(MathF.Max(x0, x1), MathF.Max(y0, y1));
        painter.FillRoundedRect(UiRect.FromMinMax(min, max), radius * MathF.Min(scale.X, scale.Y), Tinted(color));
    }

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color) =>
        painter.FillTriangle(Map(ax, ay), Map(bx, by), Map(cx, cy), Tinted(color));

    /// <summary>A convex four-sided shape, corners in order around its edge.</summary>
    public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[4];
        points[0] = Map(ax, ay);
        points[1] = Map(bx, by);
        points[2] = Map(cx, cy);
        points[3] = Map(dx, dy);
        painter.FillPolygon(points, Tinted(color));
    }

    /// <summary>A convex polygon given as design-unit points in order.</summary>
    public void Polygon(ReadOnlySpan<Vector2> designPoints, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[designPoints.Length];
        for (var i = 0; i < designPoints.Length; i++)
        {
            points[i] = Map(designPoints[i].X, designPoints[i].Y);
        }

        painter.FillPolygon(points, Tinted(color));
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[EllipseSegments];
        for (var i = 0; i < EllipseSegments; i++)
        {
            var angle = i * MathF.Tau / EllipseSegments;
            points[i] = Map(cx + (rx * MathF.Cos(angle)), cy + (ry * MathF.Sin(angle)));
        }

        painter.FillPolygon(points, Tinted(color));
    }

    /// <summary>The upper half of an ellipse standing on y = <paramref name="cy"/>: hills, mounds, sandbags.</summary>
    public void Dome(float cx, float cy, float rx, float ry, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[(EllipseSegments / 2) + 1];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = i * MathF.PI / (points.Length - 1);
            points[i] = Map(cx + (rx * MathF.Cos(angle)), cy + (ry * MathF.Sin(angle)));
        }

        painter.FillPolygon(points, Tinted(color));
    }

    public void Circle(float cx, float cy, float radius, Color color) => Ellipse(cx, cy, radius, radius, color);

    /// <summary>A straight band of <paramref name="width"/> design units between two points.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var along = new Vector2(x1 - x0, y1 - y0);
        var length = along.Length();
        if (length <= 0f)
        {
            return;
        }

        var side = new Vector2(-along.Y, along.X) / length * (width / 2f);
        Quad(x0 + side.X, y0 + side.Y, x1 + side.X, y1 + side.Y, x1 - side.X, y1 - side.Y, x0 - side.X, y0 - side.Y, color);
    }

    /// <summary>A box fading from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public void Gradient(float x0, float y0, float x1, float y1, Color bottom, Color top)
    {
        var b = Tinted(bottom);
        var t = Tinted(top);
        painter.Renderer.DrawQuad(
            painter.ToScreen(Map(x0, y0)),
            painter.ToScreen(Map(x0, y1)),
            painter.ToScreen(Map(x1, y1)),
            painter.ToScreen(Map(x1, y0)),
            b,
            t,
            t,
            b);
    }

    private Vector2 Map(float x, float y) => new(rect.XMin + (x * scale.X), rect.YMin + (y * scale.Y));

    private Color Tinted(Color color) => new(
        (byte)(color.R * tint.R / 255),
        (byte)(color.G * tint.G / 255),
        (byte)(color.B * tint.B / 255),
        (byte)(color.A * tint.A * painter.Alpha / 255f));
}
