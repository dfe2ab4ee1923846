/*
 * Checks where and in what order canvases put their graphics on screen, and that pointers reach
 * world-space canvases through the same camera. Tests lay out images on a UiScene or a hand-built
 * world canvas, step a frame, and compare the draw commands recorded in LastFrame with positions
 * worked out by hand. Layout runs in canvas units with y up, while draw commands are in pixels
 * with y down, so expected values need both the scale and the flip.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class CanvasTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas then measures
    /// window / scale. For 960 x 1080 the ratios are 0.5 and 1, so the scale is 0.5 and the canvas
    /// 1920 x 2160: the spare height becomes extra canvas rather than stretching the content.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(960, 1080, 0.5f, 1920f, 2160f)]
    public void Screen_canvases_scale_the_reference_layout_to_fit_the_window(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var scene = new UiScene(width, height);
        var badge = scene.Image("Badge", Vector2.Zero, new Vector2(300f, 60f));
        // Anchors and pivot at (1, 1) pin the badge to the top-right corner, so its position
        // depends on the canvas size as well as the scale. At 1280 x 720 it is drawn 200 x 40
        // pixels with its left edge at 1280 - 200 = 1080.
        badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = badge.RectTransform.Pivot = Vector2.One;

        scene.Fixture.Step();

        Assert.Equal(scale, scene.Canvas.ScaleFactor, 5);
        Assert.Equal(canvasWidth, scene.CanvasRect.Size.X, 2);
        Assert.Equal(canvasHeight, scene.CanvasRect.Size.Y, 2);
        var drawn = scene.Fixture.Host.Renderer.LastFrame.Single(c => c.Kind == DrawCommandKind.Rectangle).Bounds;
        Assert.Equal(width - (300f * scale), drawn.X, 2);
        Assert.Equal(0f, drawn.Y, 2);
        Assert.Equal(300f * scale, drawn.Width, 2);
        Assert.Equal(60f * scale, drawn.Height, 2);
    }

    [Fact]
    public void Drawing_follows_the_hierarchy_with_later_siblings_on_top()
    {
        using var scene = new UiScene();
        var a = scene.Image("A", Vector2.Zero, new Vector2(100f, 100f));
        // The red channel serves as an id for each image, which DrawnReds reads back in drawing
        // order.
        a.Color = new Color(1, 0, 0);
        scene.Image("B", Vector2.Zero, new Vector2(100f, 100f)).Color = new Color(2, 0, 0);
        scene.Image("C", Vector2.Zero, new Vector2(50f, 50f), a.RectTransform).Color = new Color(3, 0, 0);

        scene.Fixture.Step();
        // A parent is drawn before its children, and its whole subtree before the next sibling: A,
        // then its child C, then B.
        Assert.Equal(new byte[] { 1, 3, 2 }, DrawnReds(scene));

        // Moving A to the end takes C along with it, so both now come after B.
        a.Transform.SetAsLastSibling();
        scene.Fixture.Step();
        Assert.Equal(new byte[] { 2, 1, 3 }, DrawnReds(scene));
    }

    [Fact]
    public void World_canvases_draw_through_the_world_projector_below_screen_canvases()
    {
        using var scene = new UiScene();
        var camera = PinholeCamera.LookingDown();
        scene.Fixture.Runtime.WorldProjector = camera;
        // Created before the world canvas and still expected last in the frame, so creation order
        // cannot be what puts it on top.
        scene.Image("Hud", Vector2.Zero, new Vector2(10f, 10f)).Color = new Color(9, 0, 0);
        var root = new GameObject("HealthBar");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 20f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        root.Transform.Position = new Vector3(1f, 1f, 0f);
        // At 0.01 the 100 x 20 rect becomes 1 x 0.2 world units. Centred on (1, 1, 0), it spans x
        // 0.5 to 1.5 and y 0.9 to 1.1, the corners used below.
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var bar = RectTransform.Create("Bar", root.Transform);
        bar.Stretch();
        bar.GameObject.AddComponent<Image>().Color = new Color(5, 0, 0);

        scene.Fixture.Step();

        // Perspective can turn the bar into a quadrilateral that is not an upright rectangle, so
        // both command kinds are accepted and the bounds are compared with the extremes of the
        // projected corners.
        var drawn = scene.Fixture.Host.Renderer.LastFrame.Where(c => c.Kind is DrawCommandKind.Rectangle or DrawCommandKind.Polygon).ToList();
        Assert.Equal(new byte[] { 5, 9 }, drawn.Select(c => c.Color.R));
        var corners = new[] { new Vector3(0.5f, 0.9f, 0f), new Vector3(0.5f, 1.1f, 0f), new Vector3(1.5f, 1.1f, 0f), new Vector3(1.5f, 0.9f, 0f) }
            .Select(camera.WorldToScreen).ToArray();
        Assert.Equal(corners.Min(p => p.X), drawn[0].Bounds.X, 1);
        Assert.Equal(corners.Max(p => p.X), drawn[0].Bounds.Right, 1);
        Assert.Equal(corners.Min(p => p.Y), drawn[0].Bounds.Y, 1);
        Assert.Equal(corners.Max(p => p.Y), drawn[0].Bounds.Bottom, 1);
    }

    [Fact]
    public void Pointers_hit_world_canvas_buttons_through_their_camera()
    {
        using var scene = new UiScene();
        var camera = PinholeCamera.LookingDown();
        scene.Fixture.Runtime.WorldProjector = camera;
        var root = new GameObject("Trench");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        root.Transform.Position = new Vector3(-3f, 0.5f, 2f);
        // The 200 x 100 rect shrinks to 2 x 1 world units around (-3, 0.5, 2), covering x -4 to -2
        // and y 0 to 1.
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var clicks = 0;
        var attack = RectTransform.Create("Attack", root.Transform);
        attack.Stretch();
        attack.GameObject.AddComponent<Image>();
        attack.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // The first point lies 0.1 units inside the top-left corner and the second 0.1 units
        // beyond the left edge. Exactly one click therefore shows that the edge is found through
        // the camera and not by a loose bounding area.
        scene.Fixture.Click(camera.WorldToScreen(new Vector3(-3.9f, 0.9f, 2f)));
        scene.Fixture.Click(camera.WorldToScreen(new Vector3(-4.1f, 0.5f, 2f)));

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The full image covers x 910 to 1010 and y 490 to 590 in pixels. Start means left or bottom
    /// and End means right or top: 0.25 from the right begins at 1010 - 25 = 985, and 0.4 from the
    /// bottom begins at 590 - 40 = 550. An amount of 3 is limited to the full image, and a Simple
    /// image ignores the amount.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, FillOrigin.Start, 0.25f, 910f, 490f, 100f, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, FillOrigin.Start, 0.25f, 910f, 490f, 25f, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, FillOrigin.End, 0.25f, 985f, 490f, 25f, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, FillOrigin.Start, 0.4f, 910f, 550f, 100f, 40f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, FillOrigin.End, 0.4f, 910f, 490f, 100f, 40f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, FillOrigin.Start, 3f, 910f, 490f, 100f, 100f)]
    public void Filled_images_draw_their_share_from_the_origin_edge(ImageType type, FillMethod method, FillOrigin origin, float amount, float x, float y, float width, float height)
    {
        using var scene = new UiScene();
        var image = scene.Image("Bar", Vector2.Zero, new Vector2(100f, 100f));
        image.Type = type;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        scene.Fixture.Step();

        Assert.Equal(new Rect(x, y, width, height), scene.Fixture.Host.Renderer.LastFrame.Single(c => c.Kind == DrawCommandKind.Rectangle).Bounds);
    }

    [Fact]
    public void An_empty_filled_image_and_a_disabled_one_draw_nothing()
    {
        using var scene = new UiScene();
        var empty = scene.Image("Empty", Vector2.Zero, new Vector2(100f, 100f));
        // An amount of 0 must yield no command at all, not a rectangle of zero width.
        empty.Type = ImageType.Filled;
        empty.FillAmount = 0f;
        scene.Image("Off", Vector2.Zero, new Vector2(100f, 100f)).Enabled = false;

        scene.Fixture.Step();

        Assert.DoesNotContain(scene.Fixture.Host.Renderer.LastFrame, c => c.Kind == DrawCommandKind.Rectangle);
    }

    [Fact]
    public void Images_keep_their_shape_on_screen()
    {
        // At 1280 x 720 the canvas scale is 2/3, so a length that is not scaled shows up in the
        // numbers below.
        using var scene = new UiScene(1280, 720);
        var rounded = scene.Image("Rounded", new Vector2(-400f, 0f), new Vector2(300f, 90f));
        rounded.CornerRadius = 30f;
        scene.Image("Turned", Vector2.Zero, new Vector2(100f, 100f)).Transform.LocalRotationZ = 45f;
        var picture = scene.Image("Picture", new Vector2(400f, 0f), new Vector2(300f, 300f));
        // Two pixels by one at four bytes each, giving a 2:1 picture to fit into a square rect.
        var texture = scene.Fixture.Host.Renderer.CreateTexture(2, 1, new byte[8]);
        picture.Sprite = Sprite.FromTexture("wide", texture);
        picture.PreserveAspect = true;

        scene.Fixture.Step();

        var frame = scene.Fixture.Host.Renderer.LastFrame;
        var roundedDrawn = frame.Single(c => c.Kind == DrawCommandKind.RoundedRectangle);
        // The corner radius scales with the rest: 30 * 2/3 = 20 pixels.
        Assert.Equal(20f, roundedDrawn.Size, 3);
        Assert.Equal(200f, roundedDrawn.Bounds.Width, 3);
        var turned = frame.Single(c => c.Kind == DrawCommandKind.Polygon);
        // A square turned by 45 degrees is as wide as its diagonal, 100 * sqrt(2), here times the
        // canvas scale.
        Assert.Equal(100f * MathF.Sqrt(2f) * 2f / 3f, turned.Bounds.Width, 2);
        var pictureDrawn = frame.Single(c => c.Kind == DrawCommandKind.Texture);
        // The 300 x 300 rect holds a 2:1 picture as 300 x 150, or 200 x 100 pixels. Rounding comes
        // first because comparing Vector2 values is exact.
        Assert.Equal(new Vector2(200f, 100f), new Vector2(MathF.Round(pictureDrawn.Bounds.Width, 3), MathF.Round(pictureDrawn.Bounds.Height, 3)));
        Assert.Equal(scene.ScreenOf(new Vector2(400f, 0f)).Y, pictureDrawn.Bounds.Center.Y, 3);
    }

    private static byte[] DrawnReds(UiScene scene) =>
        scene.Fixture.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCommandKind.Rectangle).Select(c => c.Color.R).ToArray();
}
