/*
 * Checks which element receives a pointer's events, in what order, and when a press counts as a
 * click or a drag. PointerProbe components write entries such as "Back.Down" to a journal, often
 * one list shared by several probes so that the order across elements is visible; other tests
 * count button clicks. Input comes from UiScene's Click and Drag, or is set on scene.Input and
 * followed by Fixture.Step, since events are raised while a frame runs.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class PointerEventTests
{
    [Fact]
    public void Clicks_fall_through_graphics_that_do_not_catch_the_pointer()
    {
        using var scene = new UiScene();
        var journal = new List<string>();
        var back = scene.Image("Back", Vector2.Zero, new Vector2(200f, 200f));
        back.GameObject.AddComponent<PointerProbe>().Journal = journal;
        var label = scene.Image("Label", Vector2.Zero, new Vector2(200f, 200f));
        label.GameObject.AddComponent<PointerProbe>().Journal = journal;
        // The label covers Back completely and lies above it, so this flag alone decides which of
        // the two gets the events.
        label.RaycastTarget = false;

        scene.Click(Vector2.Zero);
        Assert.Equal(new[] { "Back.Down", "Back.Up", "Back.Click" }, journal);

        journal.Clear();
        label.RaycastTarget = true;
        scene.Click(Vector2.Zero);
        Assert.Equal(new[] { "Label.Down", "Label.Up", "Label.Click" }, journal);
    }

    [Theory]
    [InlineData(-50f, "Back.Click")]
    [InlineData(50f, "Cover.Click")]
    public void A_replaced_hit_test_decides_what_the_pointer_lands_on(float x, string expected)
    {
        using var scene = new UiScene();
        var journal = new List<string>();
        scene.Image("Back", Vector2.Zero, new Vector2(200f, 200f)).GameObject.AddComponent<PointerProbe>().Journal = journal;
        // Built by hand because scene.Image would attach a plain Image, and the overridden hit
        // test is what is needed here.
        var cover = RectTransform.Create("Cover", scene.CanvasRect.Transform);
        cover.SizeDelta = new Vector2(200f, 200f);
        cover.GameObject.AddComponent<RightHalfImage>();
        cover.GameObject.AddComponent<PointerProbe>().Journal = journal;

        scene.Click(new Vector2(x, 0f));

        // Down and Up entries are dropped, leaving exactly one click on the expected element.
        Assert.Equal(new[] { expected }, journal.Where(e => e.EndsWith(".Click", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_full_screen_menu_on_a_later_canvas_blocks_what_lies_behind_it()
    {
        using var scene = new UiScene();
        var clicks = 0;
        var button = scene.Button("Play", Vector2.Zero, new Vector2(200f, 100f));
        button.OnClick.AddListener(() => clicks++);
        var menuRoot = new GameObject("Menu");
        menuRoot.AddComponent<RectTransform>();
        var menuCanvas = menuRoot.AddComponent<Canvas>();
        // The higher order puts the menu above the scene's canvas, so its background is hit before
        // the Play button.
        menuCanvas.SortingOrder = 1;
        var background = RectTransform.Create("Background", menuRoot.Transform);
        background.Stretch();
        // A fully transparent image still catches the pointer: blocking depends on the graphic
        // being a target, not on being visible.
        background.GameObject.AddComponent<Image>().Color = Color.Transparent;

        scene.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        // (900, 500) is far outside the 200 x 100 button but still on the 1920 x 1080 screen, so a
        // hit there can come from the menu's background alone. The same point must report no UI
        // once the menu is inactive.
        Assert.True(scene.EventSystem.IsPointerOverUi(scene.ScreenOf(new Vector2(900f, 500f))));

        menuRoot.SetActive(false);
        scene.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.True(scene.EventSystem.IsPointerOverUi(scene.ScreenOf(Vector2.Zero)));
        Assert.False(scene.EventSystem.IsPointerOverUi(scene.ScreenOf(new Vector2(900f, 500f))));
    }

    [Fact]
    public void A_drag_keeps_its_receiver_while_it_passes_over_other_elements()
    {
        using var scene = new UiScene();
        var journal = new List<string>();
        var source = scene.Image("Source", new Vector2(-200f, 0f), new Vector2(100f, 100f)).GameObject.AddComponent<PointerProbe>();
        source.Journal = journal;
        scene.Image("Other", new Vector2(200f, 0f), new Vector2(100f, 100f)).GameObject.AddComponent<PointerProbe>().Journal = journal;

        scene.Drag(new Vector2(-200f, 0f), new Vector2(0f, 0f), new Vector2(200f, 0f), new Vector2(210f, 10f));

        // The first point is the press and each of the three moves gives one Drag, with BeginDrag
        // just before the first. EndDrag comes ahead of Up, no Click follows, and "Other" gets
        // nothing although the pointer is released over it.
        Assert.Equal(new[] { "Source.Down", "Source.BeginDrag", "Source.Drag", "Source.Drag", "Source.Drag", "Source.EndDrag", "Source.Up" }, journal);
        Assert.Equal(scene.ScreenOf(new Vector2(210f, 10f)), source.DragPositions[^1]);
    }

    [Fact]
    public void A_press_that_moves_less_than_the_threshold_is_still_a_click()
    {
        using var scene = new UiScene();
        var journal = new List<string>();
        scene.Image("Target", Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<PointerProbe>().Journal = journal;

        // The pointer travels about 8.5 pixels diagonally (6 * sqrt(2)) at canvas scale 1, which
        // has to stay below the drag threshold.
        scene.Drag(Vector2.Zero, new Vector2(6f, 6f));

        Assert.Equal(new[] { "Target.Down", "Target.Up", "Target.Click" }, journal);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_receiver()
    {
        using var scene = new UiScene();
        var clicks = 0;
        scene.Button("A", new Vector2(-200f, 0f), new Vector2(100f, 100f)).OnClick.AddListener(() => clicks++);
        // Adding 10 instead of 1 makes a failure tell which button was clicked.
        scene.Button("B", new Vector2(200f, 0f), new Vector2(100f, 100f)).OnClick.AddListener(() => clicks += 10);

        scene.Drag(new Vector2(-200f, 0f), new Vector2(200f, 0f));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Touches_are_pointers_with_their_own_ids()
    {
        using var scene = new UiScene();
        var probe = scene.Image("Target", Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<PointerProbe>();

        // The id 3 is arbitrary but not zero, so a lookup that used the position in the touch list
        // would be noticed.
        scene.Input.SetTouches(new[] { new TouchPoint(3, scene.ScreenOf(Vector2.Zero)) });
        scene.Fixture.Step();
        Assert.True(scene.EventSystem.IsPointerOverUi(3));
        Assert.False(scene.EventSystem.IsPointerOverUi(4));
        // A touch ends by being absent from the list, and the frame that follows raises Up and
        // Click.
        scene.Input.SetTouches(Array.Empty<TouchPoint>());
        scene.Fixture.Step();

        Assert.Equal(new[] { "Target.Down", "Target.Up", "Target.Click" }, probe.Journal);
        Assert.Equal(new[] { 3 }, probe.PointerIds);
    }

    [Fact]
    public void A_touch_mirrored_from_the_mouse_clicks_once()
    {
        using var scene = new UiScene();
        var clicks = 0;
        scene.Button("Button", Vector2.Zero, new Vector2(100f, 100f)).OnClick.AddListener(() => clicks++);

        scene.Input.MoveMouse(scene.ScreenOf(Vector2.Zero));
        scene.Input.HoldMouseButton(MouseButton.Left);
        // Mouse and touch press the same spot in the same frame and are released together below,
        // as on platforms that report one finger as both. The pair must count as a single pointer.
        scene.Input.SetTouches(new[] { new TouchPoint(0, scene.ScreenOf(Vector2.Zero)) });
        scene.Fixture.Step();
        scene.Input.ReleaseMouseButton(MouseButton.Left);
        scene.Input.SetTouches(Array.Empty<TouchPoint>());
        // The second frame gives a late duplicate click the chance to show up before the count is
        // checked.
        scene.Fixture.Step(2);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Update_sees_the_click_of_its_own_frame()
    {
        using var scene = new UiScene();
        var clicked = false;
        var seenInUpdate = new List<bool>();
        scene.Button("Button", Vector2.Zero, new Vector2(100f, 100f)).OnClick.AddListener(() => clicked = true);
        var watcher = new GameObject("Watcher").AddComponent<UpdateWatcher>();
        watcher.OnUpdate = () => seenInUpdate.Add(clicked);

        scene.Click(Vector2.Zero);

        // Click takes two frames, press and release. The second entry is already true, so pointer
        // events are delivered before Update runs in the frame of the release.
        Assert.Equal(new[] { false, true }, seenInUpdate);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_others_still_run()
    {
        using var scene = new UiScene();
        var calls = new List<string>();
        var button = scene.Button("Button", Vector2.Zero, new Vector2(100f, 100f));
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(() => calls.Add("third"));
        // Announced before the clicks that cause it. The one expectation covers both of them,
        // though the listener throws each time.
        scene.Fixture.ExpectLoggedException<InvalidOperationException>("listener failed");

        scene.Click(Vector2.Zero);
        scene.Click(Vector2.Zero);

        Assert.Equal(new[] { "first", "third", "first", "third" }, calls);
    }

    /// <summary>Catches the pointer only on its right half, like a mask with a hole.</summary>
    private sealed class RightHalfImage : Image
    {
        /// <summary>
        /// The base test runs first, so points outside the rect are rejected before any conversion.
        /// Local x is measured from the pivot, here the centre: a point at -50 is refused and falls
        /// through to what lies behind, while 0 and above is caught.
        /// </summary>
        public override bool HitTest(Vector2 screenPoint, IWorldProjector? eventCamera) =>
            base.HitTest(screenPoint, eventCamera) && RectTransform.TryScreenPointToLocal(screenPoint, eventCamera, out var local) && local.X >= 0f;
    }
}
