using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Progression;

namespace Korvane.Meta.UI.TrophyRoad;

/// <summary>
/// The arena bar: arena number, trophies towards the next arena, and previews of the rewards the
/// player can claim now (the arena reward kept in sight). A click on the bar or a preview asks for
/// the trophy road. Refreshes itself whenever trophies, the arena or the claims change.
/// </summary>
public sealed class ArenaBarView : Component
{
    private readonly List<ClaimableReward> claimableRewards = new();
    private readonly Action raiseOpenRequested;
    private readonly Action refresh;
    private readonly Action<int> refreshOnValue;
    private Parts? parts;
    private PlayerProgressionService? player;
    private RectTransform? firstClaimableRewardPreviewTarget;
    private bool showRewardPreviews;
    private bool initialized;

    public ArenaBarView()
    {
        raiseOpenRequested = RaiseOpenRequested;
        refresh = Refresh;
        refreshOnValue = _ => Refresh();
    }

    /// <summary>Raised by a click on the bar (when open interaction is on) or on any reward preview.</summary>
    public event Action? OpenRequested;

    /// <summary>Scene reference.</summary>
    public Button? OpenButton { get; set; }

    /// <summary>Scene reference: trophies towards the next arena.</summary>
    public MetaProgressBar? ArenaProgressBar { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? ArenaNumberText { get; set; }

    /// <summary>Scene reference: "trophies/next requirement".</summary>
    public Text? TrophyCountText { get; set; }

    /// <summary>Scene references: the preview slots, in order; may be empty.</summary>
    public List<TrophyRoadRewardView?> RewardPreviews { get; } = new();

    /// <summary>The open button's rectangle, for pointers and tutorials.</summary>
    public RectTransform? OpenTarget => OpenButton?.GameObject.GetComponent<RectTransform>();

    /// <summary>The claim rectangle of the first bound preview; null when none is bound.</summary>
    public RectTransform? FirstClaimableRewardPreviewTarget => firstClaimableRewardPreviewTarget;

    public bool HasClaimableRewardPreview => firstClaimableRewardPreviewTarget is not null;

    public bool IsInitialized => initialized;

    /// <summary>What the last refresh collected, in the order the previews show it.</summary>
    public IReadOnlyList<ClaimableReward> ClaimableRewards => claimableRewards;

    /// <summary>Once; later calls do nothing until <see cref="Dispose"/>.</summary>
    public void Initialize(bool enableOpenInteraction, bool enableRewardPreviews)
    {
        if (initialized)
        {
            return;
        }

        var wired = Validate();
        var progression = G.Player ?? throw new InvalidOperationException("ArenaBarView '" + Name + "' requires an active player progression service.");
        player = progression;
        showRewardPreviews = enableRewardPreviews;
        wired.OpenButton.Enabled = enableOpenInteraction;
        if (enableOpenInteraction)
        {
            wired.OpenButton.OnClick.AddListener(raiseOpenRequested);
        }

        progression.TrophiesChanged += refreshOnValue;
        progression.ArenaLevelChanged += refreshOnValue;
        progression.TrophyRoadRewardsChanged += refresh;
        initialized = true;
        Refresh();
    }

    public void Refresh()
    {
        if (!initialized || player is not { } progression || parts is not { } wired)
        {
            throw new InvalidOperationException("ArenaBarView '" + Name + "' is not initialized yet.");
        }

        var trophies = progression.Trophies;
        SetData(progression.ArenaLevel, trophies, progression.NextArenaRequiredTrophies);
        firstClaimableRewardPreviewTarget = null;
        if (!showRewardPreviews)
        {
            claimableRewards.Clear();
            foreach (var preview in wired.Previews)
            {
                preview.GameObject.SetActive(false);
            }

            return;
        }

        CollectClaimableRewards(progression, wired.Previews.Count);
        for (var j = 0; j < wired.Previews.Count; j++)
        {
            var preview = wired.Previews[j];
            var active = j < claimableRewards.Count;
            preview.GameObject.SetActive(active);
            if (!active)
            {
                continue;
            }

            var shown = claimableRewards[j];
            preview.BindNavigation(progression, shown.RewardId, shown.RequiredTrophies, shown.Reward, trophies, raiseOpenRequested);
            firstClaimableRewardPreviewTarget ??= preview.ClaimTarget;
        }
    }

    /// <summary>Lets go of the service and the button; a disposed bar can be initialised again.</summary>
    public void Dispose()
    {
        if (player is { } progression)
        {
            progression.TrophiesChanged -= refreshOnValue;
            progression.ArenaLevelChanged -= refreshOnValue;
            progression.TrophyRoadRewardsChanged -= refresh;
        }

        OpenButton?.OnClick.RemoveListener(raiseOpenRequested);
        player = null;
        firstClaimableRewardPreviewTarget = null;
        claimableRewards.Clear();
        initialized = false;
    }

    protected override void OnDestroy() => Dispose();

    private void SetData(int arenaLevel, int currentTrophies, int requiredTrophies)
    {
        var wired = parts ?? throw new InvalidOperationException("ArenaBarView '" + Name + "' is not initialized yet.");
        var trophies = Math.Max(currentTrophies, 0);
        var required = Math.Max(requiredTrophies, 1);
        wired.ArenaNumber.Content = Math.Max(arenaLevel, 1).ToString(CultureInfo.InvariantCulture);
        wired.TrophyCount.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", trophies, required);
        wired.ProgressBar.SetProgress(Math.Min(trophies, required), required, 0.2f);
    }

    private void CollectClaimableRewards(PlayerProgressionService progression, int slots)
    {
        claimableRewards.Clear();
        foreach (var reward in TrophyRoadRewardIds.Collect(progression.Arenas))
        {
            if (progression.CanClaimTrophyRoadReward(reward.RewardId, reward.RequiredTrophies, reward.Reward))
            {
                claimableRewards.Add(reward);
            }
        }

        // Stable, so rewards of equal requirement keep their road order.
        var sorted = claimableRewards.OrderBy(reward => reward.RequiredTrophies).ToList();
        claimableRewards.Clear();
        claimableRewards.AddRange(sorted);

        // The arena reward stays in sight: it takes the last slot when it would fall behind them.
        if (slots > 0 && claimableRewards.Count > slots)
        {
            var arenaIndex = claimableRewards.FindIndex(reward => reward.IsArenaReward);
            if (arenaIndex >= slots)
            {
                var arenaReward = claimableRewards[arenaIndex];
                claimableRewards.RemoveAt(arenaIndex);
                claimableRewards.Insert(slots - 1, arenaReward);
            }
        }
    }

    private void RaiseOpenRequested() => OpenRequested?.Invoke();

    private Parts Validate()
    {
        if (OpenButton is not { } button || ArenaProgressBar is not { } bar || ArenaNumberText is not { } number || TrophyCountText is not { } count)
        {
            throw new InvalidOperationException("ArenaBarView '" + Name + "' requires all UI references.");
        }

        var previews = new List<TrophyRoadRewardView>(RewardPreviews.Count);
        for (var i = 0; i < RewardPreviews.Count; i++)
        {
            previews.Add(RewardPreviews[i] ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} '{1}' has an empty reward preview at index {2}.", "ArenaBarView", Name, i)));
        }

        parts = new Parts(button, bar, number, count, previews);
        return parts;
    }

    /// <summary>A reward the player can claim now, with the id and requirement it is claimed under.</summary>
    public readonly record struct ClaimableReward(string RewardId, int RequiredTrophies, TrophyRoadReward Reward)
    {
        public bool IsArenaReward => TrophyRoadRewardIds.IsArenaReward(RewardId);
    }

    /// <summary>The bar's references, checked when it is initialised.</summary>
    private sealed record Parts(Button OpenButton, MetaProgressBar ProgressBar, Text ArenaNumber, Text TrophyCount, IReadOnlyList<TrophyRoadRewardView> Previews);
}
