/*
 * Follows a chest from the main menu to its rewards: the win counter fills, a tap shows the chest
 * screen, and only the tap there grants pieces and uses up the claim. Each test starts the menu
 * from a small save document, acts through the pointer or directly on the controller and menu, and
 * then checks the screen together with the services reached through the static G. Claiming and
 * granting belong together, so the tests on leaving, double taps and failed saves compare the card
 * pieces before and after as well as the chest's availability.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Chests;
using Korvane.Meta.Save;
using Korvane.Meta.UI;
using Korvane.Meta.UI.Chests;
using Korvane.Testing;
using Korvane.Testing.Storage;
using Korvane.Tests.Meta.UI.MainMenu;

namespace Korvane.Tests.Meta.UI.Chests;

/// <summary>The chest screen and the win-battle chest over the real main menu and services.</summary>
public sealed class ChestScreenTests : IDisposable
{
    /// <summary>
    /// Three wins of progress are exactly what the shipped chest asks for, so it is ready as soon
    /// as the menu starts.
    /// </summary>
    private const string FullWinChest = """{"wins":3,"winBattleChestProgress":3}""";

    // First started long ago and never claimed: the daily chest is there whatever today is.
    private const string DailyChestDue = """{"firstLoginUtcDay":1,"lastDailyChestClaimUtcDay":0}""";

    /// <summary>
    /// Created inside each test, because the save document differs, and kept in a field so that it
    /// is disposed even when an assertion fails.
    /// </summary>
    private SceneFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    /// <summary>
    /// Wins beyond the goal and below zero are clamped: 5 shows three full pips like 3, and -1
    /// reads like 0. With one win missing the caption turns singular.
    /// </summary>
    public static TheoryData<int, string, int, bool> Captions => new()
    {
        { 0, "3 wins to claim", 0, false },
        { 2, "1 win to claim", 2, false },
        { 3, "Tap to claim", 3, true },
        { 5, "Tap to claim", 3, true },
        { -1, "3 wins to claim", 0, false },
    };

    [Theory]
    [MemberData(nameof(Captions))]
    public void The_win_battle_chest_counts_the_wins_and_jumps_only_when_full(int wins, string caption, int fullPips, bool jumps)
    {
        fixture = MainMenuTestScene.Start();
        var chest = MainMenuTestScene.Controller(fixture).WinBattleChest!;
        var icon = chest.ChestIcon!.RectTransform;
        // Remembered before the first Bind, since the idle jump moves the icon away from here.
        var rest = icon.AnchoredPosition;

        chest.Bind(wins, 3);
        fixture.Step(30);

        Assert.Equal(caption, chest.WinsToClaimText!.Content);
        // A pip counts as full when it shows the very same sprite instance that the view uses for
        // full ones.
        Assert.Equal(fullPips, chest.ProgressBars!.Count(pip => ReferenceEquals(pip.Sprite, chest.FullProgressSprite)));
        Assert.Equal(jumps, chest.IsIdleAnimating);

        // Stopping puts the chest back where it rests.
        chest.Bind(0, 3);
        // No frame is stepped after the second Bind, so the animation has to stop and restore the
        // icon within that call.
        Assert.False(chest.IsIdleAnimating);
        Assert.Equal(rest, icon.AnchoredPosition);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void A_win_battle_chest_with_the_wrong_number_of_pips_names_both_counts()
    {
        fixture = MainMenuTestScene.Start();
        var chest = MainMenuTestScene.Controller(fixture).WinBattleChest!;

        // The scene has three pips, and Bind refuses a goal of four instead of showing a counter
        // that could never match.
        var error = Assert.Throws<InvalidOperationException>(() => chest.Bind(1, 4));

        Assert.Equal("WinBattleChestView 'WinBattleChest' has 3 progress bars, but progression requires 4 wins.", error.Message);
    }

    public static TheoryData<int, bool> Taps => new() { { 2, false }, { 3, true } };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Tapping_the_win_battle_chest_opens_the_chest_screen_only_when_full_and_only_then_clicks(int wins, bool opens)
    {
        fixture = MainMenuTestScene.Start("{\"winBattleChestProgress\":" + wins + "}");
        var controller = MainMenuTestScene.Controller(fixture);
        var clicks = ClickSounds(fixture);

        fixture.Click(Centre(controller.WinBattleChest!.Button!));

        Assert.Equal(opens, controller.ChestMenu!.IsVisible);
        // Sounds already played are subtracted, so only the click caused by this tap is counted.
        Assert.Equal(opens ? 1 : 0, ClickSounds(fixture) - clicks);
        // Opening the screen is not yet claiming: the progress stays at 3 until the chest itself
        // is tapped.
        Assert.Equal(wins, G.Player!.WinBattleChestProgress);
    }

    [Fact]
    public void A_double_tap_on_the_chest_grants_the_pieces_and_claims_once()
    {
        fixture = MainMenuTestScene.Start(FullWinChest);
        var controller = MainMenuTestScene.Controller(fixture);
        var menu = controller.ChestMenu!;
        var openings = new List<IReadOnlyList<ChestCardReward>>();
        menu.Opened += openings.Add;
        // Snapshot from before any tap; all later piece counts are measured against it.
        var before = Pieces();
        fixture.Click(Centre(controller.WinBattleChest!.Button!));
        Assert.True(menu.IsVisible);
        Assert.False(menu.BackButton.GameObject.ActiveSelf);

        // Two presses in a row through the pointer, then one more straight at the handler.
        fixture.Click(Centre(menu.ChestButton));
        fixture.Click(Centre(menu.ChestButton));
        menu.Open();

        // Three attempts, one opening: after the first tap the other two find the chest opened and
        // must neither grant nor announce again.
        var rewards = Assert.Single(openings);
        Assert.Equal(3, rewards.Count);
        var after = Pieces();
        // The total shows that nothing was granted beyond the announced rewards, and the check for
        // each card shows that the pieces went to the right ones. A card absent from the first
        // snapshot counts as having had 0.
        Assert.Equal(rewards.Sum(reward => reward.Pieces), after.Values.Sum() - before.Values.Sum());
        Assert.All(rewards, reward => Assert.Equal(before.GetValueOrDefault(reward.Card.Id) + reward.Pieces, after[reward.Card.Id]));
        Assert.Equal(0, G.Player!.WinBattleChestProgress);
        Assert.True(menu.IsOpened);
        Assert.True(menu.BackButton.GameObject.ActiveSelf);
        Assert.Equal(
            rewards.Select(reward => "+" + reward.Pieces + " PARTS"),
            menu.RewardAmounts!.Select(text => text!.Content));

        // BACK closes the screen and the menu shows the chest filling again.
        fixture.Click(Centre(menu.BackButton));
        Assert.False(menu.IsVisible);
        Assert.Equal("3 wins to claim", controller.WinBattleChest.WinsToClaimText!.Content);
    }

    [Fact]
    public void A_chest_claimed_elsewhere_before_the_tap_gives_nothing_however_often_it_is_tapped()
    {
        fixture = MainMenuTestScene.Start(FullWinChest);
        var controller = MainMenuTestScene.Controller(fixture);
        var menu = controller.ChestMenu!;
        var closed = 0;
        menu.Closed += () => closed++;
        controller.OpenWinBattleChest();
        // Uses up the claim behind the screen's back while the chest is still on show, so the tap
        // that follows finds nothing left to claim.
        Assert.True(G.Player!.ClaimWinBattleChest());
        var before = Pieces();

        menu.Open();
        menu.Open();

        Assert.Equal(before, Pieces());
        Assert.False(menu.IsOpened);
        Assert.False(menu.ChestButton.Interactable);
        Assert.True(menu.BackButton.GameObject.ActiveSelf);
        // Closed is raised once over both taps, so a listener waiting for the screen to finish is
        // released even though no reward came.
        Assert.Equal(1, closed);
    }

    public static TheoryData<string, string> LeavingBeforeTheTap => new()
    {
        { "win-battle", FullWinChest },
        { "daily", DailyChestDue },
    };

    [Theory]
    [MemberData(nameof(LeavingBeforeTheTap))]
    public void Leaving_the_chest_screen_before_the_tap_keeps_the_chest(string chest, string document)
    {
        fixture = MainMenuTestScene.Start(document);
        var controller = MainMenuTestScene.Controller(fixture);
        var menu = controller.ChestMenu!;
        // Only the win-battle chest has to be opened by hand; the daily one is offered by the menu
        // itself at the start.
        if (chest == "win-battle")
        {
            controller.OpenWinBattleChest();
        }

        Assert.True(menu.IsVisible, "The " + chest + " chest was not offered.");
        var before = Pieces();

        // Another screen hides the chest screen; the chest was never tapped.
        controller.OpenCards();
        fixture.Step(3);
        controller.UnitCardsMenu!.Hide();
        fixture.Step(3);

        Assert.Equal(before, Pieces());
        // Each document makes just one of the two chests available, so these two lines check that
        // the offered one is still there and that the other has not appeared.
        Assert.True(G.Player!.WinBattleChestReady == (chest == "win-battle"));
        Assert.True(G.DailyChest!.IsAvailable == (chest == "daily"));

        // The tap on a chest shown again still opens it and claims it then.
        if (chest == "win-battle")
        {
            controller.OpenWinBattleChest();
        }
        else
        {
            // The daily chest is shown here directly with a new claim, without relying on the menu
            // to offer it a second time.
            menu.Show(G.Chests!.DefaultConfig, ChestClaim.Daily(G.DailyChest));
        }

        menu.Open();
        Assert.False(G.Player.WinBattleChestReady);
        Assert.False(G.DailyChest.IsAvailable);
    }

    [Fact]
    public void The_daily_chest_is_offered_once_and_after_it_the_menu_stays_free()
    {
        fixture = MainMenuTestScene.Start(DailyChestDue);
        var controller = MainMenuTestScene.Controller(fixture);
        var menu = controller.ChestMenu!;
        Assert.True(menu.IsVisible);
        Assert.Same(G.Chests!.DefaultConfig, menu.CurrentConfig);
        // While the chest covers the menu, tutorials may not use it; the surface becomes free only
        // after the screen is hidden.
        Assert.False(controller.IsTutorialSurfaceAvailable);

        menu.Open();
        menu.Hide();
        // Some frames pass so that a menu which wrongly offered the chest again would have had
        // time to do so.
        fixture.Step(3);

        Assert.False(G.DailyChest!.IsAvailable);
        Assert.False(menu.IsVisible);
        Assert.True(controller.IsTutorialSurfaceAvailable);
    }

    [Fact]
    public void Showing_another_chest_closes_the_screen_again_and_replaces_the_claim()
    {
        fixture = MainMenuTestScene.Start(FullWinChest);
        var controller = MainMenuTestScene.Controller(fixture);
        var menu = controller.ChestMenu!;
        controller.OpenWinBattleChest();

        // The trophy road's gold chest arrives before the tap: the win-battle chest's claim is dropped.
        var gold = GameContent.Current.Database.Get<ChestRewardConfig>(ChestRewardConfig.ShippedGoldAssetName);
        menu.Show(gold, null);
        Assert.Equal("Gold Chest", menu.TitleText!.Content);
        menu.Open();
        // The gold chest was shown with a null claim, so opening it uses up nothing and the
        // win-battle chest is still ready.
        Assert.True(G.Player!.WinBattleChestReady);

        // Shown again, the screen is closed once more, its tiles and way back hidden.
        controller.OpenWinBattleChest();
        Assert.False(menu.IsOpened);
        Assert.False(menu.BackButton.GameObject.ActiveSelf);
        Assert.True(menu.ChestButton.Interactable);
        Assert.All(menu.RewardCards!, tile => Assert.False(tile!.GameObject.ActiveSelf));
        Assert.Same(GameContent.Current.Sprites.Get(controller.WinBattleChest!.ChestConfig!.ClosedSprite!), menu.ChestImage!.Sprite);
        menu.Open();
        Assert.False(G.Player.WinBattleChestReady);
    }

    /// <summary>
    /// False makes the writes themselves fail; true lets the write through and fails only the flush
    /// after it.
    /// </summary>
    public static TheoryData<bool> SaveFailures => new() { false, true };

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void A_failed_opening_keeps_the_chest_brings_back_the_way_out_and_can_be_tapped_again(bool onlyTheFlushFails)
    {
        var store = new FailingPreferencesStore();
        fixture = MainMenuTestScene.Start(FullWinChest, preferences: store);
        var controller = MainMenuTestScene.Controller(fixture);
        var menu = controller.ChestMenu!;
        var closed = 0;
        menu.Closed += () => closed++;
        controller.OpenWinBattleChest();
        var before = Pieces();
        // Read before the fault is switched on, so it is the last good document.
        var saved = store.GetString(PlayerSaveData.PlayerDataKey);
        if (onlyTheFlushFails)
        {
            store.FlushesLeft = 0;
        }
        else
        {
            store.FailWrites = true;
        }

        Assert.Throws<IOException>(menu.Open);

        Assert.Equal(before, Pieces());
        // Compares what was flushed, not what the store currently holds, because in the flush-only
        // case a write may have been accepted without ever being flushed.
        Assert.Equal(saved, store.Flushed[^1][PlayerSaveData.PlayerDataKey]);
        // A failed save must undo both halves, the pieces and the claim; keeping only one would
        // lose the chest or give it away twice.
        Assert.True(G.Player!.WinBattleChestReady);
        Assert.True(menu.IsVisible);
        Assert.False(menu.IsOpened);
        Assert.True(menu.BackButton.GameObject.ActiveSelf);
        Assert.True(menu.ChestButton.Interactable);
        Assert.Equal(LuckyChestMenu.ClosedPrompt, menu.PromptText!.Content);
        Assert.Equal(1, closed);

        // Once the disk is back, the same chest opens and is claimed.
        store.FailWrites = false;
        // Null lifts the limit on flushes, whereas 0 allowed none.
        store.FlushesLeft = null;
        menu.Open();
        Assert.True(menu.IsOpened);
        Assert.False(G.Player.WinBattleChestReady);
        Assert.NotEqual(before, Pieces());
    }

    [Fact]
    public void A_chest_that_does_not_fill_the_screen_is_refused_before_anything_shows()
    {
        fixture = MainMenuTestScene.Start();
        var menu = MainMenuTestScene.Controller(fixture).ChestMenu!;
        // A chest built in memory with four rewards for a screen with three slots; the asset gets
        // its name, "big", from the file name.
        var fourCards = Korvane.Engine.Assets.AssetDatabase.LoadFromTexts(
            new[] { ("meta/chests/big.json", """{"$type":"ChestRewardConfig","closedSprite":"chest_gold_closed","openedSprite":"chest_gold_opened","distinctCardRewards":4}""") },
            GameContent.CreateRegistry()).Get<ChestRewardConfig>("big");

        var error = Assert.Throws<InvalidOperationException>(() => menu.Show(fourCards, null));

        // The check comes before the screen is touched, which is why the menu is still hidden
        // after the exception. CanOpen gives the same answer without throwing.
        Assert.Equal("Chest 'big' gives 4 cards, but 3 scene reward slots are configured in 'LuckyChestMenu'.", error.Message);
        Assert.False(menu.IsVisible);
        Assert.False(menu.CanOpen(fourCards));
    }

    [Fact]
    public void Every_shipped_chest_fills_the_chest_screen_and_has_both_pictures()
    {
        var chests = GameContent.Current.Database.All<ChestRewardConfig>();

        // Assert.All passes on an empty collection, so without this line a database that loaded no
        // chests would go unnoticed.
        Assert.NotEmpty(chests);
        Assert.All(chests, chest =>
        {
            Assert.Equal(Korvane.Scenes.Menu.LuckyChestMenuBuilder.RewardSlots, chest.DistinctCardRewards);
            Assert.True(GameContent.Current.Sprites.Contains(chest.ClosedSprite!), chest.Name + " has no closed picture.");
            Assert.True(GameContent.Current.Sprites.Contains(chest.OpenedSprite!), chest.Name + " has no opened picture.");
        });
    }

    /// <summary>
    /// Counts all button clicks since the scene started, so callers compare two readings. The dot
    /// after the id keeps out sounds whose id merely begins with the same letters.
    /// </summary>
    private static int ClickSounds(SceneFixture scene) =>
        scene.Host.Audio.OneShots.Count(shot => shot.Clip.Name.StartsWith(nameof(Korvane.Audio.SoundId.UiButtonClick) + ".", StringComparison.Ordinal));

    /// <summary>
    /// Builds a new dictionary on each call, so a snapshot keeps its numbers when pieces are
    /// granted later.
    /// </summary>
    private static Dictionary<string, int> Pieces() =>
        G.Cards!.GetAllCards().ToDictionary(card => card.Id, card => card.Pieces, StringComparer.Ordinal);

    /// <summary>
    /// Gives the screen position that the fixture's pointer expects, so a click meets whatever lies
    /// on top of the button, as a real tap would.
    /// </summary>
    private static Vector2 Centre(Button button) => button.GameObject.GetComponent<RectTransform>()!.ScreenBounds(null).Center;
}
