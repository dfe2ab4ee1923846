/*
 * Presents one trophy road reward and lets the player click it while it can be claimed. Bind and
 * BindNavigation both run Initialize, check their arguments and go through Show, which fills the
 * widgets and stores the click action and the claimable flag. HandleClick reads those two when the
 * button fires, so a click acts on the latest bind. The view claims nothing itself and does not
 * watch the player's progress, so its owner must bind it again to show a change.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Meta.Progression;

namespace Korvane.Meta.UI.TrophyRoad;

/// <summary>
/// One reward node of the trophy road and of the arena bar's previews: its icon, amount and
/// trophy requirement, a cover once claimed, and a pulse while it can be claimed. A click on a
/// claimable node runs the callback it was bound with.
/// </summary>
public sealed class TrophyRoadRewardView : Component
{
    /// <summary>
    /// Kept in a field so that OnDestroy removes the same delegate that Initialize added.
    /// </summary>
    private readonly Action handleClick;
    /// <summary>
    /// Null until Initialize succeeds, so it also serves as the "already initialized" flag.
    /// </summary>
    private Parts? parts;
    private Action? clickAction;
    private ValueTween<Vector3>? claimPulseTween;
    /// <summary>
    /// The resting scale, read once before a pulse can run. Each pulse starts from it and returns
    /// to it; reading the live scale during a pulse instead would let the node grow with every
    /// bind.
    /// </summary>
    private Vector3 defaultScale = Vector3.One;
    private string? resolvedRewardId;
    /// <summary>
    /// A snapshot taken by Show. It stays as it is after a click or a claim until the next bind.
    /// </summary>
    private bool canClaimCurrentReward;

    public TrophyRoadRewardView()
    {
        handleClick = HandleClick;
    }

    /// <summary>Scene reference: shows the reward's icon.</summary>
    public Image? IconImage { get; set; }

    public Sprite? CoinsIcon { get; set; }

    public Sprite? SilverChestIcon { get; set; }

    public Sprite? GoldChestIcon { get; set; }

    /// <summary>Scene reference: the amount, shown from 2 on.</summary>
    public Text? CountText { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? RequiredTrophiesText { get; set; }

    /// <summary>Scene reference: shown over a claimed reward.</summary>
    public GameObject? ClaimedCover { get; set; }

    /// <summary>Scene reference.</summary>
    public Button? ClaimButton { get; set; }

    public float ClaimPulseScale { get; set; } = 1.08f;

    public float ClaimPulseDuration { get; set; } = 0.45f;

    public string? ResolvedRewardId => resolvedRewardId;

    public bool CanClaimCurrentReward => canClaimCurrentReward;

    /// <summary>The claim button's rectangle, for pointers and tutorials.</summary>
    public RectTransform? ClaimTarget => ClaimButton?.GameObject.GetComponent<RectTransform>();

    /// <summary>True while the claim pulse runs.</summary>
    public bool IsPulsing => claimPulseTween is { IsActive: true };

    /// <summary>Shows the reward; a click while it is claimable hands the id, requirement and reward to <paramref name="onClaim"/>.</summary>
    public void Bind(PlayerProgressionService player, string rewardId, int trophyRequirement, TrophyRoadReward reward, int playerTrophies, Action<string, int, TrophyRoadReward> onClaim)
    {
        Initialize();
        CheckArguments(player, rewardId, reward);
        ArgumentNullException.ThrowIfNull(onClaim);
        // The closure fixes the id, requirement and reward of this bind, which reduces the claim
        // callback to the plain Action that BindNavigation also passes.
        Show(player, rewardId, trophyRequirement, reward, playerTrophies, () => onClaim(rewardId, trophyRequirement, reward));
    }

    /// <summary>Shows the reward; a click while it is claimable runs <paramref name="onClick"/>, which leads to where it is claimed.</summary>
    public void BindNavigation(PlayerProgressionService player, string rewardId, int trophyRequirement, TrophyRoadReward reward, int playerTrophies, Action onClick)
    {
        Initialize();
        CheckArguments(player, rewardId, reward);
        ArgumentNullException.ThrowIfNull(onClick);
        Show(player, rewardId, trophyRequirement, reward, playerTrophies, onClick);
    }

    /// <summary>
    /// Safe to repeat: Awake and both binds call it, so a bind that comes before Awake works and
    /// the listener is added once. A missing reference throws before parts is set, so a later call
    /// checks again.
    /// </summary>
    public void Initialize()
    {
        if (parts is not null)
        {
            return;
        }

        if (IconImage is not { } icon || CoinsIcon is not { } coins || SilverChestIcon is not { } silver || GoldChestIcon is not { } gold
            || CountText is not { } count || RequiredTrophiesText is not { } required || ClaimedCover is not { } cover || ClaimButton is not { } button)
        {
            throw new InvalidOperationException("TrophyRoadRewardView '" + Name + "' requires all UI references and reward sprites.");
        }

        parts = new Parts(icon, coins, silver, gold, count, required, cover, button);
        defaultScale = Transform.LocalScale;
        button.OnClick.AddListener(handleClick);
    }

    protected override void Awake() => Initialize();

    /// <summary>
    /// The guard matters because defaultScale is still one before Initialize, and stopping the
    /// pulse would write that over the node's own scale. Only Show starts a pulse, so a node
    /// enabled again rests until its next bind.
    /// </summary>
    protected override void OnDisable()
    {
        if (parts is not null)
        {
            SetClaimPulse(false);
        }
    }

    protected override void OnDestroy()
    {
        if (parts is { } wired)
        {
            wired.ClaimButton.OnClick.RemoveListener(handleClick);
        }

        // The pulse loops without end, so it has to be killed here rather than left to finish.
        claimPulseTween?.Kill();
        claimPulseTween = null;
    }

    private static void CheckArguments(PlayerProgressionService player, string rewardId, TrophyRoadReward reward)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrWhiteSpace(rewardId))
        {
            throw new ArgumentException("Trophy Road reward id is required.", nameof(rewardId));
        }

        ArgumentNullException.ThrowIfNull(reward);
    }

    private void Show(PlayerProgressionService player, string rewardId, int trophyRequirement, TrophyRoadReward reward, int playerTrophies, Action onClick)
    {
        var wired = parts ?? throw new InvalidOperationException("TrophyRoadRewardView '" + Name + "' is not initialized yet.");
        resolvedRewardId = rewardId;
        clickAction = onClick;
        var rewardType = reward.Type;
        wired.Icon.Sprite = rewardType switch
        {
            TrophyRoadRewardType.Coins => wired.CoinsIcon,
            TrophyRoadRewardType.SilverChest => wired.SilverChestIcon,
            TrophyRoadRewardType.GoldChest => wired.GoldChestIcon,
            _ => throw new ArgumentOutOfRangeException(nameof(rewardType), rewardType, "Unknown trophy road reward type."),
        };
        wired.Count.Content = reward.Amount >= 2 ? reward.Amount.ToString(CultureInfo.InvariantCulture) : string.Empty;
        // A negative requirement is shown as 0, while the claim test below uses the raw value.
        wired.RequiredTrophies.Content = Math.Max(trophyRequirement, 0).ToString(CultureInfo.InvariantCulture);

        var claimed = player.IsTrophyRoadRewardClaimed(rewardId);
        // The trophy count is compared first: with 299 trophies against a requirement of 300 the
        // result is false and the service is not asked.
        canClaimCurrentReward = playerTrophies >= trophyRequirement && player.CanClaimTrophyRoadReward(rewardId, trophyRequirement, reward);
        wired.ClaimedCover.SetActive(claimed);
        wired.ClaimButton.Interactable = canClaimCurrentReward;
        SetClaimPulse(canClaimCurrentReward);
    }

    private void HandleClick()
    {
        if (canClaimCurrentReward)
        {
            clickAction?.Invoke();
        }
    }

    /// <summary>
    /// Starting is skipped while a pulse runs, so binding again does not make it jump. Stopping
    /// also works with no tween and puts the resting scale back.
    /// </summary>
    private void SetClaimPulse(bool on)
    {
        if (on)
        {
            if (IsPulsing)
            {
                return;
            }

            Transform.LocalScale = defaultScale;
            // With the default values and a resting scale of 1, the node grows to 1.08 in 0.45,
            // shrinks back in another 0.45 and repeats. Unscaled time keeps it moving while the
            // game's time is slowed or stopped.
            claimPulseTween = Transform.ScaleTo(defaultScale * ClaimPulseScale, ClaimPulseDuration)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo)
                .SetUnscaled();
            return;
        }

        claimPulseTween?.Kill();
        claimPulseTween = null;
        Transform.LocalScale = defaultScale;
    }

    /// <summary>The node's references, checked once.</summary>
    private sealed record Parts(Image Icon, Sprite CoinsIcon, Sprite SilverChestIcon, Sprite GoldChestIcon, Text Count, Text RequiredTrophies, GameObject ClaimedCover, Button ClaimButton);
}
