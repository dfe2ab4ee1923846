/*
 * Checks the auto-spawn HUD against the runtime it displays: the draft panel, the slot widgets,
 * the countdowns and the offer texts. Each battle opens in its first draft, so a test can inspect
 * it at once, tap an offer, or let the time run out to reach the fighting. Some tests change the
 * canvas or the control modes through the fixture's adjust callback, which runs before the battle
 * wakes. Runs that should be clean end by requiring that no exception was logged.
 */
using System.Globalization;
using Korvane.Audio;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.AutoSpawn;
using Korvane.Battle.UI;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Battle.UI;

public sealed class AutoSpawnHudTests
{
    private const string Bullet = "  \u2022  ";

    [Fact]
    public void The_first_draft_shows_three_recruits_of_the_deck_pauses_the_skills_and_leaves_the_missing_slots_locked()
    {
        using var game = new AutoSpawnHudBattle();
        var hud = game.Hud;
        Assert.True(game.Runtime.IsChoosing);

        Assert.True(hud.ChoiceRoot!.ActiveSelf);
        Assert.Equal(AutoSpawnBattleCanvasView.ChooseTitle, hud.ChoiceTitle!.Content);
        Assert.Equal("20s" + Bullet + "Auto-pick when time ends", hud.ChoiceTimer!.Content);
        Assert.Equal(AutoSpawnBattleCanvasView.BattlePausedText, hud.NextChoiceText!.Content);
        Assert.Equal(1, hud.DisplayedRound);
        // Skills are shut for as long as the draft is open; the test of a tapped offer checks that
        // they open again afterwards.
        Assert.False(hud.SkillPanel!.CommandsEnabled);

        // Nothing is recruited yet, so all three offers recruit, one per card of the deck, each with its squad and interval.
        var offers = game.Offers.Select(offer => (offer.Title!.Content, offer.Description!.Content, offer.Button!.Interactable, offer.Icon!.Sprite is not null));
        // The offers are sorted by title, so the order in which the draft dealt them does not
        // matter. The intervals are the fixture's own, and whole numbers appear without decimals:
        // 4.5 reads "4.5s" and 4 reads "4s".
        Assert.Equal(
            new[] { ("Rifleman", "RECRUIT\n3 units every 4.5s", true, true), ("Sniper", "RECRUIT\n1 units every 4s", true, true), ("Tank", "RECRUIT\n1 units every 12s", true, true) },
            offers.OrderBy(offer => offer.Item1, StringComparer.Ordinal).ToArray());

        // The deck has three cards for six widgets, so the first three show a card that is not yet
        // recruited and the rest are locked, with no icon and an empty bar.
        var slots = game.Slots.Select(slot => (slot.Status!.Content, slot.Bonuses!.Content, slot.Icon!.Enabled, slot.Progress!.FillAmount)).ToArray();
        Assert.Equal(
            new[]
            {
                ("EMPTY SLOT", "Rifleman", true, 0f), ("EMPTY SLOT", "Sniper", true, 0f), ("EMPTY SLOT", "Tank", true, 0f),
                ("LOCKED", "UNLOCK MORE UNITS", false, 0f), ("LOCKED", "UNLOCK MORE UNITS", false, 0f), ("LOCKED", "UNLOCK MORE UNITS", false, 0f),
            },
            slots);
        Assert.All(game.Slots.Take(3), slot => Assert.Equal(AutoSpawnBattleCanvasView.UnrecruitedTint, slot.Icon!.Color));
        Assert.Empty(game.LoggedMessages);
    }

