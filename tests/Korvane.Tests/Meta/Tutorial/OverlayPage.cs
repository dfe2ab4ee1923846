/*
 * Provides a small page on which the tutorial overlay can be tested apart from the game's menus.
 * The constructor loads a scene through Build, which creates the canvas, the three buttons and the
 * overlay and fills the properties, then runs one frame. A test shows the overlay with
 * ShowOnTarget or directly, clicks at points computed by At, and reads Clicks to learn which
 * button the overlay let the click through to.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Scenes;
using Korvane.Tutorial;

namespace Korvane.Tests.Meta.Tutorial;

/// <summary>
/// A screen of three buttons under the game's tutorial overlay: the target, a second target and a
/// bystander far from both; every click that reaches a button is recorded by its name.
/// </summary>
public sealed class OverlayPage : IDisposable
{
    public OverlayPage()
    {
        Fixture = new SceneFixture();
        Fixture.LoadScene("OverlayPage", Build);
        Fixture.Step();
    }

    public SceneFixture Fixture { get; }

    public List<string> Clicks { get; } = new();

    /// <summary>
    /// Null until Build has run inside the constructor, as are the three button properties below.
    /// </summary>
    public TutorialOverlay Overlay { get; private set; } = null!;

    public RectTransform Target { get; private set; } = null!;

    public RectTransform Second { get; private set; } = null!;

    public RectTransform Bystander { get; private set; } = null!;

    public RectTransform Hand => Overlay.TutorialHand!;

    public TutorialCustomMaskImage Background => Overlay.BackgroundImage!;

    /// <summary>A point of a button's screen box: (0, 0) its screen top left, (1, 1) its bottom right.</summary>
    public static Vector2 At(RectTransform rect, float x, float y)
    {
        // The fractions scale the box from its corner: with a left edge at 100 and a width of 300,
        // x = 0.5 gives 250. Values below 0 or above 1 give points outside the button.
        var box = rect.ScreenBounds(null);
        return new Vector2(box.X + (x * box.Width), box.Y + (y * box.Height));
    }

    public void Click(Vector2 screenPoint) => Fixture.Click(screenPoint);

    /// <summary>
    /// Highlights and points at Target alone, with no second target; the parameters cover only what
    /// the tests vary.
    /// </summary>
    public void ShowOnTarget(bool showBackground = true, bool blockOutsideTargets = true, string? instruction = "Tap the button", float padding = 16f) =>
        Overlay.Show(Target, null, TutorialMaskMode.HighlightTarget, TutorialPointerMode.PointAtTarget, null, TutorialOverlay.DefaultHandOffset, 1f, padding, showBackground, blockOutsideTargets, instruction);

    public void Dispose() => Fixture.Dispose();

    private void Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = RectTransform.Create("Page", null);
        canvas.GameObject.AddComponent<Canvas>();
        // Positions are offsets from the canvas centre. Bystander lies 400 units across and 450
        // units up or down from Target, so the default padding of 16 does not bring the hole near
        // it.
        Target = AddButton(canvas, "Target", new Vector2(-300f, -100f), new Vector2(300f, 150f));
        Second = AddButton(canvas, "Second", new Vector2(400f, 200f), new Vector2(200f, 100f));
        Bystander = AddButton(canvas, "Bystander", new Vector2(-700f, 350f), new Vector2(200f, 100f));
        Overlay = TutorialOverlayBuilder.Build("TutorialOverlay");
    }

    private RectTransform AddButton(RectTransform canvas, string name, Vector2 position, Vector2 size)
    {
        var rect = UiBuilder.Place(name, canvas, new Vector2(0.5f, 0.5f), position, size);
        UiBuilder.Paint(rect, new Color(70, 84, 108));
        // The listener captures the name, so a click the overlay swallows leaves no entry and one
        // that passes adds exactly the button hit.
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => Clicks.Add(name));
        return rect;
    }
}
