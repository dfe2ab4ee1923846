using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Trenches;
using Korvane.Battle.UI;
using Korvane.Battle.Spawning;
using Korvane.Battle.Units;
using Korvane.Engine.Input;
using Korvane.Engine.UI;
using Korvane.Scenes;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Battle.UI;

public sealed class BotSideHudTests
{
    public static TheoryData<BattleSide, BattlePlayerControlMode> BotHuds => new()
    {
        // The human plays the left side; this HUD shows the bot opponent.
        { BattleSide.RightPlayer, BattlePlayerControlMode.Human },

        // Bot against bot: the HUD shows the left bot and nobody commands anything.
        { BattleSide.LeftPlayer, BattlePlayerControlMode.Bot },
    };

    [Theory]
    [MemberData(nameof(BotHuds))]
    public void Every_element_of_a_bot_sides_hud_ignores_presses_and_spends_nothing(BattleSide shown, BattlePlayerControlMode otherMode)
    {
        using var game = new BattleHarness();
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            context.BattlefieldCamera = GameScene.BuildCamera();
            context.BattlefieldCamera.Transform.Position = new Vector3(0f, 6f, -22f);
            var hud = BattleHudBuilder.AddTo(context, context.BattlefieldCamera.GetComponent<Korvane.Engine.Rendering.Camera>()!);
            hud.PlayerSide = shown;
            context.LeftControlMode = shown == BattleSide.LeftPlayer ? BattlePlayerControlMode.Bot : otherMode;
            context.RightControlMode = shown == BattleSide.RightPlayer ? BattlePlayerControlMode.Bot : otherMode;
        });
        var scene = game.Scene;
        scene.Step();
        var canvas = battle.Canvas!;
        Assert.Equal(BattlePlayerControlMode.Bot, battle.GetControlMode(shown));

        // A soldier of the shown side holds a trench of its own, so a trench order would have someone to send.
        battle.Energy.Fill(shown);
        var holder = battle.Decks.GetHand(shown).First(card => card.Unit!.TrenchInteraction == TrenchInteraction.Occupy);
        Assert.True(battle.Decks.TryPlay(shown, holder));
        scene.Step();
        var soldier = Soldiers(battle, shown).First();
        var trench = battle.Map!.TrenchesLeftToRight[shown == BattleSide.LeftPlayer ? 0 : 1];
        trench.SetOwner(shown == BattleSide.LeftPlayer ? TrenchOwner.LeftPlayer : TrenchOwner.RightPlayer);
        Assert.True(trench.TryOccupy(soldier));
        var units = Setup(battle, shown).UnitsRoot!.ChildCount;

        // Game time stands still from here: a bot playing the side waits for its next decision
        // forever, so anything the side does now was done through its HUD.
        scene.Runtime.Time.TimeScale = 0f;

        var plays = 0;
        var casts = 0;
        battle.Decks.CardPlayed += (side, _) => plays += side == shown ? 1 : 0;
        battle.Skills.SkillCast += cast => casts += cast.Side == shown ? 1 : 0;
        foreach (var skill in battle.Skills.GetLoadout(shown))
        {
            battle.Skills.SetReady(shown, skill);
        }

        battle.Energy.Fill(shown);
        scene.Step();

        var slots = canvas.DeckView!.HandSlots!;

        // The skills: a drag from where the first skill button stands onto the middle of the field.
        var middle = HudBattle.ScreenCenter(slots[1]!);
        var scale = slots[1]!.RectTransform.ScreenBounds(null).Width / BattleHudBuilder.SlotWidth;
        scene.Input.MoveMouse(middle + new Vector2(BattleHudBuilder.FirstSkillButtonX * scale, 0f));
        scene.Input.HoldMouseButton(MouseButton.Left);
        scene.Step();
        var camera = battle.BattlefieldCamera!.GetComponent<Korvane.Engine.Rendering.Camera>()!;
        scene.Input.MoveMouse(camera.WorldToScreen(new Vector3(0f, battle.Skills.TargetArea.Height, 0f)));
        scene.Step();
        Assert.False(canvas.SkillPanel!.ArtilleryTargetingView!.IsActive);
        scene.Input.ReleaseMouseButton(MouseButton.Left);
        scene.Step();

        // The hand: every slot tapped, with energy to pay for it.
        foreach (var slot in slots)
        {
            scene.Click(HudBattle.ScreenCenter(slot!));
        }

        // The trench orders: the HUD's frontline button and every trench's own Attack and lock buttons.
        scene.Click(HudBattle.ScreenCenter(canvas.FrontlineAttackButton!));
        foreach (var view in battle.Map.TrenchViewsLeftToRight)
        {
            ClickWorld(scene, view.AttackButton!.GetComponent<RectTransform>()!);
            ClickWorld(scene, view.LockUnlockButton!.GetComponent<RectTransform>()!);
        }

        // The settings menu opens, but its surrender button is refused and looks it.
        scene.Click(HudBattle.ScreenCenter(canvas.SettingsButton!));
        Assert.True(canvas.SettingsOptionsRoot!.ActiveSelf);
        Assert.False(canvas.SurrenderButton!.Interactable);
        scene.Click(HudBattle.ScreenCenter(canvas.SurrenderButton!));

        Assert.Equal(BattleMatchState.Running, battle.MatchState);
        Assert.Equal((0, 0), (plays, casts));
        Assert.Equal(battle.Energy.MaximumEnergy, battle.Energy.GetCurrent(shown));
        Assert.Equal(units, Setup(battle, shown).UnitsRoot!.ChildCount);
        Assert.Equal((1, false), (trench.OccupantCount, trench.IsSkipModeEnabled));
        Assert.All(battle.Skills.GetLoadout(shown), skill => Assert.Equal(0f, battle.Skills.GetCooldownRemaining(shown, skill)));
    }

    private static BattlePlayerSetup Setup(BattleContext battle, BattleSide side) =>
        side == BattleSide.LeftPlayer ? battle.LeftPlayerSetup! : battle.RightPlayerSetup!;

    private static void ClickWorld(Korvane.Testing.SceneFixture scene, RectTransform target) =>
        scene.Click(target.ScreenBounds(scene.Runtime.WorldProjector).Center);

    private static IEnumerable<UnitActor> Soldiers(BattleContext battle, BattleSide side)
    {
        var root = Setup(battle, side).UnitsRoot!;
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).GameObject.GetComponent<UnitActor>() is { IsAlive: true } unit && unit.Config.TrenchInteraction == TrenchInteraction.Occupy)
            {
                yield return unit;
            }
        }
    }
}
