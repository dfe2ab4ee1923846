/*
 * Checks how buttons, toggles, sliders and canvas groups answer to pointer input, and which
 * colours they end up drawn in. Each test builds its own UiScene, places widgets on it in canvas
 * units measured from the centre, and drives frames through Click, Drag or Fixture.Step. Results
 * are read from listener calls, from widget state, or from the last rendered frame. Tests share no
 * state, but order matters within one: a drawn colour has to be read after the frame that produces
 * it.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class ButtonTests
{
    [Fact]
    public void Click_listeners_run_in_registration_order_and_can_be_removed()
    {
        using var scene = new UiScene();
        var calls = new List<string>();
        var button = scene.Button("Button", Vector2.Zero, new Vector2(100f, 100f));
        // The delegates are held in variables because RemoveListener is later given the same
        // instance that was added; a second lambda with the same body would be a different
        // delegate.
        Action first = () => calls.Add("first");
        Action second = () => calls.Add("second");
        Action third = () => calls.Add("third");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(second);
        button.OnClick.AddListener(third);

        scene.Click(Vector2.Zero);
        button.OnClick.RemoveListener(second);
        scene.Click(Vector2.Zero);
        button.OnClick.RemoveAllListeners();
        scene.Click(Vector2.Zero);

        // The first click adds three names, the second adds two because "second" is gone, and the
        // third adds none, which gives five entries in this order.
        Assert.Equal(new[] { "first", "second", "third", "first", "third" }, calls);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_and_looks_disabled()
    {
        using var scene = new UiScene();
        var clicks = 0;
        var button = scene.Button("Button", Vector2.Zero, new Vector2(100f, 100f));
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        scene.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectableState.Disabled, button.State);
        // Captured now because the next click renders new frames and the disabled colour can then
        // no longer be read from LastFrame.
        var disabled = DrawnColor(scene);

        button.Interactable = true;
        scene.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(Color.White, DrawnColor(scene));
        // Checks for a look that is both see-through and darker than white instead of an exact
        // tint, so the palette can change without breaking this test.
        Assert.True(disabled.A < 255 && disabled.R < 255, $"Disabled button drawn as {disabled}.");
    }

    [Fact]
    public void A_held_button_darkens_with_everything_drawn_on_it_and_comes_back_on_release()
    {
        using var scene = new UiScene();
        var clicks = 0;
        var button = scene.Button("Button", Vector2.Zero, new Vector2(300f, 300f));
        button.OnClick.AddListener(() => clicks++);
        var rect = button.GetComponent<RectTransform>();
        var icon = scene.Image("Icon", Vector2.Zero, new Vector2(80f, 80f), rect);
        // The icon and the label both cover the centre, where the press lands. Taking them out of
        // hit testing leaves the button's own face as the target.
        icon.RaycastTarget = false;
        // The label sits one level deeper, under a plain rect with no graphic, so the tint has to
        // pass through that node to reach it.
        var label = scene.Image("Label", Vector2.Zero, new Vector2(40f, 40f), scene.Rect("Row", Vector2.Zero, new Vector2(80f, 80f), rect));
        label.RaycastTarget = false;
        // A nested button with its own state. It spans 100 to 140 on both axes, inside the outer
        // face but away from the press at the centre, so it must stay white while its parent
        // darkens.
        var inner = scene.Button("Inner", new Vector2(120f, 120f), new Vector2(40f, 40f), rect);
        var pressed = ((ColorTintLook)button.Look).PressedTint;

        scene.Input.MoveMouse(scene.ScreenOf(Vector2.Zero));
        scene.Input.HoldMouseButton(MouseButton.Left);
        // Held for several frames to show that the pressed state lasts and that no click is raised
        // before the release.
        scene.Fixture.Step(3);
        Assert.Equal(SelectableState.Pressed, button.State);
        Assert.Equal((pressed, pressed, pressed), (button.Image!.DrawColor, icon.DrawColor, label.DrawColor));
        Assert.Equal(Color.White, inner.Image!.DrawColor);
        Assert.Equal(0, clicks);

        scene.Input.ReleaseMouseButton(MouseButton.Left);
        scene.Fixture.Step();
        Assert.Equal(SelectableState.Normal, button.State);
        Assert.Equal((Color.White, Color.White, Color.White), (button.Image.DrawColor, icon.DrawColor, label.DrawColor));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Unlike the pressed tint, the disabled tint stops at the button's own image: the child icon
    /// stays white. No pointer is involved, so one frame is enough to apply it.
    /// </summary>
    [Fact]
    public void A_disabled_button_greys_only_its_face()
    {
        using var scene = new UiScene();
        var button = scene.Button("Button", Vector2.Zero, new Vector2(300f, 300f));
        var icon = scene.Image("Icon", Vector2.Zero, new Vector2(80f, 80f), button.GetComponent<RectTransform>());
        button.Interactable = false;

        scene.Fixture.Step();

        Assert.Equal(((ColorTintLook)button.Look).DisabledTint, button.Image!.DrawColor);
        Assert.Equal(Color.White, icon.DrawColor);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_every_button_below_it()
    {
        using var scene = new UiScene();
        var clicks = 0;
        var panel = scene.Rect("Panel", Vector2.Zero, new Vector2(400f, 400f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // The row puts a level between the group and the button, so the group's flag must be found
        // further up than the direct parent.
        var row = scene.Rect("Row", Vector2.Zero, new Vector2(400f, 100f), panel);
        var button = scene.Button("Button", Vector2.Zero, new Vector2(100f, 100f), row);
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        scene.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        // The button's own Interactable flag is never changed here; IsInteractable() also takes
        // the groups above it into account.
        Assert.False(button.IsInteractable());

        group.Interactable = true;
        scene.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_pointers_through_its_whole_subtree()
    {
        using var scene = new UiScene();
        var calls = new List<string>();
        scene.Button("Behind", Vector2.Zero, new Vector2(300f, 300f)).OnClick.AddListener(() => calls.Add("behind"));
        // Created after "Behind", so the panel and its contents lie on top of it. Both buttons
        // cover the centre, and the group's flag alone decides which one gets the click.
        var panel = scene.Rect("Panel", Vector2.Zero, new Vector2(400f, 400f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        scene.Button("Front", Vector2.Zero, new Vector2(100f, 100f), scene.Rect("Row", Vector2.Zero, new Vector2(400f, 100f), panel))
            .OnClick.AddListener(() => calls.Add("front"));

        group.BlocksRaycasts = false;
        scene.Click(Vector2.Zero);
        group.BlocksRaycasts = true;
        scene.Click(Vector2.Zero);

        Assert.Equal(new[] { "behind", "front" }, calls);
    }

    /// <summary>
    /// The factors multiply: 0.5 * 0.5 = 0.25, and 255 * 0.25 = 63.75, which is drawn as 64. Using
    /// just the nearest group would give about 128.
    /// </summary>
    [Fact]
    public void Group_alphas_multiply_down_the_hierarchy()
    {
        using var scene = new UiScene();
        var outer = scene.Rect("Outer", Vector2.Zero, new Vector2(400f, 400f));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = scene.Rect("Inner", Vector2.Zero, new Vector2(400f, 400f), outer);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        scene.Image("Image", Vector2.Zero, new Vector2(100f, 100f), inner);

        scene.Fixture.Step();

        Assert.Equal(64, DrawnColor(scene).A);
    }

    [Fact]
    public void Toggles_flip_on_click_and_show_their_checkmark()
    {
        using var scene = new UiScene();
        var values = new List<bool>();
        var toggle = scene.Image("Toggle", Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<Toggle>();
        var check = scene.Image("Check", Vector2.Zero, new Vector2(50f, 50f), toggle.GetComponent<RectTransform>());
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        toggle.OnValueChanged.AddListener(values.Add);

        scene.Click(Vector2.Zero);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        scene.Click(Vector2.Zero);
        // Sets the value without raising OnValueChanged, so the list keeps its two entries from
        // the clicks while the checkmark still follows the new value.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, values);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void Sliders_take_their_value_from_where_they_are_pressed_and_dragged()
    {
        using var scene = new UiScene();
        var slider = scene.Image("Slider", Vector2.Zero, new Vector2(400f, 40f)).GameObject.AddComponent<Slider>();
        var fill = scene.Rect("Fill", Vector2.Zero, Vector2.Zero, slider.GetComponent<RectTransform>());
        fill.Stretch();
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;

        // The slider is 400 wide and centred, so its left edge is at -200. A press at 100 is (100
        // + 200) / 400 = 0.75 of the way, or 7.5 of 10, which WholeNumbers turns into 8.
        scene.Drag(new Vector2(100f, 0f));
        Assert.Equal(8f, slider.Value);
        // The fill's right anchor follows the rounded value, 8 / 10, and not the raw 0.75 under
        // the pointer.
        Assert.Equal(0.8f, fill.AnchorMax.X, 3);

        // The drag ends 40 units from the left edge: 40 / 400 = 0.1, so the value is 1.
        scene.Drag(new Vector2(100f, 0f), new Vector2(-160f, 0f));
        Assert.Equal(1f, slider.Value);
    }

    /// <summary>
    /// Commands are listed in drawing order, so the last rectangle is the topmost one. Last throws
    /// when the frame holds no plain rectangle, so a frame must have been rendered, with the widget
    /// of interest drawn last.
    /// </summary>
    private static Color DrawnColor(UiScene scene) =>
        scene.Fixture.Host.Renderer.LastFrame.Last(c => c.Kind == DrawCommandKind.Rectangle).Color;
}
