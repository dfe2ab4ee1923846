/*
 * Checks the notification badge of a menu button built on its own, outside the menu scene. The
 * tests build the button with MenuWidgetBuilder, drive it through SetNotificationCount, then read
 * the holder's active flag and the counter's text. The last test leaves out a reference and looks
 * for the failure in the fixture's log. xUnit makes a new instance of the class for each case, so
 * no badge state carries over between cases.
 */
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI;

public sealed class MenuButtonViewTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Waking_starts_with_a_hidden_empty_badge()
    {
        var view = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.MenuButton(canvas, "Cards"));

        Assert.False(view.NotificationHolder!.ActiveSelf);
        Assert.Equal(string.Empty, view.NotificationCounter!.Content);
    }

    [Theory]
    [InlineData(new[] { 3 }, true, "3")]
    [InlineData(new[] { 12 }, true, "12")]
    [InlineData(new[] { 5, 0 }, false, "")]
    [InlineData(new[] { 0, 1 }, true, "1")]
    public void The_badge_shows_any_positive_count_and_hides_at_zero(int[] counts, bool shown, string counter)
    {
        var view = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.MenuButton(canvas, "Cards"));

        // The counts are applied in turn and only the final state is checked: 5 then 0 must wipe
        // the old "5", and 0 then 1 must bring the holder back.
        foreach (var count in counts)
        {
            view.SetNotificationCount(count);
        }

        Assert.Equal(shown, view.NotificationHolder!.ActiveSelf);
        Assert.Equal(counter, view.NotificationCounter!.Content);
    }

    [Fact]
    public void A_negative_count_throws_and_leaves_the_badge_as_it_was()
    {
        var view = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.MenuButton(canvas, "Cards"));
        view.SetNotificationCount(2);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => view.SetNotificationCount(-1));

        Assert.Equal("count", error.ParamName);
        Assert.Equal(-1, error.ActualValue);
        Assert.StartsWith("Notification count cannot be negative.", error.Message, StringComparison.Ordinal);
        // The counter still reads "2", so the count has to be refused before the badge is touched.
        Assert.Equal("2", view.NotificationCounter!.Content);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("holder")]
    [InlineData("counter")]
    public void Waking_without_a_reference_names_the_button(string omit)
    {
        const string Message = "MenuButtonView 'CardsButton' requires all its template references.";
        // The expectation comes before the build because the button wakes inside Build, and its
        // exception reaches the log rather than this caller.
        fixture.ExpectLoggedException<InvalidOperationException>(Message);

        MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.MenuButton(canvas, "Cards", omit));

        Assert.Contains(fixture.Log, e => e.Exception?.Message == Message);
    }
}
