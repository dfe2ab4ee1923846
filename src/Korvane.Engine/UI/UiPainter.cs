using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// Draws in a UI element's local units (y up) through the renderer: the canvas sets the mapping
/// to screen pixels for each element (an affine map on screen-space canvases, a projection on
/// world-space ones), and every colour is multiplied by the canvas groups' <see cref="Alpha"/>.
/// Shapes that stay axis-aligned on screen use the renderer's rectangles; others become polygons.
/// </summary>
public sealed class UiPainter
{
    private const float AlignTolerance = 0.01f;
    private const int CornerSegments = 6;
    private const int MaxCircleSegments = 32;
    private const int MinCircleSegments = 8;

    // How far a circle's edge may sag between two of its points, in pixels: below what shows.
    private const float CircleSagPixels = 0.25f;

    // Most points any round shape is cut into; enough for a full ellipse of 32 or a half of 28 twice over.
    private const int MaxTableSegments = 64;

    // cos and sin around the unit circle for every count of points, worked out once: round shapes
    // are drawn by the hundred each frame.
    private static readonly Vector2[][] UnitCircles = Enumerable.Range(0, MaxTableSegments + 1)
        .Select(n => Enumerable.Range(0, n).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n))).ToArray())
        .ToArray();

    private readonly List<Rect> clips = new();
    private Vector2[] scratch = new Vector2[64];
    private IRenderer? renderer;
    private IWorldProjector? projector;
    private Matrix4x4 matrix = Matrix4x4.Identity;

    public IRenderer Renderer => renderer ?? throw new InvalidOperationException("The UI painter is only usable while a canvas draws.");

    /// <summary>Alpha of the canvas groups above the element being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The screen box that drawing is clipped to, or null when nothing clips.</summary>
    public Rect? CurrentClip => clips.Count == 0 ? null : clips[^1];

    /// <summary>A local point of the current element in screen pixels.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), matrix);
        return projector is null ? new Vector2(world.X, world.Y) : projector.WorldToScreen(world);
    }

    /// <summary>Screen pixels per local unit upwards at a local point (text sizes scale by this).</summary>
    public float PixelsPerUnit(Vector2 local) => Vector2.Distance(ToScreen(local), ToScreen(local + Vector2.UnitY));

    public void FillRect(UiRect rect, Color color)
    {
        color = Tint(color);
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        MapCorners(rect, corners);
        if (IsAxisAligned(corners))
        {
            Renderer.DrawRectangle(Rect.FromPoints(corners), color);
        }
        else
        {
            Renderer.DrawConvexPolygon(corners, color);
        }
    }

    /// <summary>A rectangle with rounded corners; <paramref name="radius"/> in local units, at most half the shorter side.</summary>
    public void FillRoundedRect(UiRect rect, float radius, Color color)
    {
        color = Tint(color);
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        radius = Math.Clamp(radius, 0f, Math.Min(rect.Width, rect.Height) / 2f);
        Span<Vector2> corners = stackalloc Vector2[4];
        MapCorners(rect, corners);
        if (IsAxisAligned(corners))
        {
            var bounds = Rect.FromPoints(corners);
            var pixels = radius * Math.Min(bounds.Width / rect.Width, bounds.Height / rect.Height);
            Renderer.DrawRoundedRectangle(bounds, pixels, color);
            return;
        }

        var count = 4 * (CornerSegments + 1);
        var points = Scratch(count);
        var index = 0;
        AddArc(points, ref index, new Vector2(rect.XMax - radius, rect.YMax - radius), radius, 0f);
        AddArc(points, ref index, new Vector2(rect.XMin + radius, rect.YMax - radius), radius, 90f);
        AddArc(points, ref index, new Vector2(rect.XMin + radius, rect.YMin + radius), radius, 180f);
        AddArc(points, ref index, new Vector2(rect.XMax - radius, rect.YMin + radius), radius, 270f);
        for (var i = 0; i < count; i++)
        {
            points[i] = ToScreen(points[i]);
        }

        Renderer.DrawConvexPolygon(points.AsSpan(0, count), color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        color = Tint(color);
        if (color.A == 0 || radius <= 0f)
        {
            return;
        }

        var c = ToScreen(center);
        var right = ToScreen(center + new Vector2(radius, 0f)) - c;
        var up = ToScreen(center + new Vector2(0f, radius)) - c;
        if (MathF.Abs(right.Length() - up.Length()) < AlignTolerance && MathF.Abs(Vector2.Dot(right, up)) < AlignTolerance * radius)
        {
            Renderer.DrawCircle(c, right.Length(), color);
            return;
        }

        var segments = CircleSegmentsFor(MathF.Max(right.Length(), up.Length()));
        var points = Scratch(segments);

        // Where the projection bends the circle by less than its allowed sag (the far side's axis
        // mirrors the near one's), the centre and two axes place it as an ellipse built on screen;
        // otherwise every point is projected.
        var bendX = ToScreen(center - new Vector2(radius, 0f)) - c + right;
        var bendY = ToScreen(center - new Vector2(0f, radius)) - c + up;
        if (bendX.LengthSquared() < CircleSagPixels * CircleSagPixels && bendY.LengthSquared() < CircleSagPixels * CircleSagPixels)
        {
            var unit = UnitCircles[segments];
            for (var i = 0; i < segments; i++)
            {
                points[i] = c + (unit[i].X * right) + (unit[i].Y * up);
            }
        }
        else
        {
            var unit = UnitCircles[segments];
            for (var i = 0; i < segments; i++)
            {
                points[i] = ToScreen(center + (radius * unit[i]));
            }
        }

        Renderer.DrawConvexPolygon(points.AsSpan(0, segments), color);
    }

    /// <summary>
    /// Points around a circle of this radius on screen so that no edge sags by more than a quarter
    /// pixel (the sag of n points is about r (pi / n)^2 / 2).
    /// </summary>
    internal static int CircleSegmentsFor(float screenRadius)
    {
        if (!(screenRadius > 0f))
        {
            return MinCircleSegments;
        }

        var segments = MathF.Ceiling(MathF.PI * MathF.Sqrt(screenRadius / (2f * CircleSagPixels)));
        return (int)Math.Clamp(segments, MinCircleSegments, MaxCircleSegments);
    }

    /// <summary>
    /// <paramref name="segments"/> points evenly around the unit circle from angle 0 anticlockwise
    /// (y up), as (cos, sin); at most 64.
    /// </summary>
    public static ReadOnlySpan<Vector2> UnitCircle(int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(segments, MaxTableSegments);
        return UnitCircles[segments];
    }

    /// <summary>
    /// A convex polygon given in screen pixels, in order, as <see cref="ToScreen"/> gives them: for
    /// art whose shapes share points, so each point is projected once.
    /// </summary>
    public void FillScreenPolygon(ReadOnlySpan<Vector2> screenPoints, Color color)
    {
        color = Tint(color);
        if (color.A != 0 && screenPoints.Length >= 3)
        {
            Renderer.DrawConvexPolygon(screenPoints, color);
        }
    }

    /// <summary>A convex polygon given in local units, in order.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        color = Tint(color);
        if (color.A == 0 || points.Length < 3)
        {
            return;
        }

        var mapped = Scratch(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            mapped[i] = ToScreen(points[i]);
        }

        Renderer.DrawConvexPolygon(mapped.AsSpan(0, points.Length), color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        color = Tint(color);
        if (color.A != 0)
        {
            Renderer.DrawTriangle(ToScreen(a), ToScreen(b), ToScreen(c), color);
        }
    }

    /// <summary>A line; <paramref name="thickness"/> in local units.</summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        color = Tint(color);
        if (color.A != 0)
        {
            Renderer.DrawLine(ToScreen(from), ToScreen(to), thickness * PixelsPerUnit(from), color);
        }
    }

    /// <summary>
    /// Draws a texture region into a local rectangle. Rotation about the rectangle's centre is
    /// kept; under a projection the texture fills the screen box of the projected rectangle.
    /// </summary>
    public void DrawTexture(TextureHandle texture, Rect source, UiRect destination, Color tint)
    {
        tint = Tint(tint);
        if (tint.A == 0 || destination.Width <= 0f || destination.Height <= 0f)
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        MapCorners(destination, corners);
        if (IsAxisAligned(corners))
        {
            Renderer.DrawTexture(texture, source, Rect.FromPoints(corners), 0f, tint);
            return;
        }

        var across = corners[3] - corners[0];
        var upwards = corners[1] - corners[0];
        var width = across.Length();
        var height = upwards.Length();
        if (MathF.Abs(Vector2.Dot(across, upwards)) < AlignTolerance * Math.Max(1f, width * height))
        {
            var center = (corners[0] + corners[2]) / 2f;
            var degrees = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
            Renderer.DrawTexture(texture, source, new Rect(center.X - (width / 2f), center.Y - (height / 2f), width, height), degrees, tint);
            return;
        }

        Renderer.DrawTexture(texture, source, Rect.FromPoints(corners), 0f, tint);
    }

    /// <summary>One line of text with its top-left corner at a local point; <paramref name="size"/> in local units.</summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        color = Tint(color);
        if (color.A != 0 && text.Length > 0)
        {
            Renderer.DrawText(text, ToScreen(topLeft), size * PixelsPerUnit(topLeft), color);
        }
    }

    /// <summary>Clips what follows to the screen box of a local rectangle (within any clip already set).</summary>
    public void PushClip(UiRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        MapCorners(rect, corners);
        var box = Rect.FromPoints(corners);
        if (clips.Count > 0)
        {
            box = Intersect(box, clips[^1]);
            Renderer.EndScissor();
        }

        clips.Add(box);
        Renderer.BeginScissor(box);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without PushClip.");
        }

        clips.RemoveAt(clips.Count - 1);
        Renderer.EndScissor();
        if (clips.Count > 0)
        {
            Renderer.BeginScissor(clips[^1]);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.Right, b.Right);
        var bottom = Math.Min(a.Bottom, b.Bottom);
        return new Rect(x, y, Math.Max(0f, right - x), Math.Max(0f, bottom - y));
    }

    internal void Begin(IRenderer target, IWorldProjector? camera)
    {
        renderer = target;
        projector = camera;
        matrix = Matrix4x4.Identity;
        Alpha = 1f;
    }

    internal void SetMatrix(in Matrix4x4 localToWorld) => matrix = localToWorld;

    /// <summary>Closes clips left open by a failed draw, so the next canvas is not clipped.</summary>
    internal void End()
    {
        if (clips.Count > 0)
        {
            clips.Clear();
            renderer?.EndScissor();
        }

        renderer = null;
        projector = null;
    }

    private static bool IsAxisAligned(ReadOnlySpan<Vector2> c) =>
        (Near(c[0].X, c[1].X) && Near(c[2].X, c[3].X) && Near(c[0].Y, c[3].Y) && Near(c[1].Y, c[2].Y))
        || (Near(c[0].Y, c[1].Y) && Near(c[2].Y, c[3].Y) && Near(c[0].X, c[3].X) && Near(c[1].X, c[2].X));

    private static bool Near(float a, float b) => MathF.Abs(a - b) < AlignTolerance;

    private static void AddArc(Vector2[] points, ref int index, Vector2 center, float radius, float startDegrees)
    {
        for (var i = 0; i <= CornerSegments; i++)
        {
            var angle = (startDegrees + (90f * i / CornerSegments)) * MathF.PI / 180f;
            points[index++] = center + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }

    private void MapCorners(UiRect rect, Span<Vector2> corners)
    {
        corners[0] = ToScreen(new Vector2(rect.XMin, rect.YMin));
        corners[1] = ToScreen(new Vector2(rect.XMin, rect.YMax));
        corners[2] = ToScreen(new Vector2(rect.XMax, rect.YMax));
        corners[3] = ToScreen(new Vector2(rect.XMax, rect.YMin));
    }

    private Color Tint(Color color) => ColorMath.ScaleAlpha(color, Alpha);

    private Vector2[] Scratch(int count)
    {
        if (scratch.Length < count)
        {
            scratch = new Vector2[Math.Max(count, scratch.Length * 2)];
        }

        return scratch;
    }
}
