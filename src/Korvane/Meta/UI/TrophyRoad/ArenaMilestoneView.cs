using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.Progression;

namespace Korvane.Meta.UI.TrophyRoad;

/// <summary>One arena on the trophy road: its name, the trophies that open it, a locked or open badge, and the reward for reaching it.</summary>
public sealed class ArenaMilestoneView : Component
{
    private Parts? parts;

    /// <summary>Scene reference.</summary>
    public Text? ArenaNameText { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? TrophiesRequiredText { get; set; }

    /// <summary>Scene reference: shows the locked or the unlocked sprite.</summary>
    public Image? ArenaIcon { get; set; }

    public Sprite? UnlockedSprite { get; set; }

    public Sprite? LockedSprite { get; set; }

    /// <summary>Scene reference: the arena reward; hidden for the first arena.</summary>
    public TrophyRoadRewardView? ArenaRewardView { get; set; }

    /// <summary>True once bound while the player has fewer trophies than the arena needs.</summary>
    public bool IsLocked { get; private set; }

    public void Bind(PlayerProgressionService player, ArenaDefinition arena, int arenaLevel, int playerTrophies, Action<string, int, TrophyRoadReward> onClaim)
    {
        var wired = Validate();
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(arena);
        var required = Math.Max(arena.RequiredTrophies, 0);
        wired.Name.Content = string.IsNullOrWhiteSpace(arena.DisplayName)
            ? string.Format(CultureInfo.InvariantCulture, "Rank {0}", arenaLevel)
            : arena.DisplayName;
        wired.Required.Content = required.ToString(CultureInfo.InvariantCulture);
        IsLocked = playerTrophies < arena.RequiredTrophies;
        wired.Icon.Sprite = IsLocked ? wired.Locked : wired.Unlocked;

        var reward = arenaLevel > 1 && arena.ArenaReward is { Amount: > 0 } arenaReward ? arenaReward : null;
        wired.Reward.GameObject.SetActive(reward is not null);
        if (reward is not null)
        {
            wired.Reward.Bind(player, TrophyRoadRewardIds.ForArena(arenaLevel, required), required, reward, playerTrophies, onClaim);
        }
    }

    protected override void Awake() => Validate();

    private Parts Validate()
    {
        if (parts is not null)
        {
            return parts;
        }

        if (ArenaNameText is not { } name || TrophiesRequiredText is not { } required || ArenaIcon is not { } icon
            || UnlockedSprite is not { } unlocked || LockedSprite is not { } locked || ArenaRewardView is not { } reward)
        {
            throw new InvalidOperationException("ArenaMilestoneView '" + Name + "' requires all UI references and arena sprites.");
        }

        parts = new Parts(name, required, icon, unlocked, locked, reward);
        return parts;
    }

    /// <summary>The milestone's references, checked when it wakes.</summary>
    private sealed record Parts(Text Name, Text Required, Image Icon, Sprite Unlocked, Sprite Locked, TrophyRoadRewardView Reward);
}
