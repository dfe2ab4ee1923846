using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.Maps.Art;

/// <summary>
/// Draws battlefield art in its design units (origin bottom left, y up), scaled into the rectangle
/// the sprite is drawn in and tinted. Every point goes through the painter's mapping, so the same
/// art stands upright as a backdrop or lies flat as ground under the battle camera.
/// </summary>
/// <remarks>
/// The backgrounds are drawn every frame and hold many small shapes, most of them off screen at
/// any one time: each shape is projected once, skipped when it lies wholly off screen, and round
/// shapes get only as many corners as their size on screen needs. Wide layers also skip, before
/// projecting anything, the shapes outside the span of x that the screen shows of them.
/// </remarks>
internal readonly ref struct ArtPen
{
    private const int MinimumSegments = 8;
    private const int MaximumSegments = 28;

    // How far from the true projection a round shape built from its centre and axes may stray.
    private const float FlatBendPixels = 0.25f;

    // Below this many pixels a rounded corner is not worth its extra points.
    private const float RoundingPixels = 10f;

    private readonly UiPainter painter;
    private readonly UiRect rect;
    private readonly Vector2 scale;
    private readonly Color tint;
    private readonly bool grayscale;
    private readonly Vector2 screen;
    private readonly float visibleMinX;
    private readonly float visibleMaxX;

    /// <param name="painter">Maps each point to the screen and draws.</param>
    /// <param name="rect">Where the art is drawn, in the painter's units.</param>
    /// <param name="designSize">The art's own width and height in design units.</param>
    /// <param name="tint">Multiplies every colour the art draws.</param>
    /// <param name="cullAlongX">
    /// Only for art drawn unrotated within its plane, upright or flat, under a camera that does not
    /// turn sideways: then each row of the art maps onto the screen's x linearly, and the rows at
    /// its bottom and top edges bound the span of x the screen shows.
    /// </param>
    /// <param name="grayscale">Draws every colour as its grey of the same brightness, before the tint.</param>
    public ArtPen(UiPainter painter, UiRect rect, Vector2 designSize, Color tint, bool cullAlongX, bool grayscale = false)
    {
        this.grayscale = grayscale;
        this.painter = painter;
        this.rect = rect;
        scale = new Vector2(rect.Width / designSize.X, rect.Height / designSize.Y);
        this.tint = tint;
        screen = new Vector2(painter.Renderer.ScreenWidth, painter.Renderer.ScreenHeight);
        visibleMinX = float.NegativeInfinity;
        visibleMaxX = float.PositiveInfinity;
        if (cullAlongX)
        {
            var (bottomMin, bottomMax) = VisibleSpan(0f, designSize.X);
            var (topMin, topMax) = VisibleSpan(designSize.Y, designSize.X);
            visibleMinX = MathF.Min(bottomMin, topMin);
            visibleMaxX = MathF.Max(bottomMax, topMax);
        }
    }

    public void Box(float x0, float y0, float x1, float y1, Color color) => Quad(x0, y0, x0, y1, x1, y1, x1, y0, color);

    public void RoundBox(float x0, float y0, float x1, float y1, float radius, Color color)
    {
        if (OutsideSpan(MathF.Min(x0, x1), MathF.Max(x0, x1)))
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        ScreenBox(x0, y0, x1, y1, corners);
        if (!Visible(corners))
        {
            return;
        }

        var across = MathF.Min(Vector2.Distance(corners[0], corners[3]), Vector2.Distance(corners[0], corners[1]));
        if (across < RoundingPixels)
        {
            Fill(corners, color);
            return;
        }

        var min = Map(MathF.Min(x0, x1), MathF.Min(y0, y1));
        var max = Map(MathF.Max(x0, x1), MathF.Max(y0, y1));
        painter.FillRoundedRect(UiRect.FromMinMax(min, max), radius * MathF.Min(scale.X, scale.Y), Tinted(color));
    }

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color)
    {
        if (OutsideSpan(MathF.Min(ax, MathF.Min(bx, cx)), MathF.Max(ax, MathF.Max(bx, cx))))
        {
            return;
        }

        Span<Vector2> points = stackalloc Vector2[3];
        points[0] = Screen(ax, ay);
        points[1] = Screen(bx, by);
        points[2] = Screen(cx, cy);
        if (Visible(points))
        {
            painter.Renderer.DrawTriangle(points[0], points[1], points[2], Tinted(color));
        }
    }

    /// <summary>A convex four-sided shape, corners in order around its edge.</summary>
    public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color color)
    {
        if (OutsideSpan(MathF.Min(MathF.Min(ax, bx), MathF.Min(cx, dx)), MathF.Max(MathF.Max(ax, bx), MathF.Max(cx, dx))))
        {
            return;
        }

        Span<Vector2> points = stackalloc Vector2[4];
        points[0] = Screen(ax, ay);
        points[1] = Screen(bx, by);
        points[2] = Screen(cx, cy);
        points[3] = Screen(dx, dy);
        Fill(points, color);
    }

    /// <summary>A convex polygon given as design-unit points in order.</summary>
    public void Polygon(ReadOnlySpan<Vector2> designPoints, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[designPoints.Length];
        for (var i = 0; i < designPoints.Length; i++)
        {
            points[i] = Screen(designPoints[i].X, designPoints[i].Y);
        }

        Fill(points, color);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color color) => Arc(cx, cy, rx, ry, MathF.Tau, color);

    /// <summary>The upper half of an ellipse standing on y = <paramref name="cy"/>: hills, mounds, puffs of cloud.</summary>
    public void Dome(float cx, float cy, float rx, float ry, Color color) => Arc(cx, cy, rx, ry, MathF.PI, color);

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
        Span<Vector2> points = stackalloc Vector2[4];
        ScreenBox(x0, y0, x1, y1, points);
        if (!Visible(points))
        {
            return;
        }

        var b = Tinted(bottom);
        var t = Tinted(top);
        painter.Renderer.DrawQuad(points[0], points[1], points[2], points[3], b, t, t, b);
    }

    private void Arc(float cx, float cy, float rx, float ry, float sweep, Color color)
    {
        if (OutsideSpan(cx - rx, cx + rx))
        {
            return;
        }

        var center = Screen(cx, cy);
        var right = Screen(cx + rx, cy) - center;
        var up = Screen(cx, cy + ry) - center;
        var extent = MathF.Max(right.Length(), up.Length());
        if (center.X < -extent || center.Y < -extent || center.X > screen.X + extent || center.Y > screen.Y + extent)
        {
            return;
        }

        var full = sweep >= MathF.Tau;
        var segments = Math.Clamp(MinimumSegments + (int)(extent / 3f), MinimumSegments, MaximumSegments);
        if (!full)
        {
            segments = Math.Max(MinimumSegments / 2, segments / 2);
        }

        var count = full ? segments : segments + 1;
        Span<Vector2> points = stackalloc Vector2[count];

        // Where the projection bends the shape by less than a quarter pixel (the far side mirrors
        // the near one), its centre and two axes place every point on screen; large shapes seen
        // at a slant, such as the hills, are projected point by point.
        var bendX = Screen(cx - rx, cy) - center + right;
        var bendY = Screen(cx, cy - ry) - center + up;
        if (bendX.LengthSquared() < FlatBendPixels * FlatBendPixels && bendY.LengthSquared() < FlatBendPixels * FlatBendPixels)
        {
            // A half sweep of n segments takes every point of a full circle of 2n up to its half.
            var unit = UiPainter.UnitCircle(full ? segments : 2 * segments);
            for (var i = 0; i < count; i++)
            {
                points[i] = center + (unit[i].X * right) + (unit[i].Y * up);
            }
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                var angle = i * sweep / segments;
                points[i] = Screen(cx + (rx * MathF.Cos(angle)), cy + (ry * MathF.Sin(angle)));
            }
        }

        painter.Renderer.DrawConvexPolygon(points, Tinted(color));
    }

    private void Fill(ReadOnlySpan<Vector2> points, Color color)
    {
        if (Visible(points))
        {
            painter.Renderer.DrawConvexPolygon(points, Tinted(color));
        }
    }

    private bool OutsideSpan(float minX, float maxX) => maxX < visibleMinX || minX > visibleMaxX;

    /// <summary>The span of design x that one row of the art shows between the screen's left and right edges.</summary>
    private (float Min, float Max) VisibleSpan(float y, float width)
    {
        var left = Screen(0f, y).X;
        var right = Screen(width, y).X;
        if (!(MathF.Abs(right - left) > 1e-3f))
        {
            return (float.NegativeInfinity, float.PositiveInfinity);
        }

        var atLeft = width * (0f - left) / (right - left);
        var atRight = width * (screen.X - left) / (right - left);
        return (MathF.Min(atLeft, atRight), MathF.Max(atLeft, atRight));
    }

    private bool Visible(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        return max.X >= 0f && max.Y >= 0f && min.X <= screen.X && min.Y <= screen.Y;
    }

    /// <summary>The corners of a design-unit box on screen, in order around its edge from (x0, y0).</summary>
    private void ScreenBox(float x0, float y0, float x1, float y1, Span<Vector2> corners)
    {
        corners[0] = Screen(x0, y0);
        corners[1] = Screen(x0, y1);
        corners[2] = Screen(x1, y1);
        corners[3] = Screen(x1, y0);
    }

    private Vector2 Screen(float x, float y) => painter.ToScreen(Map(x, y));

    private Vector2 Map(float x, float y) => new(rect.XMin + (x * scale.X), rect.YMin + (y * scale.Y));

    private Color Tinted(Color color)
    {
        if (grayscale)
        {
            // The usual weights of the eye's brightness for each channel.
            var grey = (byte)Math.Clamp((int)MathF.Round((0.299f * color.R) + (0.587f * color.G) + (0.114f * color.B)), 0, 255);
            color = new Color(grey, grey, grey, color.A);
        }

        return TintedColor(color);
    }

    private Color TintedColor(Color color) => new(
        (byte)(color.R * tint.R / 255),
        (byte)(color.G * tint.G / 255),
        (byte)(color.B * tint.B / 255),
        (byte)(color.A * tint.A * painter.Alpha / 255f));
}
