using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// One stretch of the trophy road: a bar across its whole width at the height of the arena
/// shields, and reward slots standing on it on short posts. The line places its slots along the
/// bar by their requirements when bound.
/// </summary>
public static class TrophyRoadLineBuilder
{
    public const string TemplateName = "TrophyRoadLine";

    /// <summary>The most milestone rewards one arena can have and still all show on the road.</summary>
    public const int RewardSlots = 4;

    public static readonly Vector2 Size = new(760f, ArenaMilestoneBuilder.Size.Y);

    private const float TrackHeight = 40f;
    private const float SlotHeightAboveTrack = 140f;

    public static ObjectTemplate CreateTemplate(SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        return new ObjectTemplate(TemplateName, () => Build(sprites));
    }

    private static GameObject Build(SpriteCatalog sprites)
    {
        var root = RectTransform.Create(TemplateName, null);
        root.SizeDelta = Size;
        root.Pivot = new Vector2(0.5f, 0.5f);

        var middle = new Vector2(0.5f, 0.5f);
        var trackY = ArenaMilestoneBuilder.ShieldCentreY;
        var track = UiBuilder.Place("Track", root, middle, new Vector2(0f, trackY), new Vector2(Size.X, TrackHeight));
        UiBuilder.Paint(track, MenuStyle.ButtonColor).RaycastTarget = false;
        var fill = UiBuilder.Paint(UiBuilder.Fill("Fill", track, 6f), MenuStyle.Amber, 0f);
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        var bar = fill.GameObject.AddComponent<MetaProgressBar>();
        bar.ProgressImage = fill;
        bar.StartFillAmount = 0f;

        var view = root.GameObject.AddComponent<TrophyRoadProgressionLineView>();
        view.RoadProgressionBar = bar;
        var nodeHalf = TrophyRoadRewardBuilder.NodeSize.Y / 2f;
        for (var i = 0; i < RewardSlots; i++)
        {
            // Evenly spaced until bound; binding moves each slot to its requirement.
            var slot = TrophyRoadRewardBuilder.Build(root, "RewardSlot" + i, new Vector2((i + 1f) / (RewardSlots + 1f), 0.5f), new Vector2(0f, trackY + SlotHeightAboveTrack), sprites);
            var slotRect = slot.GameObject.RequireComponent<RectTransform>();

            // Centred on its anchor, so it stands where its requirement falls and pulses about its middle.
            slotRect.Pivot = new Vector2(0.5f, 0.5f);
            var post = UiBuilder.Place("Post", slotRect, new Vector2(0.5f, 0f), new Vector2(0f, -(SlotHeightAboveTrack - nodeHalf)), new Vector2(10f, SlotHeightAboveTrack - nodeHalf));
            UiBuilder.Paint(post, MenuStyle.ButtonColor, 4f).RaycastTarget = false;
            post.Transform.SetAsFirstSibling();
            slot.GameObject.SetActive(false);
            view.RewardSlots.Add(slot);
        }

        return root.GameObject;
    }

}
