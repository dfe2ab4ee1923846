/*
 * Plays the main menu's tutorials in a real scene, from the choice of tutorial to the last click.
 * Each test joins JSON fragments into a player save and passes it to Start, which loads the menu
 * over that save and returns the tutorial coordinator. The tests then step frames, click where the
 * overlay's hole is, and read progress from the tutorial manager and the tutorial service. The
 * scene fixture sits in a field, so Start must run before any helper that uses it, and Dispose
 * tears it down.
 */
using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Tutorial;

namespace Korvane.Tests.Meta.Tutorial;

public sealed class MainMenuTutorialTests : IDisposable
{
    /// <summary>
    /// These constants are bare JSON members without braces, joined with commas by the tests and by
    /// Start. NewUnitUnlocked and NewUnitInDeck define the same two keys, so a document takes one
    /// or the other.
    /// </summary>
    private const string Deck = "\"cardUnlocksInitialized\":true,\"loadoutInitialized\":true,\"selectedSkillCardIds\":[\"artillery_barrage\"]";
    /// <summary>
    /// machine_gunner is unlocked but missing from the selected units, which is the condition that
    /// brings up the deck tutorial.
    /// </summary>
    private const string NewUnitUnlocked = "\"unlockedCardIds\":[\"rifleman\",\"sniper\",\"tank\",\"machine_gunner\",\"artillery_barrage\"],\"selectedUnitCardIds\":[\"rifleman\",\"sniper\",\"tank\"]";
    /// <summary>
    /// Every unlocked unit is also selected, so the deck tutorial has nothing to teach and the
    /// later ones get their turn.
    /// </summary>
    private const string NewUnitInDeck = "\"unlockedCardIds\":[\"rifleman\",\"sniper\",\"tank\",\"machine_gunner\",\"artillery_barrage\"],\"selectedUnitCardIds\":[\"rifleman\",\"sniper\",\"tank\",\"machine_gunner\"]";
    private const string ChestReady = "\"wins\":3,\"winBattleChestProgress\":3";
    private const string RoadReward = "\"trophies\":300";
    private const string Upgradeable = "\"coins\":100000,\"cards\":[{\"cardId\":\"rifleman\",\"level\":1,\"pieces\":1000}]";

    private SceneFixture? fixture;

    /// <summary>
    /// Each row holds a reason, the save fragments, the tutorials already completed and the
    /// expected id, where null means that none may start. The rows pin the order deck, trophy road,
    /// chest, and the rule that the upgrade needs the chest tutorial completed first.
    /// </summary>
    public static TheoryData<string, string, string[], string?> PriorityCases => new()
    {
        { "the deck comes first", NewUnitUnlocked + "," + RoadReward + "," + ChestReady, Array.Empty<string>(), TutorialIds.DeckNewUnit },
        { "a card already in the deck is not taught", NewUnitInDeck + "," + ChestReady, Array.Empty<string>(), TutorialIds.WinBattleChest },
        { "the trophy road comes before the chest", NewUnitInDeck + "," + RoadReward + "," + ChestReady, Array.Empty<string>(), TutorialIds.TrophyRoadReward },
        { "the upgrade waits for the chest tutorial", NewUnitInDeck + "," + Upgradeable, Array.Empty<string>(), null },
        { "the upgrade follows the chest tutorial", NewUnitInDeck + "," + Upgradeable, new[] { TutorialIds.WinBattleChest }, TutorialIds.CardUpgrade },
        { "a completed tutorial never starts again", NewUnitInDeck + "," + ChestReady, new[] { TutorialIds.WinBattleChest }, null },
    };

    public void Dispose()
    {
        // The field is still null if a test fails before Start assigns it.
        fixture?.Dispose();
        GameContent.RestoreShipped();
    }

