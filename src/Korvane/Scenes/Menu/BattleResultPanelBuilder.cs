using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The battle result panel: a dimmed screen with a panel holding the outcome, the coins won beside
/// a coin and the trophy change beside a cup, the arena bar with the new trophy count, and a
/// CONTINUE button. It shrinks about its middle.
/// </summary>
public static class BattleResultPanelBuilder
{
    public static readonly Vector2 PanelSize = new(980f, 780f);
    public static readonly Vector2 ContinueButtonSize = new(400f, 110f);
    public static readonly Vector2 RewardBoxSize = new(400f, 130f);
    public const float ContinueButtonBottom = 44f;

    /// <summary>The CONTINUE button's centre, in reference units from the canvas's centre.</summary>
    public static Vector2 ContinueButtonCenter => new(0f, (-PanelSize.Y / 2f) + ContinueButtonBottom + (ContinueButtonSize.Y / 2f));

    public static BattleResultPanelView Build(RectTransform parent, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var root = UiBuilder.Fill("BattleResultPanel", parent);
        root.Pivot = new Vector2(0.5f, 0.5f);
        UiBuilder.Paint(root, MenuStyle.Overlay);
        var view = root.GameObject.AddComponent<BattleResultPanelView>();

        var panel = UiBuilder.Place("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        UiBuilder.Paint(panel, MenuStyle.PanelLight, 28f);
        var banner = UiBuilder.Place("Banner", panel, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(860f, 140f));
        UiBuilder.Paint(banner, MenuStyle.Panel, 24f).RaycastTarget = false;
        view.ResultText = UiBuilder.Write(UiBuilder.Fill("Result", banner), "Battle Won", 96f, MenuStyle.Amber);

        var coins = RewardBox("Coins", panel, new Vector2(-220f, 90f));
        var coin = UiBuilder.Paint(Mark(coins), Color.White);
        coin.Sprite = sprites.Get(CoinArt.CoinIconName);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        view.CoinsRewardText = Amount(coins);

        var trophies = RewardBox("Trophies", panel, new Vector2(220f, 90f));
        var cup = UiBuilder.Paint(Mark(trophies), Color.White);
        cup.Sprite = sprites.Get(TrophyRoadArt.TrophyIconName);
        cup.PreserveAspect = true;
        cup.RaycastTarget = false;
        view.TrophyRewardText = Amount(trophies);

        // No previews and no way to the road from here: the bar only shows where the player stands now.
        view.ArenaBar = ArenaBarBuilder.Build(panel, "ArenaBar", new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), 0, sprites);

        view.CloseButton = MenuWidgets.LabelledButton("Continue", panel, new Vector2(0.5f, 0f), new Vector2(0f, ContinueButtonBottom), ContinueButtonSize, "CONTINUE", 52f, MenuStyle.BattleColor);
        return view;
    }

    private static RectTransform RewardBox(string name, RectTransform panel, Vector2 position)
    {
        var box = UiBuilder.Place(name, panel, new Vector2(0.5f, 0.5f), position, RewardBoxSize);
        UiBuilder.Paint(box, MenuStyle.SlotColor, 22f).RaycastTarget = false;
        return box;
    }

    private static RectTransform Mark(RectTransform box) =>
        UiBuilder.Place("Icon", box, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(84f, 84f));

    private static Text Amount(RectTransform box) =>
        UiBuilder.Write(UiBuilder.Place("Amount", box, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(260f, 100f)), "0", 72f, MenuStyle.TextColor, UiAlignment.Right);
}
