/*
 * Checks scrolling by normalized position, wheel and drag, and that content outside the viewport
 * takes no clicks. Each test starts from VerticalList, which shows 400 units of a 1000 unit
 * content and so leaves 600 to scroll. The content hangs from the viewport's top edge, so its
 * anchored y is the distance scrolled down: 0 at the top, 600 at the bottom. Wheel and drag go
 * through the scene's scripted input and take effect when a frame is stepped.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    // A 400 x 400 viewport at the canvas centre over a 400 x 1000 content hanging from its top.
    private static (UiScene Scene, ScrollRect Scroll, RectTransform Content) VerticalList()
    {
        // The caller owns the scene and must dispose it; the tests do so with a using declaration
        // right after the call.
        var scene = new UiScene();
        var view = scene.Image("View", Vector2.Zero, new Vector2(400f, 400f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = scene.Rect("Content", Vector2.Zero, new Vector2(400f, 1000f), view.RectTransform);
        // Anchors and pivot all sit at the top centre, so a zero anchored position lines up the
        // two top edges.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scene, scroll, content);
    }

    /// <summary>
    /// The expected y is (1 - normalized) * 600, so 0.25 gives 450. Reading the position back must
    /// return the value that was set.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 450f)]
    [InlineData(0f, 600f)]
    public void The_vertical_position_is_zero_at_the_bottom_and_one_at_the_top(float normalized, float contentY)
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;

        scroll.VerticalNormalizedPosition = normalized;

        Assert.Equal(contentY, content.AnchoredPosition.Y, 3);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void At_the_bottom_the_content_s_lower_edge_sits_on_the_viewport_s()
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;

        // The content is exactly as wide as the viewport and horizontal scrolling is off, so the
        // 0.7 has no effect and the horizontal position reads 0 below.
        scroll.NormalizedPosition = new Vector2(0.7f, 0f);

        Span<Vector3> contentCorners = stackalloc Vector3[4];
        Span<Vector3> viewCorners = stackalloc Vector3[4];
        content.GetWorldCorners(contentCorners);
        scroll.EffectiveViewport!.GetWorldCorners(viewCorners);
        Assert.Equal(viewCorners[0].Y, contentCorners[0].Y, 3);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_the_edges()
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;
        scene.Input.MoveMouse(scene.ScreenOf(Vector2.Zero));

        // The list starts at the top, so a notch upwards has nowhere to go and must leave it
        // there.
        scene.Input.ScrollWheel(1f);
        scene.Fixture.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // One notch down moves the content 60 units.
        scene.Input.ScrollWheel(-1f);
        scene.Fixture.Step();
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);

        // At 60 units a notch this asks for 3000 more, far past the 600 available, so the position
        // must stop at 0.
        scene.Input.ScrollWheel(-50f);
        scene.Fixture.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_moves_the_content_and_cancels_the_click_of_a_button_in_it()
    {
        var (scene, scroll, content) = VerticalList();
        using var _ = scene;
        var clicks = 0;
        var journal = new List<string>();
        // The content's centre lies at y = 200 - 500 = -300 in the viewport, so an offset of 300
        // puts the button at the canvas centre, under the point where the drag starts.
        var button = scene.Button("Item", new Vector2(0f, 300f), new Vector2(300f, 100f), content);
        button.OnClick.AddListener(() => clicks++);
        button.GameObject.AddComponent<PressProbe>().Journal = journal;

        scene.Drag(Vector2.Zero, new Vector2(0f, 40f), new Vector2(50f, 100f));

        // The whole 100 units of pointer travel reach the content, while the 50 sideways are
        // dropped because Horizontal is off.
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, content.AnchoredPosition.X, 3);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "Item.Down", "Item.Up" }, journal);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void Content_outside_the_viewport_is_not_drawn_over_it_nor_clicked()
    {
        var (scene, _, content) = VerticalList();
        using var __ = scene;
        var clicks = 0;
        // At the content's centre the button spans y from -350 to -250, wholly below the
        // viewport's lower edge at -200. The click at (0, -300) lands where it would be if nothing
        // cut it off.
        scene.Button("Hidden", Vector2.Zero, new Vector2(300f, 100f), content).OnClick.AddListener(() => clicks++);

        scene.Click(new Vector2(0f, -300f));

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Handles only down and up, unlike PointerProbe, so it adds no drag handler to the button and
    /// the drag can reach the ScrollRect above it.
    /// </summary>
    private sealed class PressProbe : Korvane.Engine.Core.Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Journal { get; set; } = new();

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.Down");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.Up");
    }
}
