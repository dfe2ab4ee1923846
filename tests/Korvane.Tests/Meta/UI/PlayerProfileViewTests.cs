/*
 * Checks how a player profile widget shows a name and trophy count and which values it refuses.
 * Most tests take a complete profile from the private Build helper and call Bind on it. Two build
 * their own, one to deactivate the profile before it wakes and one to leave out a text.
 */
using System.Numerics;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI;

public sealed class PlayerProfileViewTests : IDisposable
{
    private readonly SceneFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Binding_writes_the_name_and_the_plain_trophy_count()
    {
        var view = Build();

        view.Bind("Sokol", 12345);

        Assert.Equal("Sokol", view.PlayerNameText!.Content);
        // Five digits show that the count is written without a group separator: "12345", not
        // "12,345".
        Assert.Equal("12345", view.TrophyCountText!.Content);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_missing_name_is_refused(string? name)
    {
        var view = Build();

        // Assert.Throws accepts only the exact type, so null must also give a plain
        // ArgumentException and not the derived ArgumentNullException.
        var error = Assert.Throws<ArgumentException>(() => view.Bind(name!, 10));

        Assert.Equal("playerName", error.ParamName);
        Assert.StartsWith("Player name is required.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_negative_trophy_count_is_refused()
    {
        var view = Build();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => view.Bind("Sokol", -1));

        // The cast gives both tuples the same element types, so the boxed -1 is compared by value.
        Assert.Equal(("trophies", (object?)-1), (error.ParamName, error.ActualValue));
        Assert.StartsWith("Trophy count cannot be negative.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_profile_that_never_woke_binds_all_the_same()
    {
        // The opponent's side sits under a hidden screen until the match is found.
        var view = MenuWidgetBuilder.Build(fixture.Runtime, canvas =>
        {
            var profile = MenuWidgetBuilder.Profile(canvas, "Enemy", new Vector2(0.5f, 0.5f), Vector2.Zero);
            // Deactivating inside the callback comes before the end of the build, so the profile
            // does not wake. Bind still works because the builder has already assigned both texts.
            profile.GameObject.SetActive(false);
            return profile;
        });

        view.Bind("Anvil", 7);

        Assert.Equal("7", view.TrophyCountText!.Content);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("trophies")]
    public void Waking_without_both_texts_names_the_profile(string omit)
    {
        const string Message = "PlayerProfileView 'Profile' requires player name and trophy count text references.";
        // Set up before the build, since the profile checks its texts while waking and the failure
        // is logged, not thrown to the test.
        fixture.ExpectLoggedException<InvalidOperationException>(Message);

        MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.Profile(canvas, "Profile", new Vector2(0.5f, 0.5f), Vector2.Zero, omit));

        Assert.Contains(fixture.Log, e => e.Exception?.Message == Message);
    }

    private Korvane.Meta.UI.PlayerProfileView Build() =>
        MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.Profile(canvas, "Profile", new Vector2(0.5f, 0.5f), Vector2.Zero));
}
