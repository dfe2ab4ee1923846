/*
 * Checks how card slots and skill buttons look when pressed, blocked or too expensive, and that
 * the look agrees with the energy actually spent. Each test starts a normal battle with its own
 * energy rules: a start at 0 makes everything unaffordable, while a start at 10 with a tiny income
 * keeps the amounts steady enough to compare. Input goes through the scripted mouse, and the scene
 * must step before a press or release takes effect.
 */
using Korvane.Battle;
using Korvane.Battle.UI;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Tests.Battle.UI;

public sealed class HudPressAndCostLookTests
{
    private const BattleSide Player = BattleSide.LeftPlayer;

    [Fact]
    public void A_card_looks_unaffordable_until_the_frame_its_cost_is_reached()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(initial: 0, maximum: 10, perSecond: 2f));
        // The dearest card stays unaffordable longest, which leaves frames to observe before the
        // change.
        var slot = hud.Slots.MaxBy(s => s.Card!.EnergyCost)!;
        var cost = slot.Card!.EnergyCost;
        var seen = new HashSet<bool>();

        // The callback asserts in each frame it is asked about, so a look that lags behind the
        // energy by one frame fails. At 60 frames a second the limit is eight seconds, and an
        // income of 2 fills all 10 energy in five.
        hud.Game.Scene.RunUntil(
            () =>
            {
                var affordable = hud.Battle.Energy.GetCurrent(Player) >= cost;
                seen.Add(affordable);
                Assert.Equal(affordable ? Color.White : CardSlotView.UnaffordableTint, slot.UnitPreviewImage!.Color);
                Assert.Equal(affordable ? BattleHudSprites.EnergyColor : CardSlotView.UnaffordableBadgeColor, Badge(slot.EnergyText!).Color);
                // Both sides are booleans that must differ: the cost has the unaffordable colour
                // exactly when the card cannot be paid.
                Assert.NotEqual(affordable, slot.EnergyText!.Color == CardSlotView.UnaffordableCostColor);
                return affordable;
            },
            maxFrames: 60 * 8);

        // Both states must have been seen, otherwise the loop could pass without a change; false
        // sorts before true.
        Assert.Equal(new[] { false, true }, seen.Order());
    }

    [Fact]
    public void A_card_slot_that_takes_no_taps_keeps_its_badge_bright()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(initial: 0, maximum: 10, perSecond: 0.1f));
        hud.Game.Scene.Step();
        Assert.All(hud.Slots, slot => Assert.Equal(CardSlotView.UnaffordableBadgeColor, Badge(slot.EnergyText!).Color));

        // No step follows, so the badges must change within this call.
        hud.Hud.DeckView!.SetCommandsEnabled(false);

        Assert.All(hud.Slots, slot => Assert.Equal(BattleHudSprites.EnergyColor, Badge(slot.EnergyText!).Color));
    }

    [Fact]
    public void A_held_card_slot_darkens_while_held_and_plays_its_card_on_release()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(initial: 10, maximum: 10, perSecond: 0.01f));
        var scene = hud.Game.Scene;
        var slot = hud.Slots[0];
        var cost = slot.Card!.EnergyCost;
        var pressed = ((ColorTintLook)slot.Button!.Look).PressedTint;

        scene.Input.MoveMouse(HudBattle.ScreenCenter(slot));
        scene.Input.HoldMouseButton(MouseButton.Left);
        scene.Step(2);
        Assert.Equal((pressed, pressed, pressed), (slot.Button.Image!.StateTint, slot.UnitPreviewImage!.StateTint, slot.EnergyText!.StateTint));
        // Holding spends nothing; the card is played and paid for on release.
        Assert.Equal(10f, hud.Battle.Energy.GetCurrent(Player));

        scene.Input.ReleaseMouseButton(MouseButton.Left);
        scene.Step();
        Assert.Equal(10f - cost, hud.Battle.Energy.GetCurrent(Player), 2);
        Assert.Equal((Color.White, Color.White), (slot.Button.Image.StateTint, slot.UnitPreviewImage.StateTint));
    }

    [Fact]
    public void A_card_slot_behind_a_closed_gate_shows_no_press()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(initial: 10, maximum: 10, perSecond: 0.01f));
        var scene = hud.Game.Scene;
        var slot = hud.Slots[0];
        // Energy is full here, so only the closed gate can be what stops the press.
        hud.Hud.DeckView!.SetCommandsEnabled(false);

        scene.Input.MoveMouse(HudBattle.ScreenCenter(slot));
        scene.Input.HoldMouseButton(MouseButton.Left);
        scene.Step();

        Assert.Equal((Color.White, Color.White), (slot.Button!.Image!.StateTint, slot.UnitPreviewImage!.StateTint));
        scene.Input.ReleaseMouseButton(MouseButton.Left);
        scene.Step();
        Assert.Equal(10f, hud.Battle.Energy.GetCurrent(Player));
    }

    [Fact]
    public void A_ready_skill_the_side_cannot_pay_dims_its_icon_and_reddens_its_badge_until_energy_comes_back()
    {
        using var hud = HudBattle.Normal(TestAssets.EnergyRules(initial: 10, maximum: 10, perSecond: 0.01f));
        var scene = hud.Game.Scene;
        var button = hud.Hud.SkillPanel!.SkillButtons[0];
        // Ending the cooldown leaves energy as the only thing that can block the skill.
        hud.Battle.Skills.SetReady(Player, button.Skill!);
        scene.Step();
        var badge = Badge(button.EnergyText!);
        var shipped = (badge.Color, button.EnergyText!.Color);
        Assert.Equal(Color.White, button.Icon!.Color);

        // Takes the whole store; the income of 0.01 a second cannot win back the cost within the
        // next step.
        hud.Battle.Energy.TrySpend(Player, 10);
        scene.Step();
        Assert.Equal((CardSlotView.UnaffordableTint, CardSlotView.UnaffordableBadgeColor, CardSlotView.UnaffordableCostColor), (button.Icon.Color, badge.Color, button.EnergyText.Color));
        Assert.False(button.Button!.Interactable);

        hud.Battle.Energy.Fill(Player);
        scene.Step();
        Assert.Equal((Color.White, shipped), (button.Icon.Color, (badge.Color, button.EnergyText.Color)));
        Assert.True(button.Button.Interactable);
    }

    /// <summary>
    /// The badge is the image on the parent object of the cost text.
    /// </summary>
    private static Image Badge(Text cost) => cost.Transform.Parent!.GameObject.GetComponent<Image>()!;
}
