/*
 * Drives a battle frame by frame and compares what its heads-up display shows with the match state
 * behind it, from timer, banner and card slots to energy, wagon progress, bunker health and
 * layout. Most tests take a battle from HudBattle.Normal, some with altered rules, change it
 * through the battle's own objects, step the scene where the view needs a frame, then read texts,
 * fills and colours. The progress bar test loads its own map through BattleHarness instead. Frame
 * counts in the tests rest on sixty frames to a second.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Deck;
using Korvane.Battle.Maps;
using Korvane.Battle.UI;
using Korvane.Engine.Rendering;
using Korvane.Scenes;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Battle.UI;

public sealed class BattleHudDisplayTests
{
    /// <summary>
    /// Rounding goes up, so 119.01 seconds counts as 120 and reads 02:00, and 0.4 still reads
    /// 00:01. The clock reaches 00:00 when no time is left, not during the last second.
    /// </summary>
    [Theory]
    [InlineData(120f, "02:00")]
    [InlineData(119.01f, "02:00")]
    [InlineData(60f, "01:00")]
    [InlineData(59.5f, "01:00")]
    [InlineData(59f, "00:59")]
    [InlineData(0.4f, "00:01")]
    [InlineData(0f, "00:00")]
    public void The_timer_shows_the_remaining_time_rounded_up_to_a_second(float remaining, string expected) =>
        Assert.Equal(expected, BattleMatchHudView.FormatRemainingTime(remaining));

    [Fact]
    public void The_timer_counts_down_with_the_match()
    {
        using var hud = HudBattle.Normal(TestAssets.MatchRules(durationSeconds: 90, acceleratedProductionRemainingTime: 30));
        var timer = hud.Hud.MatchHud!.MatchTimerText!;
        Assert.Equal("01:30", timer.Content);

        // After 61 frames about 88.98 seconds remain, which rounds up to 89. Exactly 60 frames
        // would land on the boundary itself, where a tiny float error could still show 01:30.
        hud.Game.Scene.Step(61);
        Assert.Equal("01:29", timer.Content);
        Assert.Equal(BattleMatchHudView.FormatRemainingTime(hud.Battle.RemainingMatchTime), timer.Content);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(0f)]
    public void The_final_phase_banner_shows_once_holds_and_fades_on_real_time(float timeScaleAfterShowing)
    {
        using var hud = HudBattle.Normal(TestAssets.MatchRules(durationSeconds: 90, acceleratedProductionRemainingTime: 60));
        var battle = hud.Battle;
        var view = hud.Hud.MatchHud!;
        var group = view.AcceleratedProductionCanvasGroup!;
        var scene = hud.Game.Scene;
        Assert.Equal(0f, group.Alpha);

        // The speed cheat brings the last minute sooner; the banner must not care.
        battle.Cheats.ToggleTimeScale();
        // The phase starts 30 match seconds in. At the cheat's triple speed that takes about 600
        // frames, well within the 1500 allowed, while normal speed would need 1800 and run out.
        scene.RunUntil(() => battle.ProductionSpeedMultiplier > 1f, maxFrames: 60 * 25);
        // A banner timed by match time would vanish too early at scale 3 and freeze at scale 0.
        // Both cases must therefore pass the same frame counts below.
        scene.Runtime.Time.TimeScale = timeScaleAfterShowing;
        Assert.Equal(("60 seconds left", 1f), (view.AcceleratedProductionText!.Content, group.Alpha));

        // Counted from the showing, 40 frames (0.67 s) fall in the hold, 75 (1.25 s) in the fade
        // and 115 (1.92 s) after its end.
        scene.Step(40);
        Assert.Equal(1f, group.Alpha);
        scene.Step(35);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        scene.Step(40);
        Assert.Equal(0f, group.Alpha);

        if (timeScaleAfterShowing > 0f)
        {
            // The match goes on inside the fast phase here, so a banner that reacted to the raised
            // multiplier itself, not to the moment it rises, would come back.
            scene.Step(120);
            Assert.Equal(0f, group.Alpha);
        }
    }

    /// <summary>
    /// Fill is energy over cost, capped at 1: with a cost of 5, 2.5 energy gives 0.5 and 7 gives 1,
    /// not 1.4. The last row has the same 2.5 energy but a slot that takes no commands, so it stays
    /// bright.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true, 0.5f, false)]
    [InlineData(5f, true, 1f, true)]
    [InlineData(7f, true, 1f, true)]
    [InlineData(0f, true, 0f, false)]
    [InlineData(2.5f, false, 0.5f, true)]
    public void A_slot_charges_towards_its_cost_and_dims_only_a_playable_card_it_cannot_pay(float energy, bool acceptsCommands, float fill, bool bright)
    {
        using var hud = HudBattle.Normal();
        var slot = hud.Slots[0];
        var card = UnitTestContent.LoadCard(energyCost: 5, unitCount: 2);

        slot.Configure(card, acceptsCommands, _ => { });
        slot.Refresh(energy);

        Assert.Equal(fill, slot.SpawnProgressImage!.FillAmount, 3);
        Assert.Equal(bright ? Color.White : CardSlotView.UnaffordableTint, slot.UnitPreviewImage!.Color);
        Assert.Equal(("x2", "5"), (slot.UnitsCountText!.Content, slot.EnergyText!.Content));
    }

    [Fact]
    public void The_hand_dims_unaffordable_cards_and_lights_them_again_when_the_gate_closes()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(initial: 5));
        var battle = hud.Battle;
        // Spending the whole starting energy leaves zero, and the single frame after it
        // regenerates too little to pay for a card in the hand.
        battle.Energy.TrySpend(BattleSide.LeftPlayer, 5);
        hud.Game.Scene.Step();
        Assert.All(hud.Slots, slot => Assert.Equal(CardSlotView.UnaffordableTint, slot.UnitPreviewImage!.Color));

        hud.Hud.DeckView!.SetCommandsEnabled(false);
        // No frame runs after the gate closes, so SetCommandsEnabled has to recolour the slots
        // itself.
        Assert.All(hud.Slots, slot => Assert.Equal(Color.White, slot.UnitPreviewImage!.Color));
    }

    [Fact]
    public void The_energy_number_is_the_whole_part_of_the_energy()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(maximum: 10, perSecond: 1f));
        var battle = hud.Battle;
        var view = hud.Hud.EnergyView!;
        battle.Energy.Fill(BattleSide.LeftPlayer);
        battle.Energy.TrySpend(BattleSide.LeftPlayer, 6);
        // Full energy of 10 minus 6 is 4, and 59 frames at one per second raise it to about 4.983.
        // Rounding to nearest would print 5; the number must stay 4 while the bar shows the exact
        // fraction.
        hud.Game.Scene.Step(59);

        var energy = battle.Energy.GetCurrent(BattleSide.LeftPlayer);
        Assert.InRange(energy, 4.95f, 4.999f);
        Assert.Equal("4", view.EnergyText!.Content);
        Assert.Equal(energy / 10f, view.EnergyProgressImage!.FillAmount, 4);

        // The other side's energy is not this bar's business.
        battle.Energy.Fill(BattleSide.RightPlayer);
        Assert.Equal("4", view.EnergyText.Content);
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 and 87.5 becomes 88, then 37.5 becomes 38
    /// and 62.5 becomes 62. The two labels thus still add up to 100, which rounding both halves up
    /// would break.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%", "88%")]
    [InlineData(0.375f, "38%", "62%")]
    [InlineData(0.5f, "50%", "50%")]
    [InlineData(1f, "100%", "0%")]
    public void The_progress_bar_splits_at_the_wagon_with_halves_rounded_to_even(float position, string left, string right)
    {
        // Wagon bounds of its own, whose fractions fall exactly on the halves the bar rounds.
        using var game = new BattleHarness();
        // The replacement has to be in place before the battle loads, because the wagon takes its
        // bounds from this map.
        GameContent.Replace(TestAssets.ShippedContentWith(("battle/maps/map_arena_1.json", """
            {"$type": "BattleMapConfig", "id": "map_arena_1", "mapPrefab": "map_two_trenches", "trenchesEnabled": true,
             "leftBunkerConfig": "bunker_standard", "rightBunkerConfig": "bunker_standard", "botConfig": "bot_standard", "matchConfig": "match_standard",
             "cameraLeftBound": -24, "cameraRightBound": 24, "wagonEnabled": true, "wagonMinimumX": -16, "wagonMaximumX": 16}
            """)));
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context => BattleMapSceneSetup.AddTo(context));
        var wagon = battle.Map!.Wagon!;
        // With bounds of -16 and 16, position 0.125 puts the wagon at X = -12. The width of 32
        // keeps these fractions exact in floating point, so the fills can be compared without a
        // tolerance.
        wagon.Transform.Position = wagon.Transform.Position with { X = wagon.MinimumX + (position * (wagon.MaximumX - wagon.MinimumX)) };
        game.Scene.Step();

        var view = battle.Canvas!.GameObject.GetComponentInChildren<BattleProgressBarView>()!;
        Assert.Equal((left, right), (view.LeftPercentageText!.Content, view.RightPercentageText!.Content));
        Assert.Equal((position, 1f - position), (view.LeftProgressImage!.FillAmount, view.RightProgressImage!.FillAmount));
    }

    [Fact]
    public void Each_bunker_bar_shows_its_sides_colour_and_the_share_of_health_left()
    {
        using var hud = HudBattle.Normal();
        var map = hud.Battle.Map!;
        var left = map.LeftBunker!.GameObject.GetComponentInChildren<BunkerHealthBarView>()!;
        var right = map.RightBunker!.GameObject.GetComponentInChildren<BunkerHealthBarView>()!;
        Assert.Same(BattleHudSprites.LeftBunkerBar, left.HealthProgressImage!.Sprite);
        Assert.Same(BattleHudSprites.RightBunkerBar, right.HealthProgressImage!.Sprite);
        Assert.True(left.HealthBar!.ActiveInHierarchy);
        Assert.Equal(1f, right.HealthProgressImage.FillAmount);

        var bunker = map.RightBunker;
        var maximum = bunker.Config!.MaxHealth;
        bunker.ReceiveDamage(new DamageInfo(new Attacker(), maximum * 0.75f, maximum * 0.75f, DamageType.Kinetic));
        Assert.Equal(0.25f, right.HealthProgressImage.FillAmount, 4);

        // A full-health hit on a bunker with a quarter left would take the share to -0.75; the bar
        // must stop at 0.
        bunker.ReceiveDamage(new DamageInfo(new Attacker(), maximum, maximum, DamageType.Kinetic));
        Assert.Equal(0f, right.HealthProgressImage.FillAmount);
        Assert.Equal(1f, left.HealthProgressImage.FillAmount);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    public void The_hud_fits_the_screen_without_overlapping_its_parts(int width, int height)
    {
        using var hud = HudBattle.Normal();
        var renderer = hud.Game.Scene.Host.Renderer;
        renderer.ScreenWidth = width;
        renderer.ScreenHeight = height;
        // The new screen size needs a frame to reach the layout before bounds are read.
        hud.Game.Scene.Step();
        var view = hud.Hud;
        var parts = new Korvane.Engine.Core.Component[]
        {
            view.MatchHud!.MatchTimerText!, view.EnergyView!.EnergyProgressImage!, view.FrontlineAttackButton!,
            view.SettingsButton!, view.DebugView!.DebugButton!,
        }.Concat(hud.Slots).ToArray();
        var boxes = parts.Select(part => part.GameObject.GetComponent<Korvane.Engine.UI.RectTransform>()!.ScreenBounds(null)).ToArray();
        var screen = new Rect(0f, 0f, renderer.ScreenWidth, renderer.ScreenHeight);
        for (var i = 0; i < boxes.Length; i++)
        {
            Assert.True(screen.Contains(boxes[i].Position) && screen.Contains(boxes[i].Position + boxes[i].Size), $"{parts[i].Name} lies off screen at {boxes[i]}.");
            // Comparing with earlier parts alone covers each pair once and never sets a part
            // against itself.
            for (var j = 0; j < i; j++)
            {
                // Strict comparisons let parts share an edge: a box ending at X = 100 and one
                // starting there do not overlap.
                var overlap = boxes[i].X < boxes[j].Right && boxes[j].X < boxes[i].Right && boxes[i].Y < boxes[j].Bottom && boxes[j].Y < boxes[i].Bottom;
                Assert.False(overlap, $"{parts[i].Name} overlaps {parts[j].Name}.");
            }
        }
    }

    private sealed class Attacker : IDamageSource
    {
        /// <summary>
        /// The left side makes this source an opponent of the right bunker it damages.
        /// </summary>
        public BattleSide Side => BattleSide.LeftPlayer;
    }
}
