/*
 * Checks that the recording renderer stores a convex polygon as one command whose bounds are the
 * box around its points, with Rect.FromPoints as the reference. The theory runs on point sets of 3
 * to 64 points.
 */
using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Tests.Rendering;

public class RecordingRendererTests
{
    // Odd and even counts, the extremes at the first, the last and a middle point, negative and mixed coordinates.
    public static TheoryData<Vector2[]> Polygons => new()
    {
        new[] { new Vector2(5f, -3f), new Vector2(-2f, 7f), new Vector2(1f, 1f) },
        new[] { new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(10f, 4f), new Vector2(0f, 4f) },
        new[] { new Vector2(-1f, -1f), new Vector2(-3f, -2f), new Vector2(-2f, -9f), new Vector2(-8f, -4f), new Vector2(-5f, -0.5f) },
        new[] { new Vector2(2f, 2f), new Vector2(3f, 2f), new Vector2(3f, 3f), new Vector2(2.5f, 3.5f), new Vector2(2f, 3f), new Vector2(-7f, 30f) },
        Enumerable.Range(0, 64).Select(i => new Vector2(MathF.Cos(i * 0.1f) * 100f, MathF.Sin(i * 0.1f) * -50f)).ToArray(),
        Enumerable.Range(0, 63).Select(i => new Vector2(MathF.Cos(i * 0.1f) * 100f, MathF.Sin(i * 0.1f) * -50f)).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void A_polygon_is_recorded_with_the_box_around_all_its_points(Vector2[] points)
    {
        // Drawing happens between BeginFrame and EndFrame, and LastFrame is read once the frame
        // has ended. No scene or fixture is involved. Assert.Single also rules out a polygon being
        // split into several commands.
        var renderer = new RecordingRenderer();
        renderer.BeginFrame();
        renderer.DrawConvexPolygon(points, Color.White);
        renderer.EndFrame();

        Assert.Equal(Rect.FromPoints(points), Assert.Single(renderer.LastFrame).Bounds);
    }
}
