using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Modes;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Scenes;
using Korvane.Tests.Battle.Root;

namespace Korvane.Tests.Battle.UI;

/// <summary>The real classic battle scene with its HUD, played by tapping at the HUD's screen points.</summary>
internal sealed class HudBattle : IDisposable
{
    private HudBattle(BattleHarness game)
    {
        Game = game;
    }

    public BattleHarness Game { get; }

    public BattleContext Battle => Game.Battle;

    public BattleCanvasView Hud => Battle.Canvas ?? throw new InvalidOperationException("The battle has no HUD.");

    public CardSlotView[] Slots => Hud.DeckView!.HandSlots!.Select(slot => slot!).ToArray();

    /// <summary>
    /// A returning player's normal battle in the game's own scene, its HUD started; the shipped
    /// content has <paramref name="replacedContent"/> put over it (by path under the content folder).
    /// </summary>
    public static HudBattle Normal(params (string RelativePath, string Json)[] replacedContent)
    {
        var game = new BattleHarness();
        if (replacedContent.Length > 0)
        {
            GameContent.Replace(TestAssets.ShippedContentWith(replacedContent));
        }

        game.StartMenu();
        G.BattleModes!.Launch(BattleLaunchMode.Normal);
        game.Scene.Step(2);
        Assert.Equal(GameScene.Name, game.ActiveScene);
        return new HudBattle(game);
    }

    /// <summary>A new player's first start, which goes straight into the tutorial battle.</summary>
    public static HudBattle Tutorial()
    {
        var game = new BattleHarness(storedDocument: null);
        game.StartMenu();
        game.Scene.Step(2);
        Assert.True(game.Battle.IsFirstBattleTutorial);
        return new HudBattle(game);
    }

    public static Vector2 ScreenCenter(Component component) =>
        component.GameObject.RequireComponent<RectTransform>().ScreenBounds(null).Center;

    /// <summary>A click at the middle of the element, through the event system's hit testing.</summary>
    public void Tap(Component component) => Game.Scene.Click(ScreenCenter(component));

    public void Dispose() => Game.Dispose();
}
