using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The trophy road screen over the whole canvas: title top left, BACK top right beside the coin
/// counter, the road scrolling sideways in the middle (arena, stretch, arena, ... from left to
/// right), and the screen's own arena bar at the bottom. The coin flyer is assigned by the menu
/// builder once it exists, since it flies over every screen.
/// </summary>
public static class TrophyRoadMenuBuilder
{
    public const string Title = "TROPHY ROAD";
    public const string BackLabel = "BACK";
    public const int ArenaBarPreviewSlots = 2;

    private const float Margin = 40f;
    private const float HeaderHeight = 140f;
    private const float BarBottom = 30f;

    /// <summary>Room the coin counter takes in the top right corner (its width and margin).</summary>
    private const float CoinCounterRoom = 24f + 260f + 24f;

    private const float ViewportInset = 12f;

    /// <summary>
    /// Where an arena's reward shows once the road has scrolled that arena to the middle, in
    /// reference units from the canvas's bottom centre.
    /// </summary>
    public static Vector2 CentredArenaRewardCenter
    {
        get
        {
            var roadBottom = BarBottom + ArenaBarBuilder.Height + 20f;
            var roadMiddle = roadBottom + ((1080f - HeaderHeight - roadBottom) / 2f);
            var milestoneBottom = roadMiddle - (ArenaMilestoneBuilder.Size.Y / 2f);
            return new Vector2(0f, milestoneBottom + ArenaMilestoneBuilder.RewardBottom + (TrophyRoadRewardBuilder.NodeSize.Y / 2f));
        }
    }

    public static TrophyRoadMenu Build(RectTransform canvas, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(sprites);
        var screen = UiBuilder.Fill("TrophyRoadMenu", canvas);
        UiBuilder.Paint(screen, MenuStyle.Backdrop);
        var menu = screen.GameObject.AddComponent<TrophyRoadMenu>();

        UiBuilder.Write(UiBuilder.Place("Title", screen, new Vector2(0f, 1f), new Vector2(Margin, -24f), new Vector2(700f, 90f)), Title, 72f, MenuStyle.Amber, UiAlignment.Left);
        menu.BackButtonReference = MenuWidgets.LabelledButton("BackButton", screen, new Vector2(1f, 1f), new Vector2(-CoinCounterRoom, -24f), new Vector2(240f, 90f), BackLabel, 40f, MenuStyle.ButtonColor);

        var barTop = BarBottom + ArenaBarBuilder.Height + 20f;
        var road = RectTransform.Create("Road", screen.Transform);
        road.Stretch(Margin, barTop, Margin, HeaderHeight);
        UiBuilder.Paint(road, MenuStyle.Panel, 20f);
        var viewport = UiBuilder.Fill("Viewport", road, ViewportInset);
        viewport.ClipsChildren = true;

        var content = RectTransform.Create("Content", viewport.Transform);
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = UiAlignment.Left;
        row.Padding = new UiPadding(60f, 60f, 0f, 0f);
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        var scroll = road.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = false;

        menu.RoadScrollView = scroll;
        menu.ContentRoot = content;
        menu.MilestoneTemplate = ArenaMilestoneBuilder.CreateTemplate(sprites);
        menu.LineTemplate = TrophyRoadLineBuilder.CreateTemplate(sprites);
        menu.ArenaBar = ArenaBarBuilder.Build(screen, "TrophyRoadArenaBar", new Vector2(0.5f, 0f), new Vector2(0f, BarBottom), ArenaBarPreviewSlots, sprites);
        return menu;
    }
}
