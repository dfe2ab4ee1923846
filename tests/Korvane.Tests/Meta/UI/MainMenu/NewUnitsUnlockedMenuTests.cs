/*
 * Checks the popup that presents newly unlocked cards, reached through the controller of a real
 * main menu. The saves list pending card ids; the menu shows them on starting or when an unlock
 * arrives, and closing the popup clears the ones that were shown. Most tests open the popup
 * through such a save, then close it, win a battle or dispose it, and compare the visible cards
 * with the ids still pending in the save. The others cover lookups, argument checks and the timing
 * of the tiles.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.UI;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI.MainMenu;

public sealed class NewUnitsUnlockedMenuTests : IDisposable
{
    // One win in, the machine gunner still to be shown; the second win opens the volley fire.
    private const string OnePending =
        """{"cardUnlocksInitialized":true,"wins":1,"unlockedCardIds":["machine_gunner"],"pendingCardUnlockPresentationIds":["machine_gunner"]}""";

    private SceneFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    [Fact]
    public void The_menu_opens_on_every_pending_card_and_closing_it_clears_them_once()
    {
        fixture = MainMenuTestScene.Start("""{"cardUnlocksInitialized":true,"wins":3,"unlockedCardIds":["machine_gunner","grenadier"],"pendingCardUnlockPresentationIds":["machine_gunner","grenadier"]}""");
        var controller = MainMenuTestScene.Controller(fixture);
        var popup = controller.NewUnitsUnlocked!;

        // Nothing is pressed first: Start has already stepped one frame, and the pending ids alone
        // must have opened the popup.
        Assert.True(popup.IsVisible);
        Assert.Equal(new[] { "machine_gunner", "grenadier" }, popup.ShownCardIds);
        Assert.False(controller.IsTutorialSurfaceAvailable);

        controller.NewUnitsUnlockedCloseButton!.OnClick.Invoke();
        fixture.Step();

        Assert.False(popup.IsVisible);
        // The card service and the save are checked separately, because a card left in either one
        // could be presented again.
        Assert.False(G.Cards!.TryGetPendingUnlockedCards(out _));
        Assert.Empty(G.Save!.Data.pendingCardUnlockPresentationIds);
        Assert.True(controller.IsTutorialSurfaceAvailable);
    }

    [Fact]
    public void A_card_unlocked_while_the_menu_is_open_waits_and_is_shown_next()
    {
        fixture = MainMenuTestScene.Start(OnePending);
        var controller = MainMenuTestScene.Controller(fixture);
        var popup = controller.NewUnitsUnlocked!;

        // This second win unlocks volley_fire while the machine gunner is still on screen.
        G.Player!.ApplyBattleResult(BattleOutcome.Victory);
        fixture.Step();

        // The unlock announced while open changes nothing on screen.
        Assert.Equal(new[] { "machine_gunner" }, popup.ShownCardIds);

        popup.Close();
        fixture.Step();

        // Closing clears only the card that was shown. The one that arrived meanwhile stays
        // pending, which is what opens the popup again.
        Assert.Equal(new[] { "volley_fire" }, G.Save!.Data.pendingCardUnlockPresentationIds);
        Assert.True(popup.IsVisible);
        Assert.Equal(new[] { "volley_fire" }, popup.ShownCardIds);

        popup.Close();
        Assert.Empty(G.Save.Data.pendingCardUnlockPresentationIds);
        Assert.False(popup.IsVisible);
    }

    [Fact]
    public void A_new_unlock_with_the_menu_closed_opens_it()
    {
        // The machine gunner is unlocked but not pending, so the popup starts closed and the next
        // victory is what opens it.
        fixture = MainMenuTestScene.Start("""{"cardUnlocksInitialized":true,"wins":1,"unlockedCardIds":["machine_gunner"]}""");
        var controller = MainMenuTestScene.Controller(fixture);
        // The cards screen is opened first so that the last assertion can prove the popup hides
        // it.
        controller.OpenCards();
        Assert.False(controller.NewUnitsUnlocked!.IsVisible);

        G.Player!.ApplyBattleResult(BattleOutcome.Victory);

        Assert.True(controller.NewUnitsUnlocked.IsVisible);
        Assert.Equal(new[] { "volley_fire" }, controller.NewUnitsUnlocked.ShownCardIds);
        Assert.False(controller.UnitCardsMenu!.IsVisible);
    }

    [Fact]
    public void Tiles_pop_in_one_after_another_at_their_size_on_unscaled_time()
    {
        fixture = MainMenuTestScene.Start("""{"cardUnlocksInitialized":true,"wins":3,"unlockedCardIds":["machine_gunner","grenadier"],"pendingCardUnlockPresentationIds":["machine_gunner","grenadier"]}""");
        var popup = MainMenuTestScene.Controller(fixture).NewUnitsUnlocked!;
        Assert.True(popup.TryGetCardTarget("machine_gunner", out var first, out var firstButton));
        Assert.True(popup.TryGetCardTarget("grenadier", out var second, out _));
        Assert.NotNull(firstButton);
        // With time scale at zero, scaled time stands still, so the tiles can only finish growing
        // on unscaled time.
        fixture.Runtime.Time.TimeScale = 0f;

        Assert.Equal(NewUnitsUnlockedMenu.TileSize, first!.SizeDelta);
        Assert.Equal(NewUnitsUnlockedMenu.TileSize, second!.SizeDelta);
        // After 16 frames the first tile is at full size and the second is still growing, which
        // shows the stagger; 10 more frames must finish the second.
        fixture.Step(16);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.NotEqual(Vector3.One, second.Transform.LocalScale);
        fixture.Step(10);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
    }

    [Fact]
    public void Tutorial_lookups_find_a_shown_card_and_reject_a_blank_id()
    {
        fixture = MainMenuTestScene.Start(OnePending);
        var popup = MainMenuTestScene.Controller(fixture).NewUnitsUnlocked!;

        Assert.True(popup.TryGetCard("machine_gunner", out var view));
        Assert.NotNull(view);
        // A valid id that is not on display gives false and null outputs, whereas a blank id
        // counts as a caller's error and throws.
        Assert.False(popup.TryGetCard("tank", out var missing));
        Assert.Null(missing);
        Assert.False(popup.TryGetCardTarget("tank", out var target, out var button));
        Assert.Null(target);
        Assert.Null(button);
        var error = Assert.Throws<ArgumentException>(() => popup.TryGetCard(" ", out _));
        Assert.Equal("cardId", error.ParamName);
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("Card id is required.", error.Message, StringComparison.Ordinal);
        var empty = Assert.Throws<ArgumentException>(() => popup.Show(Array.Empty<Korvane.Meta.Cards.MetaCardView>()));
        Assert.StartsWith("At least one unlocked card is required.", empty.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The number says how many leading arguments are filled in, and the name is the first
    /// parameter left null.
    /// </summary>
    public static TheoryData<int, string> MissingArguments => new()
    {
        { 0, "menuRoot" }, { 1, "menuCloseButton" }, { 2, "menuCardsRoot" }, { 3, "cardTemplate" },
    };

    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void Building_without_a_part_names_the_first_one_missing(int missing, string parameter)
    {
        fixture = MainMenuTestScene.Start();
        var controller = MainMenuTestScene.Controller(fixture);
        // With missing = 2 the root and close button are passed and the cards root is null, so
        // menuCardsRoot must be named. The template is null in every case, so the checks must
        // follow the parameter order.
        var root = missing > 0 ? controller.NewUnitsUnlockedRoot : null;
        var close = missing > 1 ? controller.NewUnitsUnlockedCloseButton : null;
        var cards = missing > 2 ? controller.NewUnitsUnlockedCardsRoot : null;

        var error = Assert.Throws<ArgumentNullException>(() => new NewUnitsUnlockedMenu(root!, close!, cards!, null!));

        Assert.Equal(parameter, error.ParamName);
    }

    [Fact]
    public void Disposing_removes_its_close_listener_and_its_tiles()
    {
        fixture = MainMenuTestScene.Start(OnePending);
        var controller = MainMenuTestScene.Controller(fixture);
        var popup = controller.NewUnitsUnlocked!;
        var close = controller.NewUnitsUnlockedCloseButton!;
        var listeners = close.OnClick.ListenerCount;
        // The tile is fetched before disposal so that its destruction can still be observed
        // afterwards.
        Assert.True(popup.TryGetCard("machine_gunner", out var tile));

        popup.Dispose();
        fixture.Step();

        Assert.Equal(listeners - 1, close.OnClick.ListenerCount);
        Assert.True(tile!.IsDestroyed);
        Assert.False(popup.IsVisible);
        // Disposing hides the popup without counting as closing it, so the card stays pending and
        // can be presented later.
        Assert.Equal(new[] { "machine_gunner" }, G.Save!.Data.pendingCardUnlockPresentationIds);
    }
}
