/*
 * Lays out the arena bar and hands its changing pieces to an ArenaBarView. Build sizes the panel
 * with WidthFor, adds the shield, title and trophy track at fixed offsets from the left edge, then
 * appends the preview slots past the base width. Texts and bar start with placeholder values, and
 * the view holds the references needed to change them.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The arena bar: one wide panel that is its open button, the arena number on a shield at the
/// left, the trophy bar towards the next arena in the middle, and the reward preview slots on the
/// right. The panel grows with the number of slots; with none it is just the shield and the bar.
/// </summary>
public static class ArenaBarBuilder
{
    public const float Height = 150f;
    /// <summary>
    /// Holds the shield and the track: the track starts at 176 and is 440 wide, so it ends at 616,
    /// leaving 24 units.
    /// </summary>
    private const float BaseWidth = 640f;
    private const float SlotSpacing = 130f;

    /// <summary>
    /// A negative count is treated as zero here, while Build rejects it. No slots give 640; three
    /// give 640 + 3 * 130 = 1030.
    /// </summary>
    public static float WidthFor(int previewSlots) => BaseWidth + (Math.Max(previewSlots, 0) * SlotSpacing);

    public static ArenaBarView Build(RectTransform parent, string name, Vector2 anchor, Vector2 position, int previewSlots, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentOutOfRangeException.ThrowIfNegative(previewSlots);
        var rect = UiBuilder.Place(name, parent, anchor, position, new Vector2(WidthFor(previewSlots), Height));
        // Alpha is forced to 255, so the panel is opaque whatever alpha the menu's panel colour
        // has.
        var panel = UiBuilder.Paint(rect, MenuStyle.Panel with { A = 255 }, 24f);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = panel;

        var left = new Vector2(0f, 0.5f);
        var shield = UiBuilder.Place("Shield", rect, left, new Vector2(16f, 0f), new Vector2(120f, 120f));
        var shieldImage = UiBuilder.Paint(shield, MenuStyle.TextColor);
        shieldImage.Sprite = sprites.Get(TrophyRoadArt.ArenaShieldName);
        // The shield ignores pointer hits, leaving them to the panel behind it, which is the
        // button's graphic.
        shieldImage.RaycastTarget = false;
        UiBuilder.Write(UiBuilder.Place("Label", shield, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(110f, 26f)), "ARENA", 22f, MenuStyle.TextColor);
        var number = UiBuilder.Write(UiBuilder.Place("Number", shield, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(100f, 60f)), "1", 56f, MenuStyle.Amber);

        UiBuilder.Write(UiBuilder.Place("Title", rect, left, new Vector2(156f, 34f), new Vector2(460f, 40f)), "TROPHY ROAD", 34f, MenuStyle.TextColor, UiAlignment.Left);
        var track = UiBuilder.Place("Track", rect, left, new Vector2(176f, -22f), new Vector2(440f, 46f));
        UiBuilder.Paint(track, MenuStyle.PanelLight, 23f).RaycastTarget = false;
        // The 4 unit inset leaves a fill 46 - 8 = 38 high, so radius 19 rounds its ends fully, as
        // 23 does for the track.
        var fill = UiBuilder.Paint(UiBuilder.Fill("Fill", track, 4f), MenuStyle.BattleColor, 19f);
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        var bar = fill.GameObject.AddComponent<MetaProgressBar>();
        bar.ProgressImage = fill;
        bar.StartFillAmount = 0f;
        var cup = UiBuilder.Paint(UiBuilder.Place("Cup", rect, left, new Vector2(148f, -22f), new Vector2(60f, 60f)), MenuStyle.TextColor);
        cup.Sprite = sprites.Get(TrophyRoadArt.TrophyIconName);
        cup.RaycastTarget = false;
        var trophies = UiBuilder.Write(UiBuilder.Fill("Trophies", track), "0/1", 34f, MenuStyle.TextColor);

        var view = rect.GameObject.AddComponent<ArenaBarView>();
        view.OpenButton = button;
        view.ArenaProgressBar = bar;
        view.ArenaNumberText = number;
        view.TrophyCountText = trophies;
        for (var i = 0; i < previewSlots; i++)
        {
            // Slots start where the base width ends: the first at 640, the second at 770. With
            // two, the panel ends at 900, one spacing after the last.
            var x = BaseWidth + (i * SlotSpacing);
            var preview = TrophyRoadRewardBuilder.Build(rect, "RewardPreview" + i, left, new Vector2(x, 0f), sprites);
            // Each slot starts hidden, and the list keeps them in left-to-right order.
            preview.GameObject.SetActive(false);
            view.RewardPreviews.Add(preview);
        }

        return view;
    }
}
