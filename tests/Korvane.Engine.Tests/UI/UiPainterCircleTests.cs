/*
 * Checks the polygon that UiPainter makes of a circle seen through a perspective camera. Draw runs
 * the painter against PolygonRecorder, which keeps the points and throws on any other drawing
 * call. The first test compares those points with a densely sampled exact projection, the second
 * compares point counts across radii. Both rely on a circle taking between 8 and 32 points.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class UiPainterCircleTests
{
    /// <summary>
    /// World radii; how large they look depends on the camera, so the test measures the screen size
    /// itself.
    /// </summary>
    public static TheoryData<float> Radii => new() { 0.02f, 0.1f, 0.4f, 1.5f, 6f };

    /// <summary>
    /// A circle seen at a slant is drawn from its projected centre and axes: every point stays on
    /// the exactly projected circle, no edge sags by a visible amount, and small circles take few points.
    /// </summary>
    [Theory]
    [MemberData(nameof(Radii))]
    public void A_slanted_circle_is_as_smooth_as_its_size_on_screen_needs_and_stays_on_the_projected_circle(float radius)
    {
        var camera = PinholeCamera.LookingDown();
        var center = new Vector2(0.6f, -0.3f);
        var polygon = Draw(camera, center, radius);
        // The reference outline: 2048 points on the circle in the plane z = 0, each projected on
        // its own. Distances below go to the nearest sample, not to a curve, so the samples must
        // stay dense against the 0.3 pixel limit; on a 100 pixel radius they are about 0.3 apart.
        var exact = Enumerable.Range(0, 2048).Select(i => i * MathF.Tau / 2048f)
            .Select(a => camera.WorldToScreen(new Vector3(center + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a))), 0f)))
            .ToArray();
        // Perspective makes the outline uneven around the projected centre, so the largest
        // distance stands for the size on screen.
        var screenRadius = exact.Max(p => Vector2.Distance(p, camera.WorldToScreen(new Vector3(center, 0f))));

        foreach (var point in polygon)
        {
            Assert.True(exact.Min(p => Vector2.Distance(p, point)) < 0.3f, $"{point} is off the projected circle");
        }

        // The most points a circle takes bounds the smoothness of very large ones.
        for (var i = 0; i < polygon.Length && polygon.Length < 32; i++)
        {
            // An edge strays furthest from the curve near its middle, by about r * (1 - cos(pi /
            // n)). With 32 points that reaches 0.3 at a radius of roughly 62 pixels, which is why
            // polygons at the limit skip this loop. The modulo joins the last point to the first.
            var middle = (polygon[i] + polygon[(i + 1) % polygon.Length]) / 2f;
            Assert.True(exact.Min(p => Vector2.Distance(p, middle)) < 0.3f, $"the edge through {middle} sags");
        }

        Assert.InRange(polygon.Length, 8, 32);
        // Eight points are enough here: at a radius of 3 their edges sag by about 3 * 0.076 = 0.23
        // pixels, under the limit.
        if (screenRadius < 3f)
        {
            Assert.Equal(8, polygon.Length);
        }
    }

    [Fact]
    public void Larger_circles_on_screen_get_more_points_up_to_the_most_a_circle_takes()
    {
        var camera = PinholeCamera.LookingDown();
        var counts = new[] { 0.05f, 0.3f, 1f, 20f }.Select(r => Draw(camera, Vector2.Zero, r).Length).ToArray();

        // Neighbouring counts may be equal, so the sorted order alone would also accept a constant
        // count; the next check demands real growth.
        Assert.Equal(counts.OrderBy(c => c), counts);
        Assert.True(counts[0] < counts[2], string.Join(", ", counts));
        Assert.Equal(32, counts[^1]);
    }

    private static Vector2[] Draw(IWorldProjector camera, Vector2 center, float radius)
    {
        var renderer = new PolygonRecorder();
        var painter = new UiPainter();
        painter.Begin(renderer, camera);
        painter.FillCircle(center, radius, new Color(200, 100, 50));
        painter.End();
        // Fails unless the circle arrives as exactly one polygon, neither missing nor split.
        return Assert.Single(renderer.Polygons);
    }

    /// <summary>Keeps the points of every polygon drawn; the painter needs nothing else here.</summary>
    private sealed class PolygonRecorder : IRenderer
    {
        public List<Vector2[]> Polygons { get; } = new();

        public int ScreenWidth => 1920;

        public int ScreenHeight => 1080;

        /// <summary>
        /// The span is valid only during the call, so its points are copied.
        /// </summary>
        public void DrawConvexPolygon(ReadOnlySpan<Vector2> points, Color color) => Polygons.Add(points.ToArray());

        /// <summary>
        /// A circle drawn this way would ignore the slant, so reaching this call fails the test
        /// with its own message.
        /// </summary>
        public void DrawCircle(Vector2 center, float radius, Color color) => throw new InvalidOperationException("A slanted circle is not a screen circle.");

        /// <summary>
        /// From here on every member throws, so a painter that takes another route fails at that
        /// call instead of leaving an empty list to puzzle over.
        /// </summary>
        public void BeginFrame() => throw new NotSupportedException();

        public void EndFrame() => throw new NotSupportedException();

        public void Clear(Color color) => throw new NotSupportedException();

        public void BeginWorldPass(View2D view) => throw new NotSupportedException();

        public void EndWorldPass() => throw new NotSupportedException();

        public void BeginScreenPass() => throw new NotSupportedException();

        public void EndScreenPass() => throw new NotSupportedException();

        public void DrawRectangle(Rect rect, Color color) => throw new NotSupportedException();

        public void DrawRectangleLines(Rect rect, float thickness, Color color) => throw new NotSupportedException();

        public void DrawRoundedRectangle(Rect rect, float radius, Color color) => throw new NotSupportedException();

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => throw new NotSupportedException();

        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => throw new NotSupportedException();

        public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colorA, Color colorB, Color colorC, Color colorD) => throw new NotSupportedException();

        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => throw new NotSupportedException();

        public void DestroyTexture(TextureHandle texture) => throw new NotSupportedException();

        public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotationDegrees, Color tint) => throw new NotSupportedException();

        public RenderTarget CreateRenderTarget(int width, int height) => throw new NotSupportedException();

        public void BeginRenderTarget(RenderTarget target) => throw new NotSupportedException();

        public void EndRenderTarget() => throw new NotSupportedException();

        public void DestroyRenderTarget(RenderTarget target) => throw new NotSupportedException();

        public void DrawText(string text, Vector2 position, float fontSize, Color color) => throw new NotSupportedException();

        public Vector2 MeasureText(string text, float fontSize) => throw new NotSupportedException();

        public void BeginScissor(Rect rect) => throw new NotSupportedException();

        public void EndScissor() => throw new NotSupportedException();
    }
}
