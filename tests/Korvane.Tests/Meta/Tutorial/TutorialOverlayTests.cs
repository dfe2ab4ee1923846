/*
 * Checks the tutorial overlay by what a player would notice: which clicks get past its background,
 * where the mask hole and the hand end up, and how the hand moves while game time is stopped.
 * Nearly every test builds its own OverlayPage, shows a presentation on it, then clicks or steps
 * frames and reads the outcome from the page. Clicks holds the names of the buttons that were
 * reached, so a name missing from it means the background took that press. The waking test uses a
 * bare SceneFixture instead, because it needs an overlay that has no parts.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Tutorial;

namespace Korvane.Tests.Meta.Tutorial;

public sealed class TutorialOverlayTests
{
    /// <summary>
    /// The hit area is half open: its left and bottom borders belong to it, its right and top
    /// borders do not. The fractions run from the left and from the top, so y = 1 is the bottom
    /// edge, and the corner (0, 1) passes because both of its borders are included.
    /// </summary>
    [Theory]
    [InlineData("left edge", 0f, 0.5f, true)]
    [InlineData("bottom edge", 0.5f, 1f, true)]
    [InlineData("bottom left corner", 0f, 1f, true)]
    [InlineData("centre", 0.5f, 0.5f, true)]
    [InlineData("right edge", 1f, 0.5f, false)]
    [InlineData("top edge", 0.5f, 0f, false)]
    public void A_click_on_the_target_passes_through_on_its_left_and_bottom_edges_only(string where, float x, float y, bool passes)
    {
        using var page = new OverlayPage();
        page.ShowOnTarget();

        page.Click(OverlayPage.At(page.Target, x, y));

        // Compared with exactly one click, so a press delivered twice also fails a row that
        // expects it to pass.
        Assert.True(passes == (page.Clicks.Count == 1), where + ": " + string.Join(",", page.Clicks));
    }

    /// <summary>
    /// Dimming is only the background's alpha, while blocking is a separate switch. The second row
    /// has alpha 0 and still stops the click on the bystander; the third is dimmed to 180 and lets
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(true, true, 180, false)]
    [InlineData(false, true, 0, false)]
    [InlineData(true, false, 180, true)]
    public void The_background_dims_and_blocks_independently(bool showBackground, bool blockOutsideTargets, int alpha, bool outsideClickReaches)
    {
        using var page = new OverlayPage();
        page.ShowOnTarget(showBackground, blockOutsideTargets);

        page.Click(OverlayPage.At(page.Bystander, 0.5f, 0.5f));
        page.Click(OverlayPage.At(page.Target, 0.5f, 0.5f));

        // An undimmed overlay is a transparent background, not a disabled one, so the object is
        // active in all three rows.
        Assert.True(page.Background.GameObject.ActiveInHierarchy);
        Assert.Equal(alpha, page.Background.Color.A);
        Assert.Equal(outsideClickReaches ? new[] { "Bystander", "Target" } : new[] { "Target" }, page.Clicks);
    }

    [Fact]
    public void Pass_through_targets_stay_clickable_and_an_inactive_one_lets_nothing_through()
    {
        using var page = new OverlayPage();
        page.Overlay.Show(page.Target, new[] { page.Second, page.Target }, TutorialMaskMode.HighlightPassThroughTargets, TutorialPointerMode.None, null, Vector2.Zero, 1f, 0f, true, true, null);

        // The main target comes first and its repeat in the list is dropped: Target plus { Second,
        // Target } gives two areas, not three.
        Assert.Equal(new[] { page.Target, page.Second }, page.Background.HitAreas);
        page.Click(OverlayPage.At(page.Second, 0.5f, 0.5f));

        // An inactive hit area is not a hole in the background, whatever lies below it.
        page.Second.GameObject.SetActive(false);
        // A hit means the background takes the press itself, so the button underneath cannot
        // receive it.
        Assert.True(page.Background.HitTest(OverlayPage.At(page.Second, 0.5f, 0.5f), null));

        Assert.Equal(new[] { "Second" }, page.Clicks);
    }

    [Fact]
    public void The_plain_show_blocks_everything_and_hide_lets_everything_through()
    {
        using var page = new OverlayPage();
        page.ShowOnTarget();
        // The plain show has to clear what the targeted one left behind. If the old hit area
        // survived, the click on the target below would still get through.
        page.Overlay.Show();

        page.Click(OverlayPage.At(page.Target, 0.5f, 0.5f));
        Assert.Empty(page.Clicks);
        Assert.False(page.Overlay.MaskHole!.GameObject.ActiveSelf);
        Assert.False(page.Hand.GameObject.ActiveSelf);
        Assert.False(page.Overlay.InstructionText!.GameObject.ActiveSelf);

        // The bystander was never a hit area, so its click arrives only if hiding stops the
        // blocking as well as clearing the areas.
        page.Overlay.Hide();
        page.Click(OverlayPage.At(page.Bystander, 0.5f, 0.5f));
        Assert.Equal(new[] { "Bystander" }, page.Clicks);
        Assert.Empty(page.Background.HitAreas);
    }

    [Fact]
    public void The_hole_covers_the_target_with_its_padding_and_the_hand_sits_at_its_offset()
    {
        using var page = new OverlayPage();
        page.ShowOnTarget(padding: 20f);

        var hole = page.Overlay.MaskHole!;
        var target = page.Overlay.MeasureTarget(page.Target);
        AssertNear(new Vector2(-300f, -100f), target.Center);
        AssertNear(target.Center, hole.AnchoredPosition);
        AssertNear(new Vector2(340f, 190f), hole.Size);
        // The hand is placed from the target's centre and ignores the padding: (-300, -100) plus
        // (36, -36) gives (-264, -136).
        AssertNear(target.Center + new Vector2(36f, -36f), page.Hand.AnchoredPosition);
        Assert.Equal("Tap the button", page.Overlay.InstructionText!.Content);
    }

    /// <summary>
    /// Each row breaks one precondition and names the exception expected for it. They all pass the
    /// text "New", so a show that wrote before it had checked everything would replace "Tap the
    /// button" and be caught.
    /// </summary>
    public static TheoryData<string, Action<OverlayPage>, Type> RefusedShows => new()
    {
        { "negative padding", p => p.Overlay.Show(p.Second, null, TutorialMaskMode.HighlightTarget, TutorialPointerMode.None, null, Vector2.Zero, 1f, -1f, false, false, "New"), typeof(ArgumentOutOfRangeException) },
        { "hand without target", p => p.Overlay.Show(null, null, TutorialMaskMode.None, TutorialPointerMode.PointAtTarget, null, Vector2.Zero, 1f, 0f, false, false, "New"), typeof(InvalidOperationException) },
        { "moving hand without end", p => p.Overlay.Show(p.Second, null, TutorialMaskMode.None, TutorialPointerMode.MoveBetweenTargets, null, Vector2.Zero, 1f, 0f, false, false, "New"), typeof(InvalidOperationException) },
        { "hand without speed", p => p.Overlay.Show(p.Second, null, TutorialMaskMode.None, TutorialPointerMode.PointAtTarget, null, Vector2.Zero, 0f, 0f, false, false, "New"), typeof(InvalidOperationException) },
        { "empty pass-through", p => p.Overlay.Show(p.Second, new RectTransform?[] { p.Bystander, null }, TutorialMaskMode.None, TutorialPointerMode.None, null, Vector2.Zero, 1f, 0f, false, false, "New"), typeof(InvalidOperationException) },
    };

    [Theory]
    [MemberData(nameof(RefusedShows))]
    public void A_refused_show_leaves_the_previous_presentation_in_place(string why, Action<OverlayPage> show, Type error)
    {
        using var page = new OverlayPage();
        page.ShowOnTarget();
        var hole = page.Overlay.MaskHole!;
        // Taken before the refused call and compared as a tuple afterwards, without tolerance:
        // even a tiny move of the hole or the hand counts as a change.
        var before = (hole.AnchoredPosition, hole.Size, page.Hand.AnchoredPosition, page.Background.Color, page.Background.RaycastTarget);

        Assert.IsType(error, Record.Exception(() => show(page)));

        Assert.True(before == (hole.AnchoredPosition, hole.Size, page.Hand.AnchoredPosition, page.Background.Color, page.Background.RaycastTarget), why);
        Assert.Equal("Tap the button", page.Overlay.InstructionText!.Content);
        Assert.Equal(new[] { page.Target }, page.Background.HitAreas);
        Assert.True(page.Hand.GameObject.ActiveSelf && hole.GameObject.ActiveSelf, why);
    }

    /// <summary>
    /// Progress is seconds times speed at 60 frames a second. Moving between targets, 90 frames
    /// give 1.5, which is halfway back, and 105 give 1.75, a quarter from the start. With restart
    /// at speed 0.6, 50 frames give 0.5, and 152 give 1.52, which starts over at 0.52 and lies
    /// within the 0.03 tolerance.
    /// </summary>
    [Theory]
    [InlineData(TutorialPointerMode.MoveBetweenTargets, 1f, 30, 0.5f)]
    [InlineData(TutorialPointerMode.MoveBetweenTargets, 1f, 90, 0.5f)]
    [InlineData(TutorialPointerMode.MoveBetweenTargets, 1f, 105, 0.25f)]
    [InlineData(TutorialPointerMode.MoveToSecondaryAndRestart, 0.6f, 50, 0.5f)]
    [InlineData(TutorialPointerMode.MoveToSecondaryAndRestart, 0.6f, 152, 0.5f)]
    public void The_hand_travels_on_unscaled_time_while_time_is_stopped(TutorialPointerMode mode, float speed, int frames, float expectedProgress)
    {
        using var page = new OverlayPage();
        page.Fixture.Runtime.Time.TimeScale = 0f;
        page.Overlay.Show(page.Target, null, TutorialMaskMode.None, mode, page.Second, Vector2.Zero, speed, 0f, true, true, null);
        var start = page.Overlay.MeasureTarget(page.Target).Center;
        var end = page.Overlay.MeasureTarget(page.Second).Center;

        page.Fixture.Step(frames);

        // Along the path, within about a frame of travel.
        var path = end - start;
        var hand = page.Hand.AnchoredPosition - start;
        // Projects the hand onto the path: 0 is the start and 1 the end, whatever the distance
        // between the two buttons.
        Assert.InRange(Vector2.Dot(hand, path) / path.LengthSquared(), expectedProgress - 0.03f, expectedProgress + 0.03f);
        // The cross product divided by the path length is the distance from the straight line, so
        // a hand that strays sideways fails even with the right progress.
        Assert.InRange(MathF.Abs((hand.X * path.Y) - (hand.Y * path.X)) / path.Length(), 0f, 0.01f);
    }

    [Fact]
    public void The_hand_presses_while_time_is_stopped_and_gets_its_scale_back_when_hidden()
    {
        using var page = new OverlayPage();
        page.Fixture.Runtime.Time.TimeScale = 0f;
        // Read before the show, because the press animation changes this scale and hiding must
        // return to it exactly.
        var baseScale = page.Hand.Transform.LocalScale;
        page.ShowOnTarget();

        page.Fixture.Step(30);
        var pressed = page.Hand.Transform.LocalScale;
        Assert.InRange(pressed.X, 0.8f * baseScale.X, 0.95f * baseScale.X);
        Assert.Equal(baseScale.Z, pressed.Z);
        Assert.True(page.Overlay.IsHandAnimating);

        page.Overlay.Hide();
        Assert.Equal(baseScale, page.Hand.Transform.LocalScale);
        Assert.False(page.Overlay.IsHandAnimating);
    }

    [Fact]
    public void Waking_without_its_parts_fails_with_the_message()
    {
        using var fixture = new SceneFixture();
        // Announced before the load, because the overlay wakes inside LoadScene and its exception
        // ends up in the log instead of reaching the caller.
        fixture.ExpectLoggedException<InvalidOperationException>("TutorialOverlay 'Overlay' requires canvas, mask, hand and instruction references.");

        fixture.LoadScene("Broken", () => new GameObject("Overlay").AddComponent<TutorialOverlay>());

        fixture.AssertLogged(LogLevel.Exception, "requires canvas, mask, hand and instruction references.");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"Expected {expected}, got {actual}.");
}
