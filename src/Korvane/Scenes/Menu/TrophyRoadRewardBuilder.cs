/*
 * Assembles one reward node of the trophy road and returns its view with the parts already
 * assigned. The tile, its button and the view share one object, and the icon, count, requirement
 * strip and claimed cover are its children, added from back to front. Build leaves the reward's
 * own content open: the icon gets no sprite, the count is empty and the requirement reads 0, while
 * the view receives the coin and chest icons.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// A trophy-road reward node: a rounded tile that is its claim button, the reward's icon with the
/// amount in its corner, the trophies it needs along the bottom, and a tick over it once claimed.
/// </summary>
public static class TrophyRoadRewardBuilder
{
    /// <summary>
    /// TrophyRoadLineBuilder takes half this height, 70, from its slot offset of 140 to get a post
    /// 70 long, so a new height also changes the posts.
    /// </summary>
    public static readonly Vector2 NodeSize = new(120f, 140f);

    public static TrophyRoadRewardView Build(RectTransform parent, string name, Vector2 anchor, Vector2 position, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var rect = UiBuilder.Place(name, parent, anchor, position, NodeSize);
        var tile = UiBuilder.Paint(rect, MenuStyle.SlotColor, 18f);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = tile;

        var icon = UiBuilder.Paint(UiBuilder.Place("Icon", rect, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(88f, 88f)), MenuStyle.TextColor);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var count = UiBuilder.Write(UiBuilder.Place("Count", rect, new Vector2(1f, 1f), new Vector2(-6f, -66f), new Vector2(90f, 34f)), string.Empty, 30f, MenuStyle.TextColor, UiAlignment.Right);

        var requirement = UiBuilder.Place("Requirement", rect, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(108f, 36f));
        UiBuilder.Paint(requirement, MenuStyle.Panel, 18f).RaycastTarget = false;
        var cup = UiBuilder.Paint(UiBuilder.Place("Cup", requirement, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, 30f)), MenuStyle.TextColor);
        cup.Sprite = sprites.Get(TrophyRoadArt.TrophyIconName);
        cup.RaycastTarget = false;
        var required = UiBuilder.Write(UiBuilder.Place("Trophies", requirement, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(70f, 32f)), "0", 28f, MenuStyle.Amber, UiAlignment.Right);

        // Added after the icon and the requirement strip so that it lies over both, and switched
        // off below so a new node starts out looking unclaimed.
        var cover = UiBuilder.Fill("ClaimedCover", rect);
        // Alpha 150 in place of the overlay's 235 lets more of the reward show through.
        UiBuilder.Paint(cover, MenuStyle.Overlay with { A = 150 }, 18f).RaycastTarget = false;
        var tick = UiBuilder.Paint(UiBuilder.Place("Tick", cover, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(80f, 80f)), MenuStyle.TextColor);
        tick.Sprite = sprites.Get(TrophyRoadArt.ClaimedTickName);
        tick.RaycastTarget = false;
        cover.GameObject.SetActive(false);

        var view = rect.GameObject.AddComponent<TrophyRoadRewardView>();
        view.IconImage = icon;
        view.CoinsIcon = sprites.Get(TrophyRoadArt.CoinsIconName);
        view.SilverChestIcon = sprites.Get(TrophyRoadArt.SilverChestIconName);
        view.GoldChestIcon = sprites.Get(TrophyRoadArt.GoldChestIconName);
        view.CountText = count;
        view.RequiredTrophiesText = required;
        view.ClaimedCover = cover.GameObject;
        view.ClaimButton = button;
        return view;
    }
}
