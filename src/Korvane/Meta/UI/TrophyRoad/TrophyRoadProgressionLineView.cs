using System.Globalization;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.Progression;

namespace Korvane.Meta.UI.TrophyRoad;

/// <summary>
/// The stretch of road between two arenas: a bar filled to the player's trophies and the
/// milestone rewards of the arena it leads to. Each reward sits along the line where its
/// requirement falls, and that requirement is the arena bar's, so both show the same claim.
/// </summary>
public sealed class TrophyRoadProgressionLineView : Component
{
    private Parts? parts;

    /// <summary>Scene reference: filled from the previous arena's threshold to the next one's.</summary>
    public MetaProgressBar? RoadProgressionBar { get; set; }

    /// <summary>Scene references: the reward slots, in reward order; each is moved along the line when bound.</summary>
    public List<TrophyRoadRewardView?> RewardSlots { get; } = new();

    /// <summary>The checked reward slots.</summary>
    public IReadOnlyList<TrophyRoadRewardView> RewardViews => Validate().Slots;

    public void Bind(PlayerProgressionService player, ArenaDefinition targetArena, int targetArenaLevel, int fromTrophies, int toTrophies, int playerTrophies, Action<string, int, TrophyRoadReward> onClaim)
    {
        var wired = Validate();
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(targetArena);
        var range = Math.Max(1, toTrophies - fromTrophies);
        wired.Bar.SetProgress(Math.Clamp(playerTrophies - fromTrophies, 0, range), range, 0.2f);

        var rewards = targetArena.MilestoneRewards;
        for (var i = 0; i < wired.Slots.Count; i++)
        {
            var slot = wired.Slots[i];
            var reward = i < rewards.Count && rewards[i] is { Amount: > 0 } present ? present : null;
            slot.GameObject.SetActive(reward is not null);
            if (reward is null)
            {
                continue;
            }

            var required = TrophyRoadRewardIds.GetMilestoneRequiredTrophies(fromTrophies, toTrophies, i, rewards.Count);
            PlaceAt(slot, (required - fromTrophies) / (float)range);
            slot.Bind(player, TrophyRoadRewardIds.ForMilestone(targetArenaLevel, fromTrophies, toTrophies, i), required, reward, playerTrophies, onClaim);
        }
    }

    protected override void Awake() => Validate();

    // The slot's centre goes to the fraction of the line's width, so the bar's fill reaches a
    // reward exactly when the player has its trophies.
    private static void PlaceAt(TrophyRoadRewardView slot, float fraction)
    {
        var rect = slot.GameObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("TrophyRoadRewardView '" + slot.Name + "' must be a UI rectangle to sit on the road.");
        var x = Math.Clamp(fraction, 0f, 1f);
        rect.AnchorMin = new Vector2(x, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(x, rect.AnchorMax.Y);
        rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
    }

    private Parts Validate()
    {
        if (parts is not null)
        {
            return parts;
        }

        if (RoadProgressionBar is not { } bar)
        {
            throw new InvalidOperationException("TrophyRoadProgressionLineView '" + Name + "' requires its progress bar and reward list.");
        }

        var slots = new List<TrophyRoadRewardView>(RewardSlots.Count);
        for (var i = 0; i < RewardSlots.Count; i++)
        {
            slots.Add(RewardSlots[i] ?? throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture, "{0} '{1}' has an empty reward slot at index {2}.", "TrophyRoadProgressionLineView", Name, i)));
        }

        parts = new Parts(bar, slots);
        return parts;
    }

    /// <summary>The line's references, checked when it wakes.</summary>
    private sealed record Parts(MetaProgressBar Bar, IReadOnlyList<TrophyRoadRewardView> Slots);
}