    [Theory]
    [MemberData(nameof(PriorityCases))]
    public void The_menu_starts_the_first_tutorial_that_applies(string why, string document, string[] completed, string? expected)
    {
        var coordinator = Start(document, completed);

        // Readiness is checked first, so that a null id in the next assertion means no tutorial
        // applied and not that the menu was still loading.
        Assert.True(coordinator.IsMainMenuReady, why);
        Assert.Equal(expected, coordinator.TutorialManager!.CurrentTutorialId);
        Assert.Equal(expected is not null, coordinator.IsAnyTutorialActive);
    }

    [Fact]
    public void The_chest_tutorial_leads_to_the_chest_and_ends_when_it_is_opened()
    {
        var coordinator = Start(NewUnitInDeck + "," + ChestReady, Array.Empty<string>());
        var manager = coordinator.TutorialManager!;
        var controller = Assert.Single(fixture!.Runtime.FindComponents<MainMenuController>());
        Assert.Equal(MainMenuTutorialCoordinator.Steps.OpenWinBattleChest, manager.CurrentStepName);

        // The step is fed the chest's button: the hole sits on it and only it takes the click.
        fixture.Step(2);
        var chestButton = controller.WinBattleChest!.Button!.GetComponent<Korvane.Engine.UI.RectTransform>()!;
        Assert.Equal(manager.Overlay!.MeasureTarget(chestButton).Center, manager.Overlay.MaskHole!.AnchoredPosition);
        fixture.Click(chestButton.ScreenBounds(null).Center);
        // The step name can change before the overlay is drawn for it, so the wait asks for both
        // the name and an active background.
        fixture.RunUntil(() => manager.CurrentStepName == MainMenuTutorialCoordinator.Steps.OpenChest && manager.Overlay.BackgroundImage!.GameObject.ActiveSelf, 120);

        fixture.Click(controller.ChestMenu!.ChestTarget.ScreenBounds(null).Center);
        // The chest gets up to 600 frames, five times the limit used for a step change, because
        // the tutorial ends only after the chest has been opened.
        fixture.RunUntil(() => !manager.IsAnyTutorialLaunched, 600);

        Assert.True(G().IsCompleted(TutorialIds.WinBattleChest));
    }

