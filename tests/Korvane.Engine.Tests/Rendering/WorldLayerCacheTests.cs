/*
 * Tests a cache that draws a group of backdrop sprites once into a window-sized render target and
 * then shows that picture in their place. The constructor builds a camera, three layers under one
 * cache, and a unit that stays outside it. Most tests step until the picture is in use, then
 * compare its recorded commands with those of the layers drawn with the cache switched off. The
 * count of live render targets shows whether pictures are created and released when they should
 * be.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Testing;

namespace Korvane.Engine.Tests.Rendering;

public sealed class WorldLayerCacheTests : IDisposable
{
    private readonly SceneFixture fixture = new();
    private readonly Camera camera;
    private readonly SpriteRenderer sky;
    private readonly SpriteRenderer hills;
    private readonly SpriteRenderer ground;
    private readonly SpriteRenderer unit;
    private readonly WorldLayerCache cache;

    public WorldLayerCacheTests()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 6f, -22f);
        camera = cameraObject.AddComponent<Camera>();

        var backdrop = new GameObject("Backdrop");

        // Listed out of depth order: the picture still stacks them as the world pass would.
        ground = Layer(backdrop, "ground", new Vector3(0f, 0f, 40f), new Vector2(180f, 56f), new Color(90, 120, 60));
        // A quarter turn about x lays the upright sprite flat as ground, and its pivot moves from
        // the bottom edge, set by the helper, to the top edge.
        ground.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        ground.Pivot = new Vector2(0.5f, 1f);
        sky = Layer(backdrop, "sky", new Vector3(0f, -20f, 120f), new Vector2(400f, 70f), new Color(120, 170, 230));
        hills = Layer(backdrop, "hills", new Vector3(0f, -8f, 45f), new Vector2(200f, 18f), new Color(160, 160, 170));
        cache = backdrop.AddComponent<WorldLayerCache>();
        cache.Layers = new[] { ground, sky, hills };

        // Not one of the cache's layers, so it is still drawn by itself, in front of the picture
        // at z = 0.
        unit = Layer(new GameObject("Unit"), "unit", Vector3.Zero, Vector2.One, Color.Red);
    }

    /// <summary>
    /// These names select the cases in Apply, which throws on one it does not know, so the two must
    /// be changed together.
    /// </summary>
    public static TheoryData<string> Changes => new() { "camera pans", "camera tilts", "window resized", "layer recoloured", "layer moved", "layer hidden", "sprite replaced" };

    public void Dispose() => fixture.Dispose();

    private RecordingRenderer Renderer => fixture.Host.Renderer;

    [Fact]
    public void The_backdrop_is_drawn_once_into_a_window_sized_picture_and_shown_from_it_under_what_stands_in_front()
    {
        // Taken before the picture is examined, since this runs a frame with the cache off and
        // then turns it on again.
        var direct = DrawnDirectly();

        fixture.Step(3);

        var picture = cache.Picture;
        Assert.True(picture.IsValid);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.Equal(direct, Shapes(Renderer.CommandsDrawnInto(picture)));
        // The whole backdrop has shrunk to one texture command. The polygon after it is the unit,
        // seen through the perspective camera.
        Assert.Equal(
            new[] { DrawCommandKind.Clear, DrawCommandKind.Texture, DrawCommandKind.Polygon },
            Renderer.LastFrame.Select(c => c.Kind));
        var shown = Renderer.LastFrame[1];
        Assert.Equal(picture.Id, (int)shown.Size);
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), shown.Bounds);
        Assert.Equal(Color.Red, Renderer.LastFrame[2].Color);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_backdrop_shows_draws_the_picture_again_before_it_is_shown(string change)
    {
        fixture.Step(3);
        Apply(change);
        // A single step must be enough: the frame right after the change already shows a picture,
        // and that picture has to be the new one.
        fixture.Step();

        Assert.Single(Renderer.LastFrame, c => c.Kind == DrawCommandKind.Texture);
        Assert.Equal((Renderer.ScreenWidth, Renderer.ScreenHeight), (cache.Picture.Width, cache.Picture.Height));
        // After a resize this also shows that the picture of the old size was released.
        Assert.Equal(1, Renderer.LiveRenderTargetCount);
        // Read this before calling DrawnDirectly, which disables the cache and so releases the
        // picture with its commands.
        var pictured = Shapes(Renderer.CommandsDrawnInto(cache.Picture));
        Assert.Equal(DrawnDirectly(), pictured);
    }

    [Fact]
    public void A_view_that_changes_after_the_picture_was_drawn_shows_the_layers_themselves_that_frame()
    {
        fixture.Step(3);
        var mover = new GameObject("Late mover").AddComponent<LateMover>();
        mover.Camera = camera;
        fixture.Step();

        Assert.DoesNotContain(Renderer.LastFrame, c => c.Kind == DrawCommandKind.Texture);
        // The three layers and the unit. The stale picture is left out for this frame instead of
        // being shown from the wrong view.
        Assert.Equal(4, Shapes(Renderer.LastFrame).Count);
    }

    [Fact]
    public void Nothing_is_pictured_while_nothing_is_drawn_and_the_picture_goes_with_the_cache()
    {
        // Runs the simulation and ends the frame without drawing, which must not create a picture.
        fixture.Runtime.Simulate(1f / 60f);
        fixture.Runtime.FinishFrame();
        Assert.Equal(0, Renderer.LiveRenderTargetCount);

        fixture.Step(2);
        Assert.Equal(1, Renderer.LiveRenderTargetCount);

        cache.Enabled = false;
        // Checked with no step in between: disabling releases the target at once. The next frame
        // then holds the three layers and the unit again.
        Assert.Equal(0, Renderer.LiveRenderTargetCount);
        fixture.Step();
        Assert.Equal(4, Shapes(Renderer.LastFrame).Count);

        cache.Enabled = true;
        fixture.Step(2);
        Assert.Equal(1, Renderer.LiveRenderTargetCount);
        GameObject.Destroy(cache.GameObject);
        fixture.Step();
        Assert.Equal(0, Renderer.LiveRenderTargetCount);
    }

    [Fact]
    public void A_layer_belongs_to_one_cache()
    {
        // The sky already belongs to the first cache, so a second one may not take it. Listing a
        // renderer twice in one cache is refused as well.
        var other = new GameObject("Other").AddComponent<WorldLayerCache>();
        Assert.Throws<ArgumentException>(() => other.Layers = new[] { sky });
        Assert.Throws<ArgumentException>(() => other.Layers = new[] { unit, unit });

        // Assigning a list without the sky gives it up, after which the other cache can own it.
        cache.Layers = new[] { ground };
        other.Layers = new[] { sky };
        Assert.Same(other, sky.Cache);
    }

    /// <summary>
    /// The position is local, but the parents used here stand at the origin, so it is the world
    /// position too. The pivot at the bottom centre makes y the height of the lower edge.
    /// </summary>
    private static SpriteRenderer Layer(GameObject parent, string name, Vector3 position, Vector2 size, Color color)
    {
        var layer = GameObject.CreateChild(name, parent.Transform).AddComponent<SpriteRenderer>();
        layer.Transform.LocalPosition = position;
        layer.Sprite = Sprite.FromShape(name, new FillShape(), size);
        layer.Size = size;
        layer.Pivot = new Vector2(0.5f, 0f);
        layer.Color = color;
        return layer;
    }

    /// <summary>
    /// Drops clears, because the picture begins with one that the layers themselves do not draw.
    /// Tuples compare by value and the list keeps the drawing order, so equality covers kind,
    /// colour, bounds and stacking.
    /// </summary>
    private static List<(DrawCommandKind Kind, Color Color, Rect Bounds)> Shapes(IEnumerable<DrawCommand> commands) =>
        commands.Where(c => c.Kind != DrawCommandKind.Clear).Select(c => (c.Kind, c.Color, c.Bounds)).ToList();

    // The layers as they draw themselves this frame, without the cache.
    private List<(DrawCommandKind Kind, Color Color, Rect Bounds)> DrawnDirectly()
    {
        cache.Enabled = false;
        // The unit is not part of the picture, so it is hidden to leave the layers alone in the
        // frame. Both are enabled again before returning, but the step has replaced LastFrame.
        unit.Enabled = false;
        fixture.Step();
        var direct = Shapes(Renderer.LastFrame);
        cache.Enabled = true;
        unit.Enabled = true;
        return direct;
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "camera pans": camera.Transform.Position += new Vector3(3f, 0f, 0f); break;
            case "camera tilts": camera.Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f); break;
            // Only the width changes, so the picture must become 1000 x 720.
            case "window resized": Renderer.ScreenWidth = 1000; break;
            case "layer recoloured": hills.Color = new Color(10, 20, 30); break;
            case "layer moved": hills.Transform.LocalPosition += new Vector3(0f, 2f, 0f); break;
            case "layer hidden": hills.GameObject.SetActive(false); break;
            case "sprite replaced": sky.Sprite = Sprite.FromShape("night", new FillShape(), Vector2.One); sky.Color = Color.Black; break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// The high order makes this LateUpdate run late enough to move the camera after the picture
    /// was drawn for the frame. With an earlier order the picture would take in the move and the
    /// test would lose its point.
    /// </summary>
    [ExecutionOrder(1000)]
    private sealed class LateMover : Component
    {
        public Camera? Camera { get; set; }

        /// <summary>
        /// Camera has to be assigned before the first step, or this throws. It moves in each frame,
        /// so the view keeps changing.
        /// </summary>
        protected internal override void LateUpdate() => Camera!.Transform.Position += new Vector3(0.5f, 0f, 0f);
    }
}
