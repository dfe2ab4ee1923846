/*
 * Checks the main menu controller as a whole: its badges, which screen is open, the order of
 * result panel and unlock popup, and its refusal to run when wired wrongly.
 * MainMenuTestScene.Start turns a JSON save into a running menu, and Controller fetches its only
 * controller. Tests then press buttons or change the services behind the static G, and read the
 * outcome from the controller's references. The failure tests pass a tweak that alters the
 * controller after it is built, and an expect callback that announces the logged exception before
 * the scene loads.
 */
using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Cards;
using Korvane.Meta.Progression;
using Korvane.Meta.UI;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI.MainMenu;

public sealed class MainMenuControllerTests : IDisposable
{
    /// <summary>
    /// JSON members without the surrounding braces, so it has to be spliced in right after an
    /// opening brace.
    /// </summary>
    private const string Unlocked = "\"cardUnlocksInitialized\":true,\"coins\":100000";

    private SceneFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    /// <summary>
    /// Each row holds the save, the expected unit badge and the expected skill badge; an empty
    /// string stands for a hidden badge. In the second row two empty slots limit the three free
    /// units to 2, and the officer's pieces add 1, giving 3. In the third row all six unit slots
    /// are taken, so the two free units count for nothing, while volley_fire fits the one open
    /// skill slot.
    /// </summary>
    public static TheoryData<string, string, string> Badges => new()
    {
        // A new deck of three starters: nothing free, nothing to upgrade, both badges hidden.
        { "{}", string.Empty, string.Empty },

        // Four in the deck, three free, one of them upgradeable: min(6 - 4, 3) + 1.
        {
            "{" + Unlocked + ",\"loadoutInitialized\":true,"
                + "\"unlockedCardIds\":[\"rifleman\",\"sniper\",\"tank\",\"machine_gunner\",\"grenadier\",\"officer\",\"melee\",\"artillery_barrage\"],"
                + "\"selectedUnitCardIds\":[\"rifleman\",\"sniper\",\"tank\",\"machine_gunner\"],\"selectedSkillCardIds\":[\"artillery_barrage\"],"
                + "\"cards\":[{\"cardId\":\"officer\",\"level\":1,\"pieces\":100000}]}",
            "3", string.Empty
        },

        // A full unit deck counts no free units; one free skill fills the second skill slot.
        {
            "{" + Unlocked + ",\"loadoutInitialized\":true,"
                + "\"unlockedCardIds\":[\"rifleman\",\"sniper\",\"tank\",\"machine_gunner\",\"grenadier\",\"officer\",\"melee\",\"flamethrower\",\"artillery_barrage\",\"volley_fire\"],"
                + "\"selectedUnitCardIds\":[\"rifleman\",\"sniper\",\"tank\",\"machine_gunner\",\"grenadier\",\"officer\"],\"selectedSkillCardIds\":[\"artillery_barrage\"]}",
            string.Empty, "1"
        },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_card_buttons_count_free_cards_up_to_the_empty_deck_slots_plus_upgradeable_cards(string document, string units, string skills)
    {
        fixture = MainMenuTestScene.Start(document);
        var controller = MainMenuTestScene.Controller(fixture);

        AssertBadge(controller.CardsButton!, units);
        AssertBadge(controller.SkillsButton!, skills);
    }

    [Fact]
    public void The_badges_follow_the_card_service_and_the_profile_follows_the_player()
    {
        fixture = MainMenuTestScene.Start("""{"playerName":"Ada","trophies":40,"coins":100000}""");
        var controller = MainMenuTestScene.Controller(fixture);
        Assert.Equal("Ada", controller.PlayerProfile!.PlayerNameText!.Content);
        Assert.Equal("40", controller.PlayerProfile.TrophyCountText!.Content);

        // No frame is stepped between these calls and the assertions, so the labels must change
        // while the service calls run. 40 + 25 gives 65, and the tank's pieces make one card
        // upgradeable, giving the badge 1.
        G.Player!.AddTrophies(25);
        G.Cards!.AddPieces("tank", 100000);

        Assert.Equal("65", controller.PlayerProfile.TrophyCountText.Content);
        AssertBadge(controller.CardsButton!, "1");
    }

    public static TheoryData<string> Screens => new() { "battle", "cards", "skills" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_menu_button_shows_its_screen_alone(string pressed)
    {
        fixture = MainMenuTestScene.Start();
        var controller = MainMenuTestScene.Controller(fixture);

        // Another screen is open first, so the press must hide it.
        if (pressed == "cards")
        {
            controller.OpenSkills();
        }
        else
        {
            controller.OpenCards();
        }

        // The default arm presses the skills button, so a new name in Screens needs its own arm
        // here.
        var button = pressed switch
        {
            "battle" => controller.StartBattleButton!,
            "cards" => controller.CardsButton!.Button!,
            _ => controller.SkillsButton!.Button!,
        };
        button.OnClick.Invoke();
        fixture.Step();

        // Each line compares a screen's state with whether its name was pressed, so one run checks
        // the opened screen and the two that must stay hidden.
        Assert.Equal(pressed == "battle", controller.FindOpponentMenu!.GameObject.ActiveSelf);
        Assert.Equal(pressed == "cards", controller.UnitCardsMenu!.IsVisible);
        Assert.Equal(pressed == "skills", controller.SkillsMenu!.IsVisible);
        Assert.False(controller.IsTutorialSurfaceAvailable);
    }

    [Fact]
    public void The_menu_starts_with_every_screen_hidden_and_the_surface_free()
    {
        // The default save carries no pending unlocks and no battle result was set, so nothing
        // should open by itself.
        fixture = MainMenuTestScene.Start();
        var controller = MainMenuTestScene.Controller(fixture);

        Assert.False(controller.FindOpponentMenu!.GameObject.ActiveSelf);
        Assert.False(controller.UnitCardsMenu!.IsVisible);
        Assert.False(controller.SkillsMenu!.IsVisible);
        Assert.False(controller.NewUnitsUnlockedRoot!.ActiveSelf);
        Assert.True(controller.IsTutorialSurfaceAvailable);
    }

    [Fact]
    public void A_pending_battle_result_holds_the_chain_until_its_panel_closes_and_is_taken_once()
    {
        fixture = MainMenuTestScene.Start("{" + Unlocked + ",\"wins\":1,\"unlockedCardIds\":[\"machine_gunner\"],\"pendingCardUnlockPresentationIds\":[\"machine_gunner\"]}");
        // The save opens the popup on the machine gunner at once. Closing it here clears that
        // card, so that volley_fire is the only one left for the later check.
        MainMenuTestScene.Controller(fixture).NewUnitsUnlocked!.Close();
        fixture.Step();
        // The pending result is kept outside the scene and survives the load below. The victory
        // raises the wins from 1 to 2, which unlocks volley_fire, so the next menu has both a
        // result and a new card to present.
        BattleResultTransition.SetPending(new BattleRewardSummary(BattleOutcome.Victory, 20, 40));
        G.Player!.ApplyBattleResult(BattleOutcome.Victory);

        fixture.LoadScene(MainMenuScene.Name);
        fixture.Step();

        // The menu must have taken the result while starting, so nothing is left to consume.
        Assert.False(BattleResultTransition.TryConsume(out _));
        // The reload built a new menu, so the controller is looked up again.
        var controller = MainMenuTestScene.Controller(fixture);
        var panel = controller.BattleResultPanel!;
        var popup = controller.NewUnitsUnlocked!;
        Assert.True(panel.IsVisible);
        Assert.False(popup.IsVisible);

        // New cards while the panel shows wait for it too.
        controller.HandleNewCardsUnlocked();
        Assert.False(popup.IsVisible);

        panel.CloseButton!.OnClick.Invoke();
        // The panel need not vanish on the click itself, so frames run until it is hidden. No
        // extra step follows, so the popup must be open by the time the panel is seen hidden.
        fixture.RunUntil(() => !panel.IsVisible, 60);

        Assert.True(popup.IsVisible);
        Assert.Equal(new[] { "volley_fire" }, popup.ShownCardIds);

        popup.Close();
        // The result was consumed and the popup's card cleared by closing it, so a further load
        // must find nothing to show and leave the surface free.
        fixture.LoadScene(MainMenuScene.Name);
        fixture.Step();
        Assert.False(MainMenuTestScene.Controller(fixture).BattleResultPanel!.IsVisible);
        Assert.True(MainMenuTestScene.Controller(fixture).IsTutorialSurfaceAvailable);
    }

    [Fact]
    public void A_destroyed_menu_leaves_no_listener_behind()
    {
        fixture = MainMenuTestScene.Start();
        var controller = MainMenuTestScene.Controller(fixture);
        var clicks = new[] { controller.StartBattleButton!, controller.CardsButton!.Button!, controller.SkillsButton!.Button!, controller.NewUnitsUnlockedCloseButton! };
        // ToArray takes the counts now. A lazy query would be evaluated after the destruction and
        // compare the new counts with themselves less one.
        var before = clicks.Select(button => button.OnClick.ListenerCount).ToArray();

        // Only the controller component is destroyed, so its buttons and labels remain and can
        // still be inspected.
        GameObject.Destroy(controller);
        fixture.Step();
        // These calls stir the services the menu was listening to. A leftover subscription would
        // turn the trophy label from 0 into a new count, or could open the popup for a card won by
        // the victory.
        G.Player!.AddTrophies(10);
        G.Cards!.AddPieces("tank", 100000);
        G.Player.ApplyBattleResult(BattleOutcome.Victory);

        // The start-battle, cards and skills buttons lose the menu's click, the popup's close button its own.
        Assert.Equal(before.Select(count => count - 1), clicks.Select(button => button.OnClick.ListenerCount));
        Assert.Equal("0", controller.PlayerProfile!.TrophyCountText!.Content);
        Assert.False(controller.NewUnitsUnlockedRoot!.ActiveSelf);
    }

    /// <summary>
    /// The names are the keys that Clear switches on; "template" has no case of its own and is
    /// handled by the default.
    /// </summary>
    public static TheoryData<string> References => new()
    {
        "profile", "battle", "cards", "skills", "arenaBar", "unitMenu", "skillMenu", "findOpponent", "trophyRoad", "resultPanel", "popupRoot", "popupClose", "popupCards", "template",
    };

    [Theory]
    [MemberData(nameof(References))]
    public void A_missing_reference_stops_the_menu_with_its_name(string missing)
    {
        // The exception is logged while the scene loads rather than thrown to the test, so it must
        // be announced through expect beforehand. The message is the same whichever reference is
        // missing, and names the controller.
        fixture = MainMenuTestScene.Start(
            tweak: controller => Clear(controller, missing),
            expect: f => f.ExpectLoggedException<InvalidOperationException>("MainMenuController '" + MainMenuTestScene.ControllerName + "' requires all scene references."));

        Assert.Contains(fixture.Log, entry => entry.Exception?.Message == "MainMenuController '" + MainMenuTestScene.ControllerName + "' requires all scene references.");
    }

    /// <summary>
    /// Each row pairs a change with the end of the expected message. Matching only the end lets the
    /// first row leave out the part before "requires".
    /// </summary>
    public static TheoryData<string, string> Misconfigurations => new()
    {
        { "no layout", "requires the new-units cards root to carry a horizontal layout group." },
        { "swapped kinds", "Main menu card views have incorrect card kinds." },
    };

    [Theory]
    [MemberData(nameof(Misconfigurations))]
    public void A_misconfigured_menu_says_what_is_wrong(string change, string message)
    {
        fixture = MainMenuTestScene.Start(
            tweak: controller =>
            {
                if (change == "no layout")
                {
                    // The popup's root has a RectTransform, so the reference is still filled and
                    // the missing-reference check passes, but it carries no horizontal layout
                    // group. The swap in the other branch likewise leaves both references set and
                    // only mixes up their card kinds.
                    controller.NewUnitsUnlockedCardsRoot = controller.NewUnitsUnlockedRoot!.GetComponent<RectTransform>();
                }
                else
                {
                    (controller.UnitCardsMenu, controller.SkillsMenu) = (controller.SkillsMenu, controller.UnitCardsMenu);
                }
            },
            expect: f => f.ExpectLoggedException<InvalidOperationException>(message));

        Assert.Contains(fixture.Log, entry => entry.Exception?.Message.EndsWith(message, StringComparison.Ordinal) == true);
    }

    [Fact]
    public void Without_a_bootstrap_the_menu_asks_for_one_first()
    {
        // Without services the scene is built with no bootstrap, and three components complain, so
        // each of their exceptions has to be expected. The assertion below looks only for the
        // controller's.
        fixture = MainMenuTestScene.Start(
            withServices: false,
            expect: f =>
            {
                f.ExpectLoggedException<InvalidOperationException>("MainMenuController requires an active Bootstrap.");

                // The coin counter has no service to read either.
                f.ExpectLoggedException<InvalidOperationException>("requires an active resource service.");

                // Nor has the tutorial manager.
                f.ExpectLoggedException<InvalidOperationException>("TutorialManager requires initialized G.Tutorials.");
            });

        Assert.Contains(fixture.Log, entry => entry.Exception?.Message == "MainMenuController requires an active Bootstrap.");
    }

    /// <summary>
    /// One string decides both checks: an empty count requires an empty label and an inactive
    /// holder, anything else requires that text and an active holder.
    /// </summary>
    private static void AssertBadge(MenuButtonView button, string count)
    {
        Assert.Equal(count, button.NotificationCounter!.Content);
        Assert.Equal(count.Length > 0, button.NotificationHolder!.ActiveSelf);
    }

    /// <summary>
    /// Empties one reference by its key from References, after the menu is built and before it
    /// wakes, so the controller meets the gap when it starts.
    /// </summary>
    private static void Clear(MainMenuController controller, string reference)
    {
        switch (reference)
        {
            case "profile": controller.PlayerProfile = null; break;
            case "battle": controller.StartBattleButton = null; break;
            case "cards": controller.CardsButton = null; break;
            case "skills": controller.SkillsButton = null; break;
            case "arenaBar": controller.ArenaBar = null; break;
            case "unitMenu": controller.UnitCardsMenu = null; break;
            case "skillMenu": controller.SkillsMenu = null; break;
            case "findOpponent": controller.FindOpponentMenu = null; break;
            case "resultPanel": controller.BattleResultPanel = null; break;
            case "trophyRoad": controller.TrophyRoadMenu = null; break;
            case "popupRoot": controller.NewUnitsUnlockedRoot = null; break;
            case "popupClose": controller.NewUnitsUnlockedCloseButton = null; break;
            case "popupCards": controller.NewUnitsUnlockedCardsRoot = null; break;
            default: controller.NewUnitCardTemplate = null; break;
        }
    }
}