    [Fact]
    public void A_step_whose_button_cannot_be_used_stays_hidden_until_it_can()
    {
        Korvane.Engine.UI.Button? chestButton = null;
        // The callback runs after the scene is loaded but before its first frame, so the
        // coordinator never sees the button usable.
        var coordinator = Start(NewUnitInDeck + "," + ChestReady, Array.Empty<string>(), controller =>
        {
            chestButton = controller.WinBattleChest!.Button!;
            chestButton.Interactable = false;
        });
        var overlay = coordinator.TutorialManager!.Overlay!;
        fixture!.Step(5);
        // The step is current all along; only its presentation is held back while the button
        // cannot be clicked.
        Assert.Equal(MainMenuTutorialCoordinator.Steps.OpenWinBattleChest, coordinator.TutorialManager.CurrentStepName);
        Assert.False(overlay.BackgroundImage!.GameObject.ActiveSelf);

        chestButton!.Interactable = true;
        fixture.Step(3);

        Assert.True(overlay.BackgroundImage.GameObject.ActiveSelf);
        Assert.True(overlay.MaskHole!.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_the_trophy_road_tutorial_the_chest_tutorial_waits_until_the_menu_is_free()
    {
        // The save qualifies for both the trophy road and the chest tutorial, and the road wins,
        // as in PriorityCases.
        var coordinator = Start(NewUnitInDeck + "," + RoadReward + "," + ChestReady, Array.Empty<string>());
        var manager = coordinator.TutorialManager!;
        var controller = Assert.Single(fixture!.Runtime.FindComponents<MainMenuController>());
        fixture.Step(2);
        ClickHole(manager);
        // RunUntil returns a frame count, so a result below the limit of 120 proves that the
        // condition was met and the wait did not just run out.
        Assert.True(fixture.RunUntil(() => manager.CurrentStepName == MainMenuTutorialCoordinator.Steps.ClaimTrophyRoadReward && manager.Overlay!.BackgroundImage!.GameObject.ActiveSelf, 120) < 120);
        Assert.True(controller.TrophyRoadMenu!.GameObject.ActiveSelf);

        fixture.Step(30);
        ClickHole(manager);
        fixture.RunUntil(() => !manager.IsAnyTutorialLaunched, 300);
        Assert.True(G().IsCompleted(TutorialIds.TrophyRoadReward));

        // The road still covers the menu, so the chest waits for it to close.
        fixture.Step(5);
        // Completing the road tutorial is not enough to start the next one, even though the chest
        // has been ready since the save was loaded.
        Assert.False(manager.IsAnyTutorialLaunched);
        fixture.Click(controller.TrophyRoadMenu.BackTarget.ScreenBounds(null).Center);
        fixture.RunUntil(() => manager.IsAnyTutorialLaunched, 120);

        Assert.Equal(TutorialIds.WinBattleChest, manager.CurrentTutorialId);
    }

    [Fact]
    public void The_deck_tutorial_walks_the_player_through_adding_the_new_card_and_into_battle()
    {
        var coordinator = Start(NewUnitUnlocked, Array.Empty<string>());
        var manager = coordinator.TutorialManager!;
        // The array is the expected order. The loop waits for each name in turn, so a skipped or
        // swapped step runs into the frame limit and fails with that step's name as the message.
        string[] steps =
        {
            MainMenuTutorialCoordinator.Steps.OpenUnits,
            MainMenuTutorialCoordinator.Steps.SelectNewCard,
            MainMenuTutorialCoordinator.Steps.SelectCardButton,
            MainMenuTutorialCoordinator.Steps.BackFromUnits,
            MainMenuTutorialCoordinator.Steps.StartBattle,
        };

        foreach (var step in steps)
        {
            // Each step is shown once the coordinator has found its menu element, which may still be opening.
            Assert.True(fixture!.RunUntil(() => manager.CurrentStepName == step && manager.Overlay!.MaskHole!.GameObject.ActiveInHierarchy, 120) < 120, step);
            // The menu element may still be moving when its step appears; the extra frames let it
            // settle before the hole's centre is read and clicked.
            fixture.Step(30);
            ClickHole(manager);
        }

        fixture!.RunUntil(() => !manager.IsAnyTutorialLaunched, 120);
        Assert.True(G().IsCompleted(TutorialIds.DeckNewUnit));
        // Checks the effect on the deck as well as the tutorial record: the clicks must really
        // have selected the new unit.
        Assert.Contains("machine_gunner", Korvane.Global.G.Cards!.GetSelectedCards(Korvane.Meta.Cards.MetaCardKind.Unit).Select(card => card.Id));
    }

    /// <summary>
    /// The two rows cover both places a tile can be found: machine_gunner is unlocked but not
    /// selected, while rifleman is already in the deck.
    /// </summary>
    public static TheoryData<string, string, string> CardTileSteps => new()
    {
        { NewUnitUnlocked, MainMenuTutorialCoordinator.Steps.SelectNewCard, "machine_gunner" },
        { NewUnitInDeck + "," + Upgradeable, MainMenuTutorialCoordinator.Steps.SelectUpgradeableCard, "rifleman" },
    };

    // The card screen opens with a short scale-in and lays its tiles out after the frame's updates:
    // a hole measured in that frame sat off the tile, smaller than it.
    [Theory]
    [MemberData(nameof(CardTileSteps))]
    public void The_hole_of_a_card_step_covers_the_card_once_the_screen_has_opened(string document, string step, string cardId)
    {
        // The upgrade tutorial starts only after the chest tutorial, so that case begins with it
        // completed; the new-card case needs nothing extra.
        var completed = step == MainMenuTutorialCoordinator.Steps.SelectUpgradeableCard ? new[] { TutorialIds.WinBattleChest } : Array.Empty<string>();
        var coordinator = Start(document, completed);
        var manager = coordinator.TutorialManager!;
        // Both tutorials begin by opening the units screen, so the same first click leads to
        // either card step.
        Assert.True(fixture!.RunUntil(() => manager.CurrentStepName == MainMenuTutorialCoordinator.Steps.OpenUnits && manager.Overlay!.MaskHole!.GameObject.ActiveInHierarchy, 120) < 120);
        fixture.Step(30);
        ClickHole(manager);
        Assert.True(fixture.RunUntil(() => manager.CurrentStepName == step && manager.Overlay!.MaskHole!.GameObject.ActiveInHierarchy, 120) < 120, step);
        // Sixty frames take the measurement past the opening animation, when the tile has its
        // final place and size.
        fixture.Step(60);

        // The predicate leaves out inactive card menus, so exactly one open menu must remain.
        var menu = Assert.Single(fixture.Runtime.FindComponents<CardCollectionMenu>(), m => m.GameObject.ActiveInHierarchy);
        MetaCardButtonView? tile = null;
        // The second lookup runs only if the first finds nothing, so tile holds the match from
        // whichever list has the card.
        Assert.True(menu.TryGetCollectionCard(cardId, out tile) || menu.TryGetSelectedCard(cardId, out tile));
        var card = tile!.Target.ScreenBounds(null);
        var hole = manager.Overlay!.MaskHole!.ScreenBounds(null);
        // Each edge may fall short by one unit to absorb rounding. For a card from 100 to 300
        // across, the hole must start at 101 or less and end at 299 or more.
        Assert.True(hole.X <= card.X + 1f && hole.Y <= card.Y + 1f && hole.X + hole.Width >= card.X + card.Width - 1f && hole.Y + hole.Height >= card.Y + card.Height - 1f, $"hole {hole} does not cover card {card}");
        // Covering alone would also pass with a hole over the whole screen, so its size is capped:
        // a card 200 wide allows a hole of at most 240.
        Assert.True(hole.Width <= card.Width + 40f && hole.Height <= card.Height + 40f, $"hole {hole} is far larger than card {card}");
    }

    // A click in the middle of the hole, where the step's target is.
    private void ClickHole(TutorialManager manager)
    {
        var hole = manager.Overlay!.MaskHole!;
        // Without this check a hidden hole would still give a point to click, and the test would
        // fail later with a less useful message.
        Assert.True(hole.GameObject.ActiveInHierarchy, "The step is not shown.");
        fixture!.Click(hole.ScreenBounds(null).Center);
    }

    private static TutorialProgressService G() => Korvane.Global.G.Tutorials!;

    /// <summary>
    /// Loads the main menu over a save built from the fragments and returns its only coordinator.
    /// The document must be one or more JSON members without a leading or trailing comma, because
    /// it is placed between Deck and the list of completed tutorials.
    /// </summary>
    private MainMenuTutorialCoordinator Start(string document, string[] completed, Action<MainMenuController>? beforeFirstFrame = null)
    {
        var store = new InMemoryPreferencesStore();
        // The first battle tutorial is put in front of the given ids in every save. With
        // WinBattleChest passed as completed, the list therefore holds two quoted ids.
        var ids = new[] { TutorialIds.FirstBattle }.Concat(completed).Select(id => "\"" + id + "\"");
        store.SetString(PlayerSaveData.PlayerDataKey, "{" + Deck + "," + document + ",\"completedTutorialIds\":[" + string.Join(",", ids) + "]}");
        // The store is filled before the fixture is created over it, so the game finds the save
        // when it starts.
        fixture = new SceneFixture(KorvaneGame.Configure, store);
        fixture.LoadScene(MainMenuScene.Name);
        beforeFirstFrame?.Invoke(Assert.Single(fixture.Runtime.FindComponents<MainMenuController>()));
        // Two frames give the coordinator time to find the menu ready and start a tutorial before
        // the test looks at it.
        fixture.Step(2);
        return Assert.Single(fixture.Runtime.FindComponents<MainMenuTutorialCoordinator>());
    }
}
