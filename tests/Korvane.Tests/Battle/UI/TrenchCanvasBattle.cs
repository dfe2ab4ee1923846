using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Maps;
using Korvane.Battle.Trenches;
using Korvane.Battle.UI;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Scenes;
using Korvane.Testing;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Battle.UI;

/// <summary>
/// A classic battle on the first arena's map (trenches at x -6 and 6) seen through the battle
/// camera, with the trench canvases the map template builds. Clicks go through the engine's event
/// system at the screen point the camera projects a button to.
/// </summary>
internal sealed class TrenchCanvasBattle : IDisposable
{
    private readonly BattleHarness game = new();

    public SceneFixture Scene => game.Scene;

    public BattleContext Battle => game.Battle;

    /// <summary>Each trench orders itself: the battle root without the frontline commands.</summary>
    public BattleContext StartWithTrenchOrders(BattlePlayerControlMode left = BattlePlayerControlMode.Human)
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            context.LeftControlMode = left;
            context.RightControlMode = left == BattlePlayerControlMode.Human ? BattlePlayerControlMode.Bot : BattlePlayerControlMode.Human;

            // The game's battle camera, over the middle of the front so both trenches are in view.
            context.BattlefieldCamera = GameScene.BuildCamera();
            context.BattlefieldCamera.Transform.Position = new Vector3(0f, 6f, -22f);
        });
        Scene.Step();
        return battle;
    }

    /// <summary>The shipped classic battle scene, which orders the frontline through the HUD.</summary>
    public BattleContext StartShippedScene()
    {
        game.StartMenu();
        Scene.LoadScene(GameScene.Name);
        Scene.Step();
        return Battle;
    }

    public TrenchActor Trench(int index) => Battle.Map!.TrenchesLeftToRight[index];

    public TrenchCanvasView Canvas(int index) => Battle.Map!.TrenchViewsLeftToRight[index];

    /// <summary>Left units that may hold trenches, deployed by playing cards.</summary>
    public List<UnitActor> LeftSoldiers(int count)
    {
        var setup = Battle.LeftPlayerSetup!;
        while (Soldiers(setup.UnitsRoot!).Count < count)
        {
            Battle.Energy.Fill(BattleSide.LeftPlayer);
            var card = Battle.Decks.GetHand(BattleSide.LeftPlayer).First(c => c.Unit!.TrenchInteraction == TrenchInteraction.Occupy);
            Assert.True(Battle.Decks.TryPlay(BattleSide.LeftPlayer, card));
            Scene.Step();
        }

        return Soldiers(setup.UnitsRoot!).Take(count).ToList();
    }

    /// <summary>Clicks the middle of a canvas element where the battle camera shows it.</summary>
    public void Click(RectTransform target)
    {
        var bounds = target.ScreenBounds(Scene.Runtime.WorldProjector);
        Scene.Click(new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f)));
    }

    public int ClickSounds() => Scene.Host.Audio.OneShots.Count(shot => shot.Clip.Name.StartsWith(nameof(Korvane.Audio.SoundId.UiButtonClick) + ".", StringComparison.Ordinal));

    public void Dispose() => game.Dispose();

    private static List<UnitActor> Soldiers(Transform root) =>
        Enumerable.Range(0, root.ChildCount)
            .Select(i => root.GetChild(i).GameObject.GetComponent<UnitActor>())
            .OfType<UnitActor>()
            .Where(unit => unit.IsAlive && unit.Config.TrenchInteraction == TrenchInteraction.Occupy)
            .ToList();
}
