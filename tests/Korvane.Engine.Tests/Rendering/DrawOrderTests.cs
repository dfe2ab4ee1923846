/*
 * Checks the order in which world drawables reach the renderer, and that a quad queued for one
 * frame joins that order without outliving it. A test places markers whose id ends up in the red
 * channel of their rectangle, steps the fixture so a frame is drawn, then reads the ids back from
 * the commands recorded in the last frame. xUnit builds a new instance, and so a new scene, for
 * each test and disposes it afterwards.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Rendering;

public sealed class DrawOrderTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Further_objects_draw_first_and_sorting_order_settles_equal_depths()
    {
        // With the side view, depth is z; ties of depth and order keep the order they were enabled in.
        Place(1, z: 1f, order: 0);
        Place(2, z: 5f, order: 9);
        Place(3, z: 3f, order: 0);
        Place(4, z: 3f, order: -2);
        Place(5, z: 3f, order: 0);

        fixture.Step();

        // Id 2 leads despite its order of 9, because depth (5) is compared before order. At depth
        // 3, order -2 puts id 4 ahead of 3 and 5, which tie and keep their placing order.
        Assert.Equal(new byte[] { 2, 4, 3, 5, 1 }, DrawnIds());
    }

    [Fact]
    public void Depth_comes_from_the_main_camera_once_there_is_one()
    {
        // Both sit at z = 0, so by z alone they would tie and draw as 1, 2. From the camera at x =
        // -30 they are roughly 10 and 30 units away, which turns the order round.
        Place(1, z: 0f, order: 0, x: -20f);
        Place(2, z: 0f, order: 0, x: 0f);

        // Looking along +x from the left, the object at x = 0 is the further one.
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(-30f, 2f, 0f);
        camera.Transform.LocalEulerAngles = new Vector3(5f, 90f, 0f);
        camera.AddComponent<Camera>();
        fixture.Step();

        Assert.Equal(new byte[] { 2, 1 }, DrawnIds());
    }

    [Fact]
    public void A_drawable_moved_further_away_is_drawn_earlier_next_frame()
    {
        Place(1, z: 2f, order: 0);
        var mover = Place(2, z: 1f, order: 0);
        fixture.Step();
        Assert.Equal(new byte[] { 1, 2 }, DrawnIds());

        mover.Transform.Position = new Vector3(0f, 0f, 4f);
        fixture.Step();
        Assert.Equal(new byte[] { 2, 1 }, DrawnIds());
    }

    [Fact]
    public void A_disabled_drawable_is_not_drawn()
    {
        Place(1, z: 0f, order: 0);
        Place(2, z: 0f, order: 0).Enabled = false;
        fixture.Step();
        Assert.Equal(new byte[] { 1 }, DrawnIds());
    }

    [Fact]
    public void A_quad_drawn_for_one_frame_shows_in_that_frame_only()
    {
        var quad = new WorldQuad(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 1f, 0f));
        fixture.Runtime.DrawQuadThisFrame(quad, new Color(255, 200, 100));
        fixture.Step();

        var drawn = Assert.Single(Quads());
        Assert.Equal(new Color(255, 200, 100), drawn.Color);
        Assert.True(drawn.InWorldPass);

        // 2 x 1 world units at the side view's 40 pixels a unit.
        Assert.Equal(80f, drawn.Bounds.Width, 3);
        Assert.Equal(40f, drawn.Bounds.Height, 3);

        // Nothing is queued before this second step, so a quad found now would be left over from
        // the first.
        fixture.Step();
        Assert.Empty(Quads());
    }

    [Fact]
    public void Quads_queued_every_frame_do_not_pile_up_and_take_their_place_in_the_order()
    {
        Place(1, z: 2f, order: 0);
        Place(2, z: 0f, order: 0);
        var emitter = new GameObject("Emitter").AddComponent<QuadEveryFrame>();
        emitter.Quad = new WorldQuad(new Vector3(0f, 0f, 1f), new Vector3(0f, 1f, 1f), new Vector3(1f, 0f, 1f), new Vector3(1f, 1f, 1f));

        // The quad lies at z = 1, between the markers at 2 and 0. Three frames queue three quads,
        // so leftovers would show up as extra entries in the list.
        fixture.Step(3);

        var kinds = fixture.Host.Renderer.LastFrame.Where(c => c.Kind is DrawCommandKind.Rectangle or DrawCommandKind.Quad).Select(c => c.Kind).ToList();
        Assert.Equal(new[] { DrawCommandKind.Rectangle, DrawCommandKind.Quad, DrawCommandKind.Rectangle }, kinds);
    }

    /// <summary>
    /// The id must differ between markers of one test, since it is what tells their rectangles
    /// apart.
    /// </summary>
    private static Marker Place(byte id, float z, int order, float x = 0f)
    {
        var marker = new GameObject($"Marker{id}").AddComponent<Marker>();
        marker.Id = id;
        marker.SortingOrder = order;
        marker.Transform.Position = new Vector3(x, 0f, z);
        return marker;
    }

    /// <summary>
    /// Recorded order is kept, and filtering on rectangles leaves quads and clears out of the ids.
    /// </summary>
    private byte[] DrawnIds() =>
        fixture.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCommandKind.Rectangle).Select(c => c.Color.R).ToArray();

    private IEnumerable<DrawCommand> Quads() => fixture.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCommandKind.Quad);

    private sealed class QuadEveryFrame : Component
    {
        public WorldQuad Quad { get; set; }

        /// <summary>
        /// Queues again in each update because a queued quad lasts for one frame.
        /// </summary>
        protected internal override void Update() => GameObject.Runtime!.DrawQuadThisFrame(Quad, Color.White);
    }
}
