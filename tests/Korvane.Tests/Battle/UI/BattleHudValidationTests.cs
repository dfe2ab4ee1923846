/*
 * Checks that the HUD views refuse missing or invalid references with an exact message, and that a
 * card leads back to the slot showing it. The theory builds a recorded battle scene, plants one
 * fault before the first step and looks for the message among the exceptions the host logged. The
 * child view test calls the views directly instead, borrowing its battle and intact references
 * from a running HudBattle. The private helpers build views, a card and content with chosen parts
 * missing or changed, so that the intended check is the one that throws.
 */
using Korvane.Battle;
using Korvane.Battle.Deck;
using Korvane.Battle.Maps;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Scenes;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Battle.UI;

/// <summary>Every HUD view refuses a misbuilt scene with its own message.</summary>
public sealed class BattleHudValidationTests
{
    /// <summary>
    /// The switch below matches the fault keys as plain strings, so a new row needs a case of its
    /// own; without one the scene stays intact and the expected message is not logged. Rows that
    /// share a message break different references behind one combined check.
    /// </summary>
    [Theory]
    [InlineData("context", "BattleCanvasView 'BattleCanvas' requires its battle context and all child views.")]
    [InlineData("deck", "BattleCanvasView 'BattleCanvas' requires its battle context and all child views.")]
    [InlineData("skills", "BattleCanvasView 'BattleCanvas' requires its battle context and all child views.")]
    [InlineData("attack text", "BattleCanvasView 'BattleCanvas' requires its frontline button, image and text.")]
    [InlineData("attack image", "BattleCanvasView 'BattleCanvas' requires its frontline button, image and text.")]
    [InlineData("sound text", "BattleCanvasView 'BattleCanvas' requires its settings buttons, options root and sound text.")]
    [InlineData("options", "BattleCanvasView 'BattleCanvas' requires its settings buttons, options root and sound text.")]
    [InlineData("progress texts", "BattleProgressBarView 'ProgressBar' requires all references.")]
    [InlineData("slot preview", "CardSlotView 'CardSlot_2' requires all UI references.")]
    [InlineData("bunker sprite", "BunkerHealthBarView 'health_bar' requires all references.")]
    public void A_misbuilt_hud_scene_fails_with_the_message_of_the_view_at_fault(string fault, string message)
    {
        using var game = new BattleHarness();
        game.StartMenu();
        // The predicate accepts any exception because the message differs by row; the last
        // assertion decides whether the right one was logged.
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);
        game.LoadRecordedScene(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            context.UseFrontlineTrenchCommands = true;
            context.BattlefieldCamera = GameScene.BuildCamera();
            var hud = BattleHudBuilder.AddTo(context, context.BattlefieldCamera.GetComponent<Korvane.Engine.Rendering.Camera>()!);
            // The fault goes in after the builder has wired the whole HUD, so each row differs
            // from a working scene in one place.
            switch (fault)
            {
                case "context": hud.BattleContext = null; break;
                case "deck": hud.DeckView = null; break;
                case "skills": hud.SkillPanel = null; break;
                case "attack text": hud.FrontlineAttackText = null; break;
                // The reference is swapped here, not cleared: the button still has a target
                // graphic, but it is a text where the view needs an image.
                case "attack image": hud.FrontlineAttackButton!.TargetGraphic = hud.FrontlineAttackText; break;
                case "sound text": hud.SoundSettingsText = null; break;
                case "options": hud.SettingsOptionsRoot = null; break;
                case "progress texts": hud.GameObject.GetComponentInChildren<BattleProgressBarView>()!.RightPercentageText = null; break;
                // Index 1 is the slot named CardSlot_2, since the object names count from one.
                case "slot preview": hud.DeckView!.HandSlots![1]!.UnitPreviewImage = null; break;
                // The bunker bars belong to the map and not to the HUD, so this fault travels in
                // the content that the context carries.
                case "bunker sprite": context.Content = BreakBunkerBars(); break;
            }
        });
        game.Scene.Step();

        // Contains lets other exceptions be logged beside the expected one, so a row proves that
        // the view reported its fault, not that nothing else failed.
        var logged = game.Scene.Log.Where(entry => entry.Exception is not null).Select(entry => entry.Exception!.Message).ToList();
        Assert.Contains(message, logged);
    }

    [Fact]
    public void The_child_views_check_their_references_and_context_when_initialised()
    {
        using var hud = HudBattle.Normal();
        var battle = hud.Battle;
        // Each entry is a delegate so that its view is built and called inside Assert.Throws. The
        // name given to the new GameObject is the one quoted in the message. The deck rows with a
        // null or repeated slot still pass three entries, which gets them past the count check,
        // and the two duration rows copy valid references to get past the reference check.
        var cases = new (Action Initialize, string Message)[]
        {
            (() => new GameObject("match").AddComponent<BattleMatchHudView>().Initialize(battle, BattleSide.LeftPlayer, true), "BattleMatchHudView 'match' requires all UI references."),
            (() => Copy(hud.Hud.MatchHud!, view => view.AcceleratedProductionHoldDuration = -0.1f).Initialize(battle, BattleSide.LeftPlayer, true), "BattleMatchHudView 'match' requires valid acceleration announcement durations."),
            (() => Copy(hud.Hud.MatchHud!, view => view.AcceleratedProductionFadeDuration = 0f).Initialize(battle, BattleSide.LeftPlayer, true), "BattleMatchHudView 'match' requires valid acceleration announcement durations."),
            (() => new GameObject("debug").AddComponent<BattleDebugView>().Initialize(battle, BattleSide.LeftPlayer), "BattleDebugView 'debug' requires all UI references."),
            (() => new GameObject("energy").AddComponent<BattleEnergyView>().Initialize(battle, BattleSide.LeftPlayer), "BattleEnergyView 'energy' requires all UI references."),
            (() => new GameObject("skills").AddComponent<BattleSkillPanelView>().Initialize(battle, BattleSide.LeftPlayer, true), "BattleSkillPanelView 'skills' requires all UI references."),
            (() => new GameObject("skills").AddComponent<BattleSkillPanelView>().SetVisible(false), "BattleSkillPanelView 'skills' must be initialized before tutorial control."),
            (() => Hand(null).Initialize(battle, BattleSide.LeftPlayer, true), "BattleDeckView 'hand' requires exactly 3 hand slots."),
            (() => Hand(hud.Slots.Take(2).ToArray()).Initialize(battle, BattleSide.LeftPlayer, true), "BattleDeckView 'hand' requires exactly 3 hand slots."),
            (() => Hand(new[] { hud.Slots[0], null, hud.Slots[2] }).Initialize(battle, BattleSide.LeftPlayer, true), "handSlots contains a null entry."),
            (() => Hand(new[] { hud.Slots[0], hud.Slots[1], hud.Slots[0] }).Initialize(battle, BattleSide.LeftPlayer, true), "handSlots contains a duplicate reference."),
            (() => Hand(hud.Slots).SetCommandsEnabled(false), "BattleDeckView 'hand' must be initialized before changing command state."),
            (() => Copy(hud.Slots[0]).SetCommandsEnabled(false), "CardSlotView 'slot' must be configured before changing command state."),
            (() => hud.Slots[0].Configure(NoPreviewCard(), true, _ => { }), "UnitDeploymentCardConfig 'card_without_preview' requires a unit preview."),
            (() => new GameObject("hud").AddComponent<BattleCanvasView>().SetFrontlineCommandsEnabled(true), "Frontline commands must be initialized before changing input state."),
        };

        // Assert.Throws demands exactly InvalidOperationException, so a derived type would fail as
        // well.
        foreach (var (initialize, message) in cases)
        {
            Assert.Equal(message, Assert.Throws<InvalidOperationException>(initialize).Message);
        }

        // Null arguments are told apart by parameter name, because the rest of an
        // ArgumentNullException message comes from the runtime.
        Assert.Equal("context", Assert.Throws<ArgumentNullException>(() => hud.Hud.EnergyView!.Initialize(null!, BattleSide.LeftPlayer)).ParamName);
        Assert.Equal("card", Assert.Throws<ArgumentNullException>(() => hud.Slots[0].Configure(null!, true, _ => { })).ParamName);
        // A real card from the neighbouring slot is passed so that the missing callback is the
        // only fault left to find.
        Assert.Equal("onPlayRequested", Assert.Throws<ArgumentNullException>(() => hud.Slots[0].Configure(hud.Slots[1].Card!, true, null!)).ParamName);
    }

    [Fact]
    public void A_card_target_is_the_slot_that_shows_the_card_and_only_while_it_shows_it()
    {
        using var hud = HudBattle.Normal();
        var deck = hud.Battle.Decks;
        var hand = deck.GetHand(BattleSide.LeftPlayer);

        Assert.True(hud.Hud.TryGetCardTarget(hand[1], out var target));
        Assert.Same(hud.Slots[1].RectTransform, target);
        // The next card waits outside the hand, so no slot shows it. The DoesNotContain check
        // guards that premise, as a copy in the hand would make the lookup succeed.
        var queued = deck.GetNextCard(BattleSide.LeftPlayer)!;
        Assert.DoesNotContain(queued, hand);
        Assert.False(hud.Hud.TryGetCardTarget(queued, out target));
        Assert.Null(target);
        Assert.False(hud.Hud.TryGetCardTarget(null, out _));
    }

    /// <summary>
    /// Registers a map template whose factory builds the two trench map and then clears one sprite,
    /// so every map made from it has the faulty left bunker bar.
    /// </summary>
    private static GameContent BreakBunkerBars()
    {
        // The harness puts the shipped content back when it is disposed.
        return GameContent.Replace(GameContent.Current.Database, content => content.Maps.Register(new ObjectTemplate("map_two_trenches", () =>
        {
            var map = BattleMapTemplateBuilder.Build("map_two_trenches", new[] { -6f, 6f }, content);
            // Inactive objects are searched too, so the bar is found even if the template keeps it
            // hidden.
            map.GetComponent<BattleMapRoot>()!.LeftBunker!.GameObject.GetComponentInChildren<BunkerHealthBarView>(includeInactive: true)!.RightPlayerProgressSprite = null;
            return map;
        })));
    }

    /// <summary>
    /// The deck view gets its slots but is not initialised, so a caller can test either Initialize
    /// or a call made too early.
    /// </summary>
    private static BattleDeckView Hand(CardSlotView?[]? slots)
    {
        var view = new GameObject("hand").AddComponent<BattleDeckView>();
        view.HandSlots = slots;
        return view;
    }

    /// <summary>
    /// Shares the source's references with a new view and leaves the durations at their defaults,
    /// so only what the callback changes can be at fault.
    /// </summary>
    private static BattleMatchHudView Copy(BattleMatchHudView source, Action<BattleMatchHudView> change)
    {
        var view = new GameObject("match").AddComponent<BattleMatchHudView>();
        view.MatchTimerText = source.MatchTimerText;
        view.EndMenu = source.EndMenu;
        view.MatchResultText = source.MatchResultText;
        view.ContinueButton = source.ContinueButton;
        view.AcceleratedProductionText = source.AcceleratedProductionText;
        view.AcceleratedProductionCanvasGroup = source.AcceleratedProductionCanvasGroup;
        // The change runs last; earlier, the copied references could overwrite it.
        change(view);
        return view;
    }

    /// <summary>
    /// The copy has its references but has not been configured, which is the state the command
    /// check must refuse.
    /// </summary>
    private static CardSlotView Copy(CardSlotView source)
    {
        var view = new GameObject("slot").AddComponent<CardSlotView>();
        view.SpawnProgressImage = source.SpawnProgressImage;
        view.UnitPreviewImage = source.UnitPreviewImage;
        view.UnitsCountText = source.UnitsCountText;
        view.EnergyText = source.EnergyText;
        view.Button = source.Button;
        return view;
    }

    /// <summary>
    /// The card is left without a preview but needs a name, because the expected message quotes it.
    /// </summary>
    private static UnitDeploymentCardConfig NoPreviewCard()
    {
        var card = new UnitDeploymentCardConfig();
        // Reflection can write the property even where its setter is not public.
        typeof(Korvane.Engine.Assets.Asset).GetProperty(nameof(Korvane.Engine.Assets.Asset.Name))!.SetValue(card, "card_without_preview");
        return card;
    }
}
