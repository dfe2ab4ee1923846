/*
 * Checks the geometry and fade of a single streak by ticking its view directly. A shot fired
 * through the rig supplies a playing view, and the tests then call Tick with steps of their own
 * instead of running scene frames, so the times are exact. The view keeps its last quad, color and
 * drawn flag, and HeadOf and TailOf turn that quad back into the two ends of the streak. Tick
 * returns false while the streak plays and true once it has finished.
 */
using System.Numerics;
using Korvane.Battle.Combat.Delivery;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Battle.Combat.Presentation;

/// <summary>One streak's head, tail and fade, ticked by hand with chosen steps.</summary>
public sealed class ShotTraceViewTests : IDisposable
{
    private const float Precision = 1e-4f;

    // The muzzle 0.65 up, so the raised impact point of a target at x is exactly x away.
    private static readonly Vector3 Muzzle = new(0f, 0.65f, 0f);

    /// <summary>
    /// xUnit creates the class anew for each test case, so each has its own rig and its first shot
    /// is the only active view.
    /// </summary>
    private readonly ShotTraceRig rig = new();

    /// <summary>
    /// Distance, trace config and that config's trail length. The last row takes 0.75 s to arrive,
    /// and its short tail follows in 0.2 / 40 = 0.005 s.
    /// </summary>
    public static TheoryData<float, string, float> Flights => new()
    {
        // 8 units in 0.2 s: 40 units a second, gone 0.75 / 40 s after the head arrived.
        { 8f, "trace", 0.75f },

        // Closer than the trail's length: the streak never reaches full length.
        { 0.5f, "trace", 0.75f },
        { 30f, "short_trace", 0.2f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_head_reaches_the_raised_impact_point_at_the_flight_duration_and_the_tail_follows_it_in(float distance, string trace, float trailLength)
    {
        rig.FireBullet(Muzzle, new Vector3(distance, 0f, 0f), trace: trace);
        var view = Assert.Single(rig.Presenter.ActiveViews);
        var duration = distance / 40f;
        // Comes out as the 40 of the "linear" config; the fade below is timed with it.
        var speed = distance / duration;
        var impact = new Vector3(distance, 0.65f, 0f);

        Tick(view, duration / 2f);
        // The tail cannot lie behind the muzzle, so the length is capped by the distance flown. At
        // 0.5 units the streak is 0.25 long here and 0.5 on arrival, while at 8 units it has its
        // full 0.75 both times.
        AssertStreak(view, head: Muzzle + ((impact - Muzzle) / 2f), length: MathF.Min(trailLength, distance / 2f));

        Tick(view, duration / 2f);
        AssertStreak(view, head: impact, length: MathF.Min(trailLength, distance));
        // Fully opaque on arrival: fading starts only as the tail closes in.
        Assert.Equal(255, view.LastColor.A);

        // Just before the tail arrives the streak is a tenth of its trail and as transparent.
        var fade = trailLength / speed;
        Tick(view, fade * 0.9f);
        Assert.True(view.DrewLastTick);
        // A tenth of 255 is 25.5; the range leaves room for rounding.
        Assert.InRange(view.LastColor.A, 22, 29);
        Assert.Equal(trailLength * 0.1f, Vector3.Distance(HeadOf(view.LastQuad), TailOf(view.LastQuad)), Precision * 10f);

        // Nine tenths and two tenths of the fade time pass its end, so this tick must report the
        // finish. It calls the view directly because the Tick helper expects an unfinished streak.
        Assert.True(view.Tick(fade * 0.2f, rig.Camera));
        Assert.False(view.IsPlaying);
        Assert.False(view.DrewLastTick);
    }

    [Fact]
    public void The_streak_is_as_wide_as_its_look_and_faces_the_camera()
    {
        rig.FireBullet(Muzzle, new Vector3(8f, 0f, 0f));
        var view = Assert.Single(rig.Presenter.ActiveViews);

        Tick(view, 0.1f);

        var quad = view.LastQuad;
        Assert.Equal(0.03f, Vector3.Distance(quad.Vertex0, quad.Vertex1), Precision);
        Assert.Equal(0.03f, Vector3.Distance(quad.Vertex2, quad.Vertex3), Precision);
        // The edge must be at right angles both to the flight along X and to the line from the
        // streak's middle to the camera. Together these turn the flat quad toward the viewer.
        var across = Vector3.Normalize(quad.Vertex1 - quad.Vertex0);
        Assert.Equal(0f, Vector3.Dot(across, Vector3.UnitX), Precision);
        Assert.Equal(0f, Vector3.Dot(across, Vector3.Normalize(rig.Camera.Transform.Position - ((HeadOf(quad) + TailOf(quad)) / 2f))), Precision);
    }

    [Fact]
    public void A_streak_without_length_is_refused_by_play_and_a_negative_step_or_an_idle_view_by_tick()
    {
        rig.FireBullet(Muzzle, new Vector3(8f, 0f, 0f));
        var view = Assert.Single(rig.Presenter.ActiveViews);

        // The target at the origin is raised by 0.65 to the muzzle itself, so source and end point
        // coincide. Play throws here, whereas a shot of this kind fired through the presenter
        // simply shows no streak.
        var zero = Assert.Throws<InvalidOperationException>(() => view.Play(new ShotTracePresentationRequest(ShotTraceRig.Trace(), Muzzle, Vector3.Zero, 0.1f)));
        Assert.Equal("Shot trace requires distinct source and target positions.", zero.Message);

        var negative = Assert.Throws<ArgumentOutOfRangeException>(() => view.Tick(-0.01f, rig.Camera));
        Assert.Equal("deltaTime", negative.ParamName);
        Assert.StartsWith("Trace delta time cannot be negative.", negative.Message, StringComparison.Ordinal);
        Assert.Equal("battleCamera", Assert.Throws<ArgumentNullException>(() => view.Tick(0.01f, null!)).ParamName);

        // Stop makes the view idle, so a tick with a valid step and camera now fails because of
        // the view's state.
        view.Stop();
        var idle = Assert.Throws<InvalidOperationException>(() => view.Tick(0.01f, rig.Camera));
        Assert.Equal("ShotTraceView 'Shot Trace' is not playing.", idle.Message);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Vertices 2 and 3 form the edge at the head, 0 and 1 the one at the tail; the middle of an
    /// edge is the end of the streak. A change to the quad's vertex order would swap the ends in
    /// these tests.
    /// </summary>
    private static Vector3 HeadOf(WorldQuad quad) => (quad.Vertex2 + quad.Vertex3) / 2f;

    private static Vector3 TailOf(WorldQuad quad) => (quad.Vertex0 + quad.Vertex1) / 2f;

    /// <summary>
    /// Compares X and Y to 0.001, ten times coarser than Precision, since the positions come from
    /// several float steps.
    /// </summary>
    private static void AssertStreak(ShotTraceView view, Vector3 head, float length)
    {
        Assert.True(view.DrewLastTick);
        var quad = view.LastQuad;
        Assert.Equal(head.X, HeadOf(quad).X, Precision * 10f);
        Assert.Equal(head.Y, HeadOf(quad).Y, Precision * 10f);
        Assert.Equal(length, Vector3.Distance(HeadOf(quad), TailOf(quad)), Precision * 10f);
    }

    /// <summary>
    /// Advances a streak that must still be playing afterwards; the step that finishes it has to
    /// call the view itself.
    /// </summary>
    private void Tick(ShotTraceView view, float deltaTime) => Assert.False(view.Tick(deltaTime, rig.Camera));
}