    [Fact]
    public void A_tapped_offer_is_the_sides_pick_and_the_battle_resumes_with_it_once_the_bot_has_chosen()
    {
        using var game = new AutoSpawnHudBattle();
        var runtime = game.Runtime;
        var hud = game.Hud;
        var offer = game.Offers[1];
        // An offer's place in the draft is not its slot's place in the deck. SlotIndex links the
        // two, and the slot is fetched before the tap because the offers belong to the open draft.
        var slot = runtime.GetSlots(BattleSide.LeftPlayer)[runtime.GetOffers(BattleSide.LeftPlayer)![1].SlotIndex];

        game.Tap(offer.Button!);

        Assert.True(runtime.HasSelected(BattleSide.LeftPlayer));
        Assert.Equal(1, runtime.GetSelection(BattleSide.LeftPlayer));
        Assert.Equal(1, game.Played(SoundId.UiButtonClick));

        // Until the opponent has chosen (it takes its time) the panel waits, and nothing more can be picked.
        Assert.True(runtime.IsChoosing);
        Assert.Equal(AutoSpawnBattleCanvasView.WaitingTitle, hud.ChoiceTitle!.Content);
        Assert.All(game.Offers, widget => Assert.False(widget.Button!.Interactable));
        // Invoking the event directly goes round the disabled button, so it is the HUD's own
        // handler that has to turn down a second pick. The unchanged selection and the single
        // click sound show that it did.
        game.Offers[2].Button!.OnClick.Invoke();
        Assert.Equal(1, runtime.GetSelection(BattleSide.LeftPlayer));
        Assert.Equal(1, game.Played(SoundId.UiButtonClick));

        // The draft closes once both sides have picked, and the bot gets up to 120 frames for it.
        // The extra step lets the HUD draw the state that follows.
        game.Scene.RunUntil(() => !runtime.IsChoosing, 120);
        game.Scene.Step();

        Assert.False(hud.ChoiceRoot!.ActiveSelf);
        Assert.True(hud.SkillPanel!.CommandsEnabled);
        Assert.StartsWith("NEXT CHOICE IN ", hud.NextChoiceText!.Content, StringComparison.Ordinal);
        Assert.True(slot.IsRecruited);

        // Widgets stand in the order of the runtime's slots, so the slot's index there finds its
        // widget.
        var widget = game.Slots[runtime.GetSlots(BattleSide.LeftPlayer).ToList().IndexOf(slot)];
        Assert.Equal(Color.White, widget.Icon!.Color);
        Assert.StartsWith("x" + slot.Card.UnitCount + Bullet, widget.Status!.Content, StringComparison.Ordinal);
        Assert.Equal("DMG +0%\nHP +0%\nRATE +0%", widget.Bonuses!.Content);

        // The bar and the time follow the production as the battle runs.
        game.Scene.Step(40);
        // The bounds make sure that production has moved by at least half a second and that the
        // squad is not yet out, so the text and bar below are compared with a value in mid-course.
        Assert.InRange(slot.RemainingSpawnTime, 0.1f, slot.SpawnInterval - 0.5f);
        // The expected text is built from the slot's present value, so a HUD one frame behind
        // would fail. The invariant culture keeps the decimal point whatever the machine's
        // language.
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"x{slot.Card.UnitCount}{Bullet}{slot.RemainingSpawnTime:0.0}s"), widget.Status.Content);
        Assert.Equal(slot.ProductionProgress, widget.Progress!.FillAmount);
        Assert.Empty(game.LoggedMessages);
    }

    [Fact]
    public void The_skill_buttons_never_show_an_energy_badge_in_a_mode_without_energy()
    {
        using var game = new AutoSpawnHudBattle();
        var runtime = game.Runtime;
        var buttons = game.Hud.SkillPanel!.SkillButtons;
        Assert.NotEmpty(buttons);

        // Through the first draft, the wait for the cooldown and the battle after it, whatever the button shows.
        game.Scene.RunUntil(() => !runtime.IsChoosing, 1200);
        for (var frame = 0; frame < 1200; frame++)
        {
            game.Scene.Step();
            // The badge is the parent of the energy text, so the whole badge has to be inactive,
            // not just its number. It is checked in each frame, since a badge shown for a moment
            // would be missed at the end.
            Assert.All(buttons, button => Assert.False(button.EnergyText!.Transform.Parent!.GameObject.ActiveSelf));
        }

        Assert.Empty(game.LoggedMessages);
    }

    [Fact]
    public void The_countdowns_read_whole_seconds_rounded_up()
    {
        using var game = new AutoSpawnHudBattle();
        var runtime = game.Runtime;
        var hud = game.Hud;

        // 2.3 s of choice time left reads 3s.
        game.Scene.RunUntil(() => runtime.ChoiceTimeRemaining <= 2.3f, 1200);
        game.Scene.Step();
        // The lower bound proves that the extra frame did not carry the time down to 2, where "2s"
        // would be the right text.
        Assert.InRange(runtime.ChoiceTimeRemaining, 2.01f, 2.3f);
        Assert.Equal("3s" + Bullet + "Auto-pick when time ends", hud.ChoiceTimer!.Content);

        // The player lets the time run out: the first recruit is picked for them and the battle runs to the next draft.
        game.Scene.RunUntil(() => !runtime.IsChoosing, 600);
        game.Scene.RunUntil(() => runtime.NextChoiceRemaining <= 9.5f, 1200);
        game.Scene.Step();
        // The same check at a higher value: anything from 9.01 to 9.5 must read 10.
        Assert.InRange(runtime.NextChoiceRemaining, 9.01f, 9.5f);
        Assert.Equal("NEXT CHOICE IN 10s", hud.NextChoiceText!.Content);
        Assert.Empty(game.LoggedMessages);
    }

    [Fact]
    public void A_recruited_slot_shows_its_squad_the_time_to_its_next_squad_and_every_bonus_it_collected()
    {
        using var game = new AutoSpawnHudBattle();
        var slot = game.Runtime.GetSlots(BattleSide.LeftPlayer)[0];
        // The upgrades go straight to the slot, without the draft. The draft stays open and the
        // battle paused, so the squad that is due at once does not spawn and empty the bar before
        // it is read.
        slot.Apply(DraftOfferKind.Recruit);
        slot.Apply(DraftOfferKind.Damage);
        slot.Apply(DraftOfferKind.SpawnFrequency);
        slot.Apply(DraftOfferKind.SpawnFrequency);
        game.Scene.Step();

        var widget = game.Slots[0];
        // Bonuses of one kind add up: two frequency upgrades of 20% read +40%, one damage upgrade
        // reads +20%, and health, which was not upgraded, still shows +0%.
        Assert.Equal("DMG +20%\nHP +0%\nRATE +40%", widget.Bonuses!.Content);
        Assert.Equal(1f, widget.Progress!.FillAmount);

        // A full bar: the squad is due, so no time is left; never below zero.
        Assert.Equal("x3" + Bullet + "0.0s", widget.Status!.Content);
        Assert.Empty(game.LoggedMessages);
    }

    [Fact]
    public void A_side_with_four_production_slots_shows_two_locked_widgets()
    {
        // Four cards give four slots, so the locked widgets start at the fifth. The slot count
        // follows the deck and is not fixed at three.
        using var game = new AutoSpawnHudBattle(AutoSpawnHudBattle.Deck("rifleman", "sniper", "tank", "melee"));

        Assert.Equal(
            new[] { "EMPTY SLOT", "EMPTY SLOT", "EMPTY SLOT", "EMPTY SLOT", "LOCKED", "LOCKED" },
            game.Slots.Select(slot => slot.Status!.Content));
        Assert.Equal(new[] { "UNLOCK MORE UNITS", "UNLOCK MORE UNITS" }, game.Slots.Skip(4).Select(slot => slot.Bonuses!.Content));
        Assert.Empty(game.LoggedMessages);
    }

    public static TheoryData<BattleSide, BattlePlayerControlMode> BotHuds => new()
    {
        // The human plays the left side; this HUD shows the bot opponent.
        { BattleSide.RightPlayer, BattlePlayerControlMode.Human },

        // Bot against bot: the HUD shows the left bot and nobody commands anything.
        { BattleSide.LeftPlayer, BattlePlayerControlMode.Bot },
    };

    [Theory]
    [MemberData(nameof(BotHuds))]
    public void A_bot_sides_hud_never_shows_the_draft_and_its_offers_cannot_be_pressed(BattleSide shown, BattlePlayerControlMode otherMode)
    {
        // The side on display is always a bot, and the row's mode goes to the other side. The
        // first row gives a human on the left and a bot on the right, the second a bot on both
        // sides.
        using var game = new AutoSpawnHudBattle(adjust: (context, hud) =>
        {
            hud.PlayerSide = shown;
            context.LeftControlMode = shown == BattleSide.LeftPlayer ? BattlePlayerControlMode.Bot : otherMode;
            context.RightControlMode = shown == BattleSide.RightPlayer ? BattlePlayerControlMode.Bot : otherMode;
        });
        var runtime = game.Runtime;
        var hud = game.Hud;
        Assert.True(runtime.IsChoosing);

        Assert.False(hud.AcceptsCommands);
        Assert.False(hud.ChoiceRoot!.ActiveSelf);
        Assert.All(game.Offers, offer => Assert.False(offer.Button!.Interactable));
        // No skill buttons are made for a side that takes no commands, rather than made and
        // disabled.
        Assert.Empty(hud.SkillPanel!.SkillButtons);

        // The HUD's own pick goes nowhere: the bot side chooses for itself, later.
        game.Offers[0].Button!.OnClick.Invoke();
        Assert.False(runtime.HasSelected(shown));
        Assert.Equal(0, game.Played(SoundId.UiButtonClick));

        // It still shows the side's slots, and the draft ends without it.
        Assert.Equal("EMPTY SLOT", game.Slots[0].Status!.Content);
        // The bot picks by itself within 120 frames. The panel must still be hidden afterwards, so
        // the pick does not open it as a waiting notice.
        game.Scene.RunUntil(() => runtime.HasSelected(shown), 120);
        Assert.False(hud.ChoiceRoot.ActiveSelf);
        Assert.Empty(game.LoggedMessages);
    }

    /// <summary>
    /// The faults fall into three groups by message: a missing reference or a wrong number of
    /// widgets, a slot that is null or lacks a part, and an offer that is null or lacks a part.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "context", "Auto spawn canvas requires six slots, three offers and all scene references." },
        { "skills", "Auto spawn canvas requires six slots, three offers and all scene references." },
        { "timer", "Auto spawn canvas requires six slots, three offers and all scene references." },
        { "five slots", "Auto spawn canvas requires six slots, three offers and all scene references." },
        { "two offers", "Auto spawn canvas requires six slots, three offers and all scene references." },
        { "slot entry", "Auto spawn slot UI is incomplete." },
        { "slot bonuses", "Auto spawn slot UI is incomplete." },
        { "offer entry", "Draft offer UI is incomplete." },
        { "offer button", "Draft offer UI is incomplete." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_misbuilt_auto_spawn_hud_fails_at_start_with_the_message_of_its_fault(string fault, string message)
    {
        using var game = new AutoSpawnHudBattle(expectFailure: true, adjust: (_, hud) =>
        {
            // Copies are taken so that entries can be blanked and the array handed back to the
            // HUD. The widgets themselves are shared, so the two cases that clear a widget's part
            // need no assignment back.
            var slots = hud.Slots!.ToArray();
            var offers = hud.Offers!.ToArray();
            switch (fault)
            {
                case "context": hud.BattleContext = null; break;
                case "skills": hud.SkillPanel = null; break;
                case "timer": hud.ChoiceTimer = null; break;
                // The range makes a shorter array, so the count is wrong while each remaining
                // entry is whole.
                case "five slots": hud.Slots = slots[..5]; break;
                case "two offers": hud.Offers = offers[..2]; break;
                case "slot entry": slots[3] = null; hud.Slots = slots; break;
                case "slot bonuses": slots[5]!.Bonuses = null; break;
                case "offer entry": offers[1] = null; hud.Offers = offers; break;
                case "offer button": offers[2]!.Button = null; break;
            }
        });

        Assert.Contains(message, game.LoggedMessages);
        // The message alone could come from a HUD that carried on; this shows that it stopped
        // before it was ready.
        Assert.False(game.Hud.IsInitialized);
    }

    [Fact]
    public void An_auto_spawn_battle_without_its_canvas_does_not_start()
    {
        // Only the battle's reference is removed. The fixture's Hud property would throw here, so
        // the test reads nothing but the log.
        using var game = new AutoSpawnHudBattle(expectFailure: true, adjust: (context, _) => context.AutoSpawnCanvas = null);

        Assert.Contains("Auto spawn battle requires its own canvas.", game.LoggedMessages);
    }

    [Fact]
    public void Leaving_the_battle_during_a_draft_closes_it_quietly()
    {
        using var game = new AutoSpawnHudBattle();
        Assert.True(game.Runtime.IsChoosing);

        // The scene is changed through the runtime while the choice is still open, so the draft
        // gets no normal end and must be cleaned up by the unloading.
        game.Scene.Runtime.Scenes.LoadScene(Korvane.Scenes.MainMenuScene.Name);
        game.Scene.Step(3);

        Assert.Equal(Korvane.Scenes.MainMenuScene.Name, game.Scene.Runtime.Scenes.ActiveSceneName);
        // Time belongs to the runtime and outlives the battle scene, so a scale changed by the
        // draft would carry over into the menu.
        Assert.Equal(1f, game.Scene.Runtime.Time.TimeScale);
        Assert.Empty(game.LoggedMessages);
    }

    [Fact]
    public void Each_kind_of_offer_reads_as_the_bonus_it_brings()
    {
        using var game = new AutoSpawnHudBattle();
        var rules = game.Runtime.Config;
        var rifleman = game.Runtime.GetSlots(BattleSide.LeftPlayer)[0];
        // The slot is recruited and sped up first, so that the recruit text has a shortened
        // interval to show instead of the fixture's 4.5 seconds.
        rifleman.Apply(DraftOfferKind.Recruit);
        rifleman.Apply(DraftOfferKind.SpawnFrequency);
        rifleman.Apply(DraftOfferKind.SpawnFrequency);

        var texts = new[] { DraftOfferKind.Recruit, DraftOfferKind.Damage, DraftOfferKind.Health, DraftOfferKind.SpawnFrequency }
            .Select(kind => AutoSpawnBattleCanvasView.DescribeOffer(kind, rifleman, rules));

        // The recruit's interval is the slot's own, shortened by its two frequency upgrades: 4.5 / 1.4.
        Assert.Equal(
            new[]
            {
                "RECRUIT\n3 units every 3.2s",
                "+20% DAMAGE\nAll Rifleman\nfor this battle",
                "+20% HEALTH\nAll Rifleman\nfor this battle",
                "+20% SPAWN RATE\nFaster reinforcements\nfor this battle",
            },
            texts);
        // A value outside the enum must throw and name the argument, so a kind added without its
        // text cannot show up as a blank offer.
        var unknown = Assert.Throws<ArgumentOutOfRangeException>(() => AutoSpawnBattleCanvasView.DescribeOffer((DraftOfferKind)9, rifleman, rules));
        Assert.Equal("kind", unknown.ParamName);
    }
}
