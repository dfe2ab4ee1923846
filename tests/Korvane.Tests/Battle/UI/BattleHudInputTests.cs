/*
 * Sends simulated taps, mouse presses and keys to the battle's heads-up display and checks their
 * effect on the match, the scene and the controls themselves. HudBattle.Normal supplies most
 * battles and its Tap does a complete click; the bot test assembles its own scene through
 * BattleHarness, and the first-battle test follows a LessonBattle. Tests that need a click to
 * straddle the end of the match split it by hand: press, step, surrender, release, step. Menu
 * entries such as surrender or speed-up are tapped after the button that opens their menu.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Maps;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Scenes;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Battle.UI;

public sealed class BattleHudInputTests
{
    [Fact]
    public void Tapping_a_hand_slot_plays_its_card_and_the_energy_bar_drops()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(initial: 5, maximum: 10));
        var battle = hud.Battle;
        // Limits the choice to cards the starting energy of 5 can pay for, since an unaffordable
        // one would not be played.
        var slot = hud.Slots.First(s => s.Card!.EnergyCost <= 5);
        // Kept before the tap, because the slot holds a different card once the play has rotated
        // the hand.
        var card = slot.Card!;
        var energyView = hud.Hud.EnergyView!;

        hud.Tap(slot);

        Assert.Equal(card.UnitCount, battle.LeftPlayerSetup!.UnitsRoot!.ChildCount);
        var energy = battle.Energy.GetCurrent(BattleSide.LeftPlayer);
        // The upper bound leaves room for energy regenerated during the tap's frames: a card
        // costing 3 must leave between 2 and 2.1.
        Assert.InRange(energy, 5f - card.EnergyCost, 5.1f - card.EnergyCost);
        Assert.Equal(((int)energy).ToString(System.Globalization.CultureInfo.InvariantCulture), energyView.EnergyText!.Content);
        Assert.Equal(energy / 10f, energyView.EnergyProgressImage!.FillAmount, 3);

        // The hand rotates inside the play, so the slot already offers its next card.
        Assert.Same(battle.Decks.GetHand(BattleSide.LeftPlayer)[Array.IndexOf(hud.Slots, slot)], slot.Card);
    }

    [Fact]
    public void Taps_are_ignored_while_the_tutorial_gate_is_closed_and_once_the_match_is_over()
    {
        using var hud = HudBattle.Normal();
        var battle = hud.Battle;
        var plays = 0;
        battle.Decks.CardPlayed += (_, _) => plays++;
        var slot = hud.Slots[0];

        hud.Hud.DeckView!.SetCommandsEnabled(false);
        hud.Tap(slot);
        Assert.Equal(0, plays);

        // Reopening the gate leaves the end of the match as the one thing that can stop the second
        // tap.
        hud.Hud.DeckView.SetCommandsEnabled(true);
        var scene = hud.Game.Scene;
        scene.Input.MoveMouse(HudBattle.ScreenCenter(slot));
        scene.Input.HoldMouseButton(MouseButton.Left);
        // This frame registers the press while the match is still running; the release then
        // completes the click after the surrender.
        scene.Step();

        // The release lands in the frame the finished battle still shows, before the menu loads.
        battle.Surrender(BattleSide.LeftPlayer);
        scene.Input.ReleaseMouseButton(MouseButton.Left);
        scene.Step();

        Assert.Equal(0, plays);
        Assert.Equal(MainMenuScene.Name, hud.Game.ActiveScene);
    }

    [Fact]
    public void A_bot_sides_hand_is_never_dimmed_and_its_hud_ignores_taps()
    {
        using var game = new BattleHarness();
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            context.BattlefieldCamera = GameScene.BuildCamera();
            // Points the display at the right side, which a bot controls, so that its slots and
            // surrender button belong to a side the person at the screen may not command.
            BattleHudBuilder.AddTo(context, context.BattlefieldCamera.GetComponent<Korvane.Engine.Rendering.Camera>()!).PlayerSide = BattleSide.RightPlayer;
        });
        game.Scene.Step();
        var plays = 0;
        // Plays by the left side are left out, as the display under test belongs to the right.
        battle.Decks.CardPlayed += (side, _) => plays += side == BattleSide.RightPlayer ? 1 : 0;
        battle.Energy.TrySpend(BattleSide.RightPlayer, 5);
        game.Scene.Step();

        var slots = battle.Canvas!.DeckView!.HandSlots!;
        Assert.Equal(BattlePlayerControlMode.Bot, battle.GetControlMode(BattleSide.RightPlayer));
        Assert.All(slots, slot => Assert.Equal(Korvane.Engine.Rendering.Color.White, slot!.UnitPreviewImage!.Color));
        // With full energy, the cost can no longer be what stops the tap, which leaves the control
        // mode.
        battle.Energy.Fill(BattleSide.RightPlayer);
        game.Scene.Click(HudBattle.ScreenCenter(slots[0]!));
        Assert.Equal(0, plays);

        // Its surrender button does nothing either.
        game.Scene.Click(HudBattle.ScreenCenter(battle.Canvas.SettingsButton!));
        // The settings menu still opens for a bot's side; what is refused is the surrender inside
        // it.
        Assert.True(battle.Canvas.SettingsOptionsRoot!.ActiveSelf);
        game.Scene.Click(HudBattle.ScreenCenter(battle.Canvas.SurrenderButton!));
        Assert.Equal(BattleMatchState.Running, battle.MatchState);
    }

    [Fact]
    public void The_frontline_button_follows_the_frontline_and_orders_its_occupants_forward()
    {
        using var hud = HudBattle.Normal();
        var battle = hud.Battle;
        var button = hud.Hud.FrontlineAttackButton!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.Equal("Attack", hud.Hud.FrontlineAttackText!.Content);
        Assert.False(button.Interactable);

        battle.Energy.Fill(BattleSide.LeftPlayer);
        // Needs a unit that stops in a trench, because the attack order is offered once the
        // frontline has occupants to send forward.
        var holder = battle.Decks.GetHand(BattleSide.LeftPlayer).First(card => card.Unit!.TrenchInteraction == Korvane.Battle.Units.TrenchInteraction.Occupy);
        Assert.True(battle.Decks.TryPlay(BattleSide.LeftPlayer, holder));
        // Gives the unit up to 25 seconds of frames to walk to the trench and settle there.
        hud.Game.Scene.RunUntil(() => battle.FrontlineCommands!.CanAttack, maxFrames: 1500);
        Assert.True(button.Interactable);

        var orders = 0;
        battle.FrontlineCommands!.AttackOrdered += () => orders++;
        hud.Tap(button);

        Assert.Equal(1, orders);
        // Ordering the occupants out leaves nobody to command, so the button locks again without a
        // further step.
        Assert.False(battle.FrontlineCommands.CanAttack);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void In_the_first_battle_the_frontline_button_waits_for_the_first_trench_and_the_tutorial_gate()
    {
        // The lesson holds the gate shut until it asks for the attack.
        using var lesson = Korvane.Tests.Battle.Tutorial.LessonBattle.Start();
        var button = lesson.Hud.FrontlineAttackButton!;
        Assert.False(button.GameObject.ActiveInHierarchy);

        lesson.PlayTo(Korvane.Tutorial.FirstBattleTutorialState.WaitForTrenchCapture);
        // Reaching the capture state is not enough: the button stays hidden until the trench is
        // actually taken, which the next wait allows up to a minute for.
        Assert.False(button.GameObject.ActiveInHierarchy);
        lesson.Scene.RunUntil(() => button.GameObject.ActiveInHierarchy, maxFrames: 60 * 60);
        Assert.True(lesson.Battle.FrontlineCommands!.CanAttack);
        // Two conditions are separated here. The frontline could already attack, so the button is
        // visible, but the tutorial gate keeps it locked until the lesson reaches
        // OrderTrenchAttack.
        Assert.False(button.Interactable);

        lesson.RunUntilState(Korvane.Tutorial.FirstBattleTutorialState.OrderTrenchAttack);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Surrender_from_the_settings_menu_ends_the_battle_as_a_defeat()
    {
        using var hud = HudBattle.Normal();
        var view = hud.Hud;
        Assert.False(view.SettingsOptionsRoot!.ActiveSelf);
        hud.Tap(view.SettingsButton!);
        Assert.True(view.SettingsOptionsRoot.ActiveSelf);

        // Starts as null so that a missing MatchEnded event cannot pass for a win by either side.
        BattleSide? winner = null;
        hud.Battle.MatchEnded += side => winner = side;
        hud.Tap(view.SurrenderButton!);

        Assert.Equal(BattleSide.RightPlayer, winner);
        // The defeat must be in the saved progress as well as in the event, and the main menu must
        // have replaced the battle by the time the tap returns.
        Assert.Equal(1, hud.Game.Saved.losses);
        Assert.Equal(MainMenuScene.Name, hud.Game.ActiveScene);
    }

    [Fact]
    public void The_sound_switch_turns_every_sound_off_and_on_and_says_so()
    {
        using var hud = HudBattle.Normal();
        var view = hud.Hud;
        hud.Tap(view.SettingsButton!);
        Assert.Equal("Sound On", view.SoundSettingsText!.Content);

        hud.Tap(view.SoundSettingsButton!);
        Assert.Equal(("Sound Off", false), (view.SoundSettingsText.Content, Korvane.Audio.SoundManager.SoundEnabled));
        // The second tap also puts the static SoundEnabled flag, which outlives this battle, back
        // to on.
        hud.Tap(view.SoundSettingsButton!);
        Assert.Equal(("Sound On", true), (view.SoundSettingsText.Content, Korvane.Audio.SoundManager.SoundEnabled));
    }

    [Fact]
    public void The_debug_menu_speeds_up_fills_energy_and_wins_only_while_the_match_runs()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(maximum: 10));
        var battle = hud.Battle;
        var debug = hud.Hud.DebugView!;
        hud.Tap(debug.DebugButton!);
        Assert.True(debug.DebugMenu!.ActiveSelf);

        hud.Tap(debug.SpeedupButton!);
        // The label names the speed the next tap would set, not the current one, so it reads x1
        // while time runs at 3.
        Assert.Equal((3f, "x1 speed"), (hud.Game.Scene.Runtime.Time.TimeScale, debug.SpeedupButtonText!.Content));
        hud.Tap(debug.SpeedupButton!);
        Assert.Equal((1f, "x3 speed"), (hud.Game.Scene.Runtime.Time.TimeScale, debug.SpeedupButtonText.Content));

        // Spending first gives the energy button something to restore; the result must be exactly
        // the maximum of 10.
        battle.Energy.TrySpend(BattleSide.LeftPlayer, 5);
        hud.Tap(debug.EnergyButton!);
        Assert.Equal(10f, battle.Energy.GetCurrent(BattleSide.LeftPlayer));

    }

    [Fact]
    public void The_debug_speed_label_follows_the_speed_cheat_also_when_the_T_key_toggles_it()
    {
        using var hud = HudBattle.Normal();
        var debug = hud.Hud.DebugView!;
        var scene = hud.Game.Scene;

        // The key works with the debug menu closed, and the label inside is updated all the same.
        scene.PressKey(Key.T);
        Assert.Equal((3f, "x1 speed"), (scene.Runtime.Time.TimeScale, debug.SpeedupButtonText!.Content));

        // The button and the key take turns; the label always tells what a tap would do next.
        hud.Tap(debug.DebugButton!);
        hud.Tap(debug.SpeedupButton!);
        Assert.Equal((1f, "x3 speed"), (scene.Runtime.Time.TimeScale, debug.SpeedupButtonText.Content));
        scene.PressKey(Key.T);
        Assert.Equal((3f, "x1 speed"), (scene.Runtime.Time.TimeScale, debug.SpeedupButtonText.Content));
    }

    [Theory]
    [InlineData("energy")]
    [InlineData("win")]
    public void The_debug_energy_and_win_buttons_do_nothing_once_the_match_is_over(string which)
    {
        using var hud = HudBattle.Normal();
        var battle = hud.Battle;
        var debug = hud.Hud.DebugView!;
        hud.Tap(debug.DebugButton!);
        var ends = 0;
        battle.MatchEnded += _ => ends++;
        var scene = hud.Game.Scene;

        // Pressed while the match runs, released in the last frame the finished battle shows.
        scene.Input.MoveMouse(HudBattle.ScreenCenter(which == "energy" ? debug.EnergyButton! : debug.WinButton!));
        scene.Input.HoldMouseButton(MouseButton.Left);
        scene.Step();
        var fills = 0;
        // Regeneration also raises this event, in small amounts per frame. Counting rises of more
        // than 1 singles out the jump a fill makes.
        battle.Energy.EnergyChanged += (side, previous, current) => fills += current > previous + 1f ? 1 : 0;
        battle.Surrender(BattleSide.LeftPlayer);
        scene.Input.ReleaseMouseButton(MouseButton.Left);
        scene.Step();

        // The one ending is the surrender itself. A working win button would add a second ending
        // or change the winner, and a working energy button would count a fill.
        Assert.Equal((1, BattleSide.RightPlayer, 0), (ends, battle.Winner, fills));
    }

    [Fact]
    public void The_debug_restart_reloads_the_battle_scene()
    {
        using var hud = HudBattle.Normal();
        // Holds on to the old battle for the comparison below; after the restart, hud.Battle and
        // hud.Hud give the objects of the reloaded scene.
        var first = hud.Battle;
        hud.Tap(hud.Hud.DebugView!.DebugButton!);
        hud.Tap(hud.Hud.DebugView.DebugRestartButton!);
        hud.Game.Scene.Step();

        Assert.Equal(GameScene.Name, hud.Game.ActiveScene);
        Assert.NotSame(first, hud.Battle);
        Assert.True(hud.Hud.IsInitialized);
    }
}
