/*
 * Checks the panel that reports a battle's result, from its texts to the coin flight and shrink
 * that follow CONTINUE. Most tests enter the real menu through ResultMenuScene with a pending
 * result, tap the button and step frames until the panel has closed. The initialization tests
 * instead build a bare panel and flyer, because they need to call Initialize themselves. Dispose
 * ends whichever fixture the test has started.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Battle;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Progression;
using Korvane.Meta.UI;
using Korvane.Scenes.Menu;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI.Result;

public sealed class BattleResultPanelViewTests : IDisposable
{
    /// <summary>
    /// Set by each test, since some need a full menu and others a bare fixture. It stays null if
    /// the start throws, so Dispose has to allow for that.
    /// </summary>
    private SceneFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    /// <summary>
    /// The columns are outcome, trophies, coins, title, coin text, trophy text and icons. Coins
    /// carry a plus even at zero ("+0"), while trophies carry one only above zero ("+16", "0",
    /// "-12"). The icon count is the smaller of the coins and 12, so 3 coins give 3 icons.
    /// </summary>
    public static TheoryData<BattleOutcome, int, int, string, string, string, int> Results => new()
    {
        // Eighty coins fly as twelve icons, not eighty.
        { BattleOutcome.Victory, 16, 80, "Battle Won", "+80", "+16", 12 },
        { BattleOutcome.Draw, 0, 0, "DRAW", "+0", "0", 0 },
        { BattleOutcome.Defeat, -12, 0, "Battle Lost", "+0", "-12", 0 },
        { BattleOutcome.Victory, 20, 3, "Battle Won", "+3", "+20", 3 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_panel_shows_the_result_and_continuing_flies_one_icon_a_coin_up_to_twelve(BattleOutcome outcome, int trophies, int coins, string title, string coinsText, string trophyText, int icons)
    {
        fixture = ResultMenuScene.AfterBattle(new BattleRewardSummary(outcome, trophies, coins));
        var controller = ResultMenuScene.Controller(fixture);
        var panel = controller.BattleResultPanel!;
        Assert.True(panel.IsVisible);
        // While the result is on screen, the menu must not offer itself as a surface for
        // tutorials.
        Assert.False(controller.IsTutorialSurfaceAvailable);
        Assert.Equal((title, coinsText, trophyText), (panel.ResultText!.Content, panel.CoinsRewardText!.Content, panel.TrophyRewardText!.Content));
        // Counted before the tap so that only sounds started by the tap are compared. Right after
        // it the difference is one for the whole flight, even with 12 icons, and zero when no
        // coins fly.
        var sounds = ResultMenuScene.Played(fixture, SoundId.Coin);

        ResultMenuScene.Continue(fixture);

        var flyer = controller.TrophyRoadMenu!.RewardFlyer;
        Assert.Equal(icons, flyer.ActiveIconCount);
        Assert.Equal(icons > 0 ? 1 : 0, ResultMenuScene.Played(fixture, SoundId.Coin) - sounds);
        // The flight and the shrink end at different times, so the wait covers both before the
        // final state is checked.
        fixture.RunUntil(() => flyer.ActiveIconCount == 0 && !panel.IsVisible, 120);
        Assert.Equal(0, flyer.ActiveIconCount);
        Assert.False(panel.IsVisible);
        Assert.Equal(0, panel.PendingCoinsReward);
    }

    [Fact]
    public void Closed_comes_once_the_shrink_of_its_duration_ends_even_after_a_double_tap()
    {
        fixture = ResultMenuScene.AfterBattle(new BattleRewardSummary(BattleOutcome.Victory, 16, 80));
        var controller = ResultMenuScene.Controller(fixture);
        var panel = controller.BattleResultPanel!;
        var closed = 0;
        panel.Closed += () => closed++;

        // The click lands on the release frame; the shrink takes 0.16 s, nearly ten frames of 1/60 s.
        ResultMenuScene.Continue(fixture);
        // At 1/60 s a frame, 0.16 s is 9.6 frames: nine steps reach 0.15 s and leave the panel
        // open, and the tenth crosses the end.
        fixture.Step(9);
        Assert.Equal(0, closed);
        Assert.True(panel.IsVisible);
        fixture.Step();
        Assert.Equal(1, closed);
        Assert.False(panel.IsVisible);

        var flyer = controller.TrophyRoadMenu!.RewardFlyer;
        // The first flight has to finish before the second show, or its icons would be counted in
        // the 12 expected below.
        fixture.RunUntil(() => flyer.ActiveIconCount == 0, 120);
        panel.Show(new BattleRewardSummary(BattleOutcome.Victory, 16, 80));
        ResultMenuScene.Continue(fixture);
        ResultMenuScene.Continue(fixture);

        // The second tap finds no coins left to fly.
        Assert.Equal(12, flyer.ActiveIconCount);
        // Thirty frames are half a second, well past the shrink. The total goes from 1 to 2 and
        // not 3, so two taps on one result close it once.
        fixture.Step(30);
        Assert.Equal(2, closed);
    }

    [Fact]
    public void Showing_again_brings_the_panel_back_at_full_size_even_mid_shrink()
    {
        fixture = ResultMenuScene.AfterBattle(new BattleRewardSummary(BattleOutcome.Victory, 16, 80));
        var panel = ResultMenuScene.Controller(fixture).BattleResultPanel!;
        var closed = 0;
        panel.Closed += () => closed++;
        ResultMenuScene.Continue(fixture);
        // Twenty frames outlast the 9.6-frame shrink, so the first close is already counted and
        // the next Show starts from a finished one.
        fixture.Step(20);
        Assert.Equal(1, closed);

        panel.Show(new BattleRewardSummary(BattleOutcome.Defeat, -12, 0));
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.True(panel.IsVisible);

        // A show during the shrink stops it, so it neither stays small nor closes the new result.
        ResultMenuScene.Continue(fixture);
        // Three frames are about 0.05 s of the 0.16 s shrink, so the next Show arrives while it is
        // still running.
        fixture.Step(3);
        panel.Show(new BattleRewardSummary(BattleOutcome.Draw, 0, 0));
        fixture.Step(30);

        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.True(panel.IsVisible);
        Assert.Equal("DRAW", panel.ResultText!.Content);
        // Still the one close from the first result: the interrupted shrink must not raise Closed,
        // although 30 more frames have passed.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_panels_arena_bar_shows_the_trophies_now_without_previews_or_a_way_to_the_road()
    {
        // 350 trophies leave road rewards to claim, which the menu's own bar previews.
        fixture = ResultMenuScene.AfterBattle(new BattleRewardSummary(BattleOutcome.Victory, 16, 80), """{"trophies":350}""");
        var controller = ResultMenuScene.Controller(fixture);
        var bar = controller.BattleResultPanel!.ArenaBar!;
        Assert.True(controller.ArenaBar!.HasClaimableRewardPreview);

        // The text reads 350 and not 366, so showing a result of +16 does not itself add trophies.
        // Only the part before the slash is checked, which keeps the test free of the shipped
        // arena thresholds.
        Assert.StartsWith("350/", bar.TrophyCountText!.Content, StringComparison.Ordinal);
        Assert.False(bar.HasClaimableRewardPreview);
        Assert.False(bar.OpenButton!.Enabled);
        var opened = 0;
        bar.OpenRequested += () => opened++;
        // Invoked directly because a click would not get past the disabled button. Even a raised
        // OnClick must not turn into an OpenRequested.
        bar.OpenButton.OnClick.Invoke();
        Assert.Equal(0, opened);

        // The bar has to follow the player's count while the panel is open, so 350 becomes 360
        // without another Show.
        G.Player!.AddTrophies(10);
        Assert.StartsWith("360/", bar.TrophyCountText.Content, StringComparison.Ordinal);
    }

    /// <summary>
    /// These names are the cases of the switch in BuildPanel; a name added here needs a case there,
    /// or the panel is built whole and nothing throws.
    /// </summary>
    public static TheoryData<string> MissingReferences => new() { "result", "coins", "trophies", "close", "arenaBar" };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void Initializing_without_a_text_or_the_button_names_the_panel(string missing)
    {
        fixture = new SceneFixture();
        var panel = BuildPanel(fixture, missing);

        // The gap is reported by Initialize, which throws straight to the caller, so no logged
        // exception is expected here.
        var error = Assert.Throws<InvalidOperationException>(() => panel.Initialize(BuildFlyer(fixture)));

        Assert.Equal("BattleResultPanelView 'BattleResultPanel' requires all UI references.", error.Message);
    }

    [Fact]
    public void The_panel_needs_its_flyer_before_it_shows_and_initializes_once()
    {
        fixture = new SceneFixture();
        var panel = BuildPanel(fixture, null);
        var result = new BattleRewardSummary(BattleOutcome.Victory, 1, 1);

        var early = Assert.Throws<InvalidOperationException>(() => panel.Show(result));
        Assert.Equal("BattleResultPanelView 'BattleResultPanel' is not initialized yet.", early.Message);
        // The refused null must not count as an initialization, since the call with a real flyer
        // below still has to take effect.
        Assert.Equal("coinRewardFlyer", Assert.Throws<ArgumentNullException>(() => panel.Initialize(null!)).ParamName);

        var flyer = BuildFlyer(fixture);
        panel.Initialize(flyer);
        // The repeated call must not subscribe again. With two listeners on the close button, one
        // tap would be handled twice.
        panel.Initialize(flyer);
        Assert.False(panel.IsVisible);
        Assert.Equal(1, panel.CloseButton!.OnClick.ListenerCount);

        panel.Dispose();
        Assert.Equal(0, panel.CloseButton.OnClick.ListenerCount);
        // Dispose takes the panel back to its uninitialized state, so Show throws again as it did
        // before the first Initialize.
        Assert.Throws<InvalidOperationException>(() => panel.Show(result));
    }

    /// <summary>
    /// References are cleared inside the build callback, before the panel can wake. A null omit
    /// matches no case and gives a complete panel.
    /// </summary>
    private static BattleResultPanelView BuildPanel(SceneFixture fixture, string? omit) =>
        MenuWidgetBuilder.Build(fixture.Runtime, canvas =>
        {
            var panel = BattleResultPanelBuilder.Build(canvas, GameContent.Current.Sprites);
            switch (omit)
            {
                case "result": panel.ResultText = null; break;
                case "coins": panel.CoinsRewardText = null; break;
                case "trophies": panel.TrophyRewardText = null; break;
                case "close": panel.CloseButton = null; break;
                case "arenaBar": panel.ArenaBar = null; break;
            }

            return panel;
        });

    /// <summary>
    /// Each MenuWidgetBuilder.Build call creates its own canvas, so this flyer and its "Coins"
    /// target sit apart from the panel's canvas.
    /// </summary>
    private static RewardFlyer BuildFlyer(SceneFixture fixture) =>
        MenuWidgetBuilder.Build(fixture.Runtime, canvas =>
            RewardFlyerBuilder.Build(canvas, UiBuilder.Place("Coins", canvas, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(56f, 56f)), GameContent.Current.Sprites));
}
