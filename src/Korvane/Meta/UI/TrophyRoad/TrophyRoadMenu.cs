using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Routines;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Progression;

namespace Korvane.Meta.UI.TrophyRoad;

/// <summary>
/// The trophy road: every arena in trophy order with the stretches of road between them and their
/// rewards. Coin rewards are claimed here and fly to the coin counter; chest rewards are handed on
/// through <see cref="ChestClaimRequested"/>, since the chest is claimed only once it is opened.
/// When shown, or when trophies or the arena change while shown, the road scrolls to the furthest
/// reward that can be claimed, else to the current arena.
/// </summary>
public sealed class TrophyRoadMenu : Component
{
    private readonly List<ArenaMilestoneView> milestoneViews = new();
    private readonly List<TrophyRoadProgressionLineView> progressionLines = new();
    private readonly Action hide;
    private readonly Action refresh;
    private readonly Action<int> refreshAndFocus;
    private readonly Action<string, int, TrophyRoadReward> handleClaimRequested;
    private Parts? parts;
    private PlayerProgressionService? player;
    private Routine? pendingFocus;
    private bool initialized;

    public TrophyRoadMenu()
    {
        hide = Hide;
        refresh = Refresh;
        refreshAndFocus = _ =>
        {
            Refresh();
            FocusLastAvailableItem();
        };
        handleClaimRequested = HandleClaimRequested;
    }

    /// <summary>A chest reward was tapped: the reward id, its trophy requirement and the reward. The claim waits for the chest to be opened.</summary>
    public event Action<string, int, TrophyRoadReward>? ChestClaimRequested;

    /// <summary>Scene reference: hides the screen.</summary>
    public Button? BackButtonReference { get; set; }

    /// <summary>Scene reference: the screen's own bar, with open interaction and previews.</summary>
    public ArenaBarView? ArenaBar { get; set; }

    /// <summary>Scene reference: the road's scroll area.</summary>
    public ScrollRect? RoadScrollView { get; set; }

    /// <summary>Scene reference: must be the scroll view's content; the road is generated under it.</summary>
    public RectTransform? ContentRoot { get; set; }

    /// <summary>Scene reference: one arena, carrying an <see cref="ArenaMilestoneView"/>.</summary>
    public ObjectTemplate? MilestoneTemplate { get; set; }

    /// <summary>Scene reference: one stretch of road, carrying a <see cref="TrophyRoadProgressionLineView"/>.</summary>
    public ObjectTemplate? LineTemplate { get; set; }

    /// <summary>Scene reference: the coin flight, also lent to the battle result panel.</summary>
    public RewardFlyer? RewardFlyerReference { get; set; }

    public bool IsVisible => GameObject.ActiveSelf;

    public bool IsInitialized => initialized;

    public Button BackButton => Wired.BackButton;

    public RectTransform BackTarget => Wired.BackButton.GameObject.RequireComponent<RectTransform>();

    /// <summary>The one coin flyer of the menu.</summary>
    public RewardFlyer RewardFlyer => Wired.RewardFlyer;

    /// <summary>One per arena, in arena order.</summary>
    public IReadOnlyList<ArenaMilestoneView> MilestoneViews => milestoneViews;

    /// <summary>One per pair of consecutive arenas, in road order.</summary>
    public IReadOnlyList<TrophyRoadProgressionLineView> ProgressionLines => progressionLines;

    /// <summary>True while a scroll focus waits for the layout.</summary>
    public bool IsFocusPending => pendingFocus is { IsRunning: true };

    private Parts Wired => parts ?? throw NotInitialized();

