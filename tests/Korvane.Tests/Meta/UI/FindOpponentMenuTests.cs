/*
 * Runs a FindOpponentMenu one frame at a time and checks its search, match and launch against
 * fixed frame numbers. Start builds the scene and an initialized menu, and subscribes a handler
 * that records the battle scenes loaded. Tests then show, cancel, hide or destroy the menu, step
 * the fixture, and read the widgets and that record. Two tests build the menu themselves, because
 * they need it before Initialize has succeeded.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Meta.UI;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI;

public sealed class FindOpponentMenuTests : IDisposable
{
    // At 60 frames a second: the match is found on frame 66 (1.1 s) and the battle launched on frame 150 (2.5 s).
    private const int MatchFrame = 66;
    private const int LaunchFrame = 150;

    /// <summary>
    /// Filled only by the handler that Start subscribes, so an empty list after enough frames means
    /// no battle was launched.
    /// </summary>
    private readonly List<string> battleScenes = new();
    private SceneFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    [Fact]
    public void Showing_searches_then_finds_an_opponent_then_launches_at_two_and_a_half_seconds_even_at_time_scale_zero()
    {
        var menu = Start("""{"trophies":120}""");
        fixture!.Runtime.Time.TimeScale = 0f;

        menu.Show();

        Assert.True(menu.GameObject.ActiveSelf);
        Assert.Equal("SEARCHING FOR OPPONENT", menu.StatusText!.Content);
        Assert.Equal((G.Player!.PlayerName, "120"), (menu.PlayerProfile!.PlayerNameText!.Content, menu.PlayerProfile.TrophyCountText!.Content));
        Assert.Equal((true, false, false), (menu.LoadingImage!.GameObject.ActiveSelf, menu.EnemyPlayerProfile!.GameObject.ActiveSelf, menu.VersusIcon!.GameObject.ActiveSelf));
        Assert.Equal(0f, menu.CanvasGroup!.Alpha);

        // Twelve frames are 0.2 s, by which time the fade from alpha 0 must be complete. Time
        // scale is zero here, so both the fade and the spinner have to run on unscaled time.
        fixture.Step(12);
        Assert.Equal(1f, menu.CanvasGroup.Alpha, 4);
        Assert.NotEqual(Quaternion.Identity, menu.LoadingImage.Transform.LocalRotation);
        Assert.Contains("SEARCHING FOR OPPONENT", fixture.Host.Renderer.TextsDrawn);

        // 66 - 12 - 1 = 53 more frames end on frame 65, the last one still searching, so the
        // single step after it must bring the match.
        fixture.Step(MatchFrame - 12 - 1);
        Assert.Equal("SEARCHING FOR OPPONENT", menu.StatusText.Content);
        fixture.Step();
        Assert.Equal("OPPONENT FOUND", menu.StatusText.Content);
        Assert.Equal((false, true, true), (menu.LoadingImage.GameObject.ActiveSelf, menu.EnemyPlayerProfile.GameObject.ActiveSelf, menu.VersusIcon.GameObject.ActiveSelf));
        Assert.Contains(menu.EnemyPlayerProfile.PlayerNameText!.Content, FindOpponentMenu.OpponentNames);

        fixture.Step(15);
        Assert.Equal(Vector3.One, menu.VersusIcon.Transform.LocalScale);

        // 150 - 66 - 15 - 1 = 68 more frames end on frame 149, which pins the launch to the very
        // next step.
        fixture.Step(LaunchFrame - MatchFrame - 15 - 1);
        Assert.Empty(battleScenes);
        fixture.Step();
        Assert.Single(battleScenes);
    }

    /// <summary>
    /// The cancel frames cover the first frame, both sides of the match at 65 and 66, and the last
    /// frame before the launch, 149.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(MatchFrame - 1)]
    [InlineData(MatchFrame)]
    [InlineData(144)]
    [InlineData(LaunchFrame - 1)]
    public void Cancelling_before_the_launch_launches_nothing(int cancelFrame)
    {
        var menu = Start();
        fixture!.Runtime.Time.TimeScale = 0f;
        menu.Show();
        fixture.Step(cancelFrame);

        menu.CancelButton!.OnClick.Invoke();
        // 300 further frames go well past frame 150, so a countdown that outlived the cancel would
        // show up as a recorded battle.
        fixture.Step(LaunchFrame * 2);

        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Empty(battleScenes);
    }

    [Fact]
    public void Showing_again_restarts_the_search_from_the_beginning()
    {
        var menu = Start();
        menu.Show();
        // Frame 100 lies between the match and the launch. If the first countdown survived the
        // second Show, it would launch after 50 more frames and break the empty check at 149;
        // Assert.Single rules out a second launch on the last frame.
        fixture!.Step(100);
        Assert.Equal("OPPONENT FOUND", menu.StatusText!.Content);

        menu.Show();

        Assert.Equal("SEARCHING FOR OPPONENT", menu.StatusText.Content);
        Assert.Equal((true, false, false), (menu.LoadingImage!.GameObject.ActiveSelf, menu.EnemyPlayerProfile!.GameObject.ActiveSelf, menu.VersusIcon!.GameObject.ActiveSelf));
        Assert.Equal(0f, menu.CanvasGroup!.Alpha);
        fixture.Step(LaunchFrame - 1);
        Assert.Empty(battleScenes);
        fixture.Step();
        Assert.Single(battleScenes);
    }

    /// <summary>
    /// The upper bound is the player's count plus 35: 20 gives 55 and 0 gives 35.
    /// </summary>
    [Theory]
    [InlineData(20, 55)]
    [InlineData(0, 35)]
    public void The_opponent_has_about_the_players_trophies_never_fewer_than_zero(int playerTrophies, int most)
    {
        var menu = Start("{\"trophies\":" + playerTrophies.ToString(CultureInfo.InvariantCulture) + "}");
        var trophies = new List<int>();
        var names = new HashSet<string>();
        // The checks on the maximum and on the variety of names need many draws. Each round stops
        // at the match on frame 66 and hides the menu before frame 150, so no round may launch a
        // battle.
        for (var i = 0; i < 150; i++)
        {
            menu.Show();
            fixture!.Step(MatchFrame);
            trophies.Add(int.Parse(menu.EnemyPlayerProfile!.TrophyCountText!.Content, CultureInfo.InvariantCulture));
            names.Add(menu.EnemyPlayerProfile.PlayerNameText!.Content);
            menu.Hide();
        }

        Assert.All(trophies, t => Assert.InRange(t, 0, most));

        // Draws below zero are floored, so zero comes far more often than any other count.
        Assert.Contains(0, trophies);
        Assert.True(trophies.Max() > playerTrophies, "No opponent had more trophies than the player.");
        Assert.Subset(FindOpponentMenu.OpponentNames.ToHashSet(), names);
        Assert.True(names.Count > 10, $"Only {names.Count} different names in 150 draws.");
        Assert.Empty(battleScenes);
    }

    [Fact]
    public void Initializing_twice_wires_the_cancel_button_once_and_hides_the_screen()
    {
        var menu = Start();

        // Start has already initialized the menu, so this is the second call; a repeated
        // subscription would give a listener count of 2.
        menu.Initialize();

        Assert.Equal(1, menu.CancelButton!.OnClick.ListenerCount);
        Assert.False(menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void Showing_before_initializing_is_refused()
    {
        fixture = MenuTestScene.Start();
        var menu = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.FindOpponent(canvas));

        var error = Assert.Throws<InvalidOperationException>(menu.Show);

        Assert.Equal("FindOpponentMenu 'FindOpponentMenu' is not initialized.", error.Message);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("group")]
    [InlineData("status")]
    [InlineData("spinner")]
    [InlineData("player")]
    [InlineData("enemy")]
    [InlineData("versus")]
    public void Initializing_without_a_reference_names_the_screen(string omit)
    {
        // Built without Start, whose own Initialize call would throw before the assertion could
        // catch it.
        fixture = MenuTestScene.Start();
        var menu = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.FindOpponent(canvas, omit));

        var error = Assert.Throws<InvalidOperationException>(menu.Initialize);

        Assert.Equal("FindOpponentMenu 'FindOpponentMenu' requires all scene references.", error.Message);
    }

    [Fact]
    public void A_screen_destroyed_mid_search_launches_nothing()
    {
        var menu = Start();
        menu.Show();
        // Frame 76 is after the match but before the launch, and the 150 frames that follow the
        // destruction run past the moment the launch was due.
        fixture!.Step(MatchFrame + 10);

        GameObject.Destroy(menu.GameObject);
        fixture.Step(LaunchFrame);

        Assert.Empty(battleScenes);
    }

    /// <summary>
    /// Sets the fixture field that the callers then use. The handler is attached after the opening
    /// scene has loaded, so only later loads are recorded, and only those that G.BattleModes
    /// recognises as battles.
    /// </summary>
    private FindOpponentMenu Start(string document = "{}")
    {
        fixture = MenuTestScene.Start(document);
        fixture.Runtime.Scenes.SceneLoaded += name =>
        {
            if (G.BattleModes!.IsBattleScene(name))
            {
                battleScenes.Add(name);
            }
        };
        var menu = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.FindOpponent(canvas));
        menu.Initialize();
        return menu;
    }
}