    /// <summary>Once: checks the references, wires the bar, the back button and the service, generates the road and hides the screen.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        var wired = Validate();
        var progression = G.Player ?? throw new InvalidOperationException("TrophyRoadMenu '" + Name + "' requires an active player progression service.");
        parts = wired;
        player = progression;
        wired.ArenaBar.Initialize(true, true);
        wired.BackButton.OnClick.AddListener(hide);
        progression.TrophiesChanged += refreshAndFocus;
        progression.ArenaLevelChanged += refreshAndFocus;
        progression.TrophyRoadRewardsChanged += refresh;
        if (milestoneViews.Count == 0)
        {
            GenerateRoad(wired, progression.Arenas);
        }

        initialized = true;
        GameObject.SetActive(false);
    }

    public void Show()
    {
        if (!initialized)
        {
            throw NotInitialized();
        }

        GameObject.SetActive(true);
        Refresh();
        FocusLastAvailableItem();
    }

    public void Hide()
    {
        StopFocus();
        GameObject.SetActive(false);
    }

    /// <summary>Rebinds the bar, every arena and every stretch of road to the player's trophies and claims.</summary>
    public void Refresh()
    {
        if (!initialized || player is not { } progression)
        {
            throw NotInitialized();
        }

        var wired = Wired;
        wired.ArenaBar.Refresh();
        var arenas = progression.Arenas;
        var trophies = progression.Trophies;
        for (var k = 0; k < milestoneViews.Count; k++)
        {
            milestoneViews[k].Bind(progression, arenas[k], k + 1, trophies, handleClaimRequested);
        }

        for (var k = 0; k < progressionLines.Count; k++)
        {
            var (from, to) = TrophyRoadRewardIds.GetSegment(arenas, k + 1);
            progressionLines[k].Bind(progression, arenas[k + 1], k + 2, from, to, trophies, handleClaimRequested);
        }
    }

    /// <summary>Lets go of the service, the back button and the bar; the generated road stays.</summary>
    public void Dispose()
    {
        if (player is { } progression)
        {
            progression.TrophiesChanged -= refreshAndFocus;
            progression.ArenaLevelChanged -= refreshAndFocus;
            progression.TrophyRoadRewardsChanged -= refresh;
        }

        if (parts is { } wired)
        {
            if (!wired.BackButton.IsDestroyed)
            {
                wired.BackButton.OnClick.RemoveListener(hide);
            }

            if (!wired.ArenaBar.IsDestroyed)
            {
                wired.ArenaBar.Dispose();
            }
        }

        StopFocus();
        player = null;
        initialized = false;
    }

    /// <summary>For tutorials: the claim rectangle of the first claimable reward, arena rewards first, then the road's stretches in order.</summary>
    public bool TryGetFirstClaimableRewardTarget([NotNullWhen(true)] out RectTransform? target)
    {
        target = null;
        if (!TryFindFirstClaimable(null, out var node))
        {
            return false;
        }

        target = node.ClaimTarget;
        return target is not null;
    }

    public bool TryGetFirstClaimableRewardTarget([NotNullWhen(true)] out RectTransform? target, [NotNullWhen(true)] out Button? button)
    {
        target = null;
        button = null;
        if (!TryFindFirstClaimable(null, out var node) || node.ClaimTarget is not { } rect || node.ClaimButton is not { } claim)
        {
            return false;
        }

        target = rect;
        button = claim;
        return true;
    }

    public bool TryGetFirstClaimableArenaReward([NotNullWhen(true)] out TrophyRoadRewardView? node) => TryFindFirstClaimable(TrophyRoadRewardIds.ArenaPrefix, out node);

    public bool TryGetFirstClaimableRoadReward([NotNullWhen(true)] out TrophyRoadRewardView? node) => TryFindFirstClaimable(TrophyRoadRewardIds.RoadPrefix, out node);

    /// <summary>
    /// Scrolls, one frame from now when the layout has its final sizes, to the furthest reward
    /// that can be claimed, else to the current arena. Nothing while the screen is hidden.
    /// </summary>
    public void FocusLastAvailableItem()
    {
        if (!IsActiveAndEnabled || milestoneViews.Count == 0 || parts is null)
        {
            return;
        }

        StopFocus();
        pendingFocus = StartRoutine(Focus());
    }

    /// <summary>
    /// The normalised scroll position that centres <paramref name="item"/> in the viewport on every
    /// axis that scrolls; the others keep their position.
    /// </summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, RectTransform item)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        ArgumentNullException.ThrowIfNull(item);
        var content = scrollView.Content ?? throw new InvalidOperationException("The trophy road's scroll view '" + scrollView.Name + "' has no content.");
        var viewport = scrollView.EffectiveViewport
            ?? throw new InvalidOperationException("The trophy road's scroll view '" + scrollView.Name + "' requires a UI-rectangle viewport.");
        var centre = content.WorldToLocalPoint(item.LocalToWorldPoint(item.Rect.Center));
        var size = content.Size;
        var scale = content.Transform.LocalScale;
        var view = viewport.Size;
        var position = scrollView.NormalizedPosition;
        if (scrollView.Horizontal && size.X * scale.X > view.X)
        {
            position.X = Math.Clamp((((centre.X + (size.X * content.Pivot.X)) * scale.X) - (0.5f * view.X)) / ((size.X * scale.X) - view.X), 0f, 1f);
        }

        if (scrollView.Vertical && size.Y * scale.Y > view.Y)
        {
            position.Y = Math.Clamp((((centre.Y + (size.Y * content.Pivot.Y)) * scale.Y) - (0.5f * view.Y)) / ((size.Y * scale.Y) - view.Y), 0f, 1f);
        }

        return position;
    }

    protected override void OnDestroy() => Dispose();

    private static bool IsClaimable(TrophyRoadRewardView? node, string? prefix) =>
        node is { CanClaimCurrentReward: true, ClaimTarget: { GameObject.ActiveInHierarchy: true }, ResolvedRewardId: { } id }
        && (prefix is null || id.StartsWith(prefix, StringComparison.Ordinal));

    private IEnumerator Focus()
    {
        yield return null;
        LayoutRebuilder.ForceRebuildAll();
        var wired = Wired;
        var target = FindFurthestClaimable()?.GameObject
            ?? milestoneViews[Math.Clamp((player?.ArenaLevel ?? 1) - 1, 0, milestoneViews.Count - 1)].GameObject;
        var rect = target.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("TrophyRoadMenu '" + Name + "' can only focus UI rectangles, and '" + target.Name + "' is none.");
        wired.ScrollView.NormalizedPosition = CalculateFocusedScrollPosition(wired.ScrollView, rect);
        pendingFocus = null;
    }

    // From the far end of the road back: each arena's reward, then the stretch leading up to it, last reward first.
    private TrophyRoadRewardView? FindFurthestClaimable()
    {
        for (var k = milestoneViews.Count - 1; k >= 0; k--)
        {
            if (milestoneViews[k].ArenaRewardView is { } arenaReward && IsClaimable(arenaReward, null))
            {
                return arenaReward;
            }

            if (k - 1 >= 0 && k - 1 < progressionLines.Count)
            {
                var slots = progressionLines[k - 1].RewardViews;
                for (var i = slots.Count - 1; i >= 0; i--)
                {
                    if (IsClaimable(slots[i], null))
                    {
                        return slots[i];
                    }
                }
            }
        }

        return null;
    }

    private bool TryFindFirstClaimable(string? prefix, [NotNullWhen(true)] out TrophyRoadRewardView? node)
    {
        node = null;
        if (!initialized)
        {
            return false;
        }

        node = milestoneViews.Select(milestone => milestone.ArenaRewardView).FirstOrDefault(view => IsClaimable(view, prefix))
            ?? progressionLines.SelectMany(line => line.RewardViews).FirstOrDefault(view => IsClaimable(view, prefix));
        return node is not null;
    }

    private void HandleClaimRequested(string rewardId, int requiredTrophies, TrophyRoadReward reward)
    {
        if (player is not { } progression || !progression.CanClaimTrophyRoadReward(rewardId, requiredTrophies, reward))
        {
            return;
        }

        var rewardType = reward.Type;
        switch (rewardType)
        {
            case TrophyRoadRewardType.Coins:
                if (progression.ClaimTrophyRoadReward(rewardId, requiredTrophies, reward))
                {
                    Wired.RewardFlyer.PlayCoins(reward.Amount, null);
                }

                break;
            case TrophyRoadRewardType.SilverChest or TrophyRoadRewardType.GoldChest:
                var handler = ChestClaimRequested ?? throw new InvalidOperationException("TrophyRoadMenu '" + Name + "' requires a chest claim handler.");
                handler(rewardId, requiredTrophies, reward);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(rewardType), rewardType, "Unknown trophy road reward type.");
        }
    }

    /// <summary>M1, L1, M2, L2, ..., Mk under the content root, once every line is known to have room for all milestone rewards of its arena.</summary>
    private void GenerateRoad(Parts wired, IReadOnlyList<ArenaDefinition> arenas)
    {
        var slots = (wired.LineTemplate.Inert.GetComponent<TrophyRoadProgressionLineView>()
            ?? throw new InvalidOperationException("TrophyRoadMenu '" + Name + "' has a template '" + wired.LineTemplate.Name + "' without a TrophyRoadProgressionLineView.")).RewardViews.Count;
        for (var k = 1; k < arenas.Count; k++)
        {
            var count = arenas[k].MilestoneRewards.Count;
            if (count > slots)
            {
                throw new InvalidOperationException(string.Format(
                    CultureInfo.InvariantCulture,
                    "TrophyRoadMenu '{0}' cannot show every milestone reward of arena {1} '{2}': it has {3}, but a road line has {4} reward slots.",
                    Name,
                    k + 1,
                    arenas[k].DisplayName,
                    count,
                    slots));
            }
        }

        for (var k = 0; k < arenas.Count; k++)
        {
            milestoneViews.Add(Spawn<ArenaMilestoneView>(wired.MilestoneTemplate, wired.ContentRoot));
            if (k < arenas.Count - 1)
            {
                progressionLines.Add(Spawn<TrophyRoadProgressionLineView>(wired.LineTemplate, wired.ContentRoot));
            }
        }
    }

    private T Spawn<T>(ObjectTemplate template, RectTransform parent)
        where T : Component
    {
        var copy = template.Instantiate(parent.Transform);
        copy.SetActive(true);
        return copy.GetComponent<T>()
            ?? throw new InvalidOperationException("TrophyRoadMenu '" + Name + "' has a template '" + template.Name + "' without a " + typeof(T).Name + ".");
    }

    private void StopFocus()
    {
        pendingFocus?.Stop();
        pendingFocus = null;
    }

    private Parts Validate()
    {
        if (BackButtonReference is not { } back || ArenaBar is not { } bar || RoadScrollView is not { } scroll || ContentRoot is not { } content
            || MilestoneTemplate is not { } milestone || LineTemplate is not { } line || RewardFlyerReference is not { } flyer)
        {
            throw new InvalidOperationException("TrophyRoadMenu '" + Name + "' requires all UI and template references.");
        }

        if (!ReferenceEquals(scroll.Content, content))
        {
            throw new InvalidOperationException("TrophyRoadMenu '" + Name + "' requires its content root to be the scroll view's content.");
        }

        return new Parts(back, bar, scroll, content, milestone, line, flyer);
    }

    private InvalidOperationException NotInitialized() => new("TrophyRoadMenu '" + Name + "' is not initialized yet.");

    /// <summary>The screen's references, checked when it is initialised.</summary>
    private sealed record Parts(Button BackButton, ArenaBarView ArenaBar, ScrollRect ScrollView, RectTransform ContentRoot, ObjectTemplate MilestoneTemplate, ObjectTemplate LineTemplate, RewardFlyer RewardFlyer);
}
