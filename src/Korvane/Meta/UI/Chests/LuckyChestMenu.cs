using System.Globalization;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Cards;
using Korvane.Meta.Chests;

namespace Korvane.Meta.UI.Chests;

/// <summary>
/// The one chest-opening screen: the daily, win-battle and trophy-road chests all open here. The
/// caller hands over the chest and the claim that pays for it, recorded in the same saved step as
/// the pieces; the player taps the chest and
/// sees one tile per card with the pieces it got. The way back appears only once the chest is open,
/// or when an opening fails, so the screen never traps the player.
/// </summary>
public sealed class LuckyChestMenu : Component
{
    public const string ClosedPrompt = "TAP TO OPEN";
    public const string OpenedPrompt = "REWARDS";
    public const float TilePopDuration = 0.28f;
    public const float TilePopStagger = 0.14f;
    public const float TilePopDelay = 0.15f;

    private readonly Action hide;
    private readonly Action open;
    private Parts? parts;
    private bool opened;
    private bool initialized;
    private ChestRewardConfig? currentConfig;
    private ChestClaim? openedClaim;

    public LuckyChestMenu()
    {
        hide = Hide;
        open = Open;
    }

    /// <summary>Raised at the end of each opening with what the chest gave.</summary>
    public event Action<IReadOnlyList<ChestCardReward>>? Opened;

    /// <summary>Raised when a visible screen is hidden, and when an opening fails.</summary>
    public event Action? Closed;

    /// <summary>Scene reference: shown only once the chest is open.</summary>
    public Button? BackButtonReference { get; set; }

    /// <summary>Scene reference: the chest the player taps.</summary>
    public Button? ChestButtonReference { get; set; }

    /// <summary>Scene reference: the chest's picture, closed then open.</summary>
    public Image? ChestImage { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? PromptText { get; set; }

    /// <summary>Scene reference: the chest's name.</summary>
    public Text? TitleText { get; set; }

    /// <summary>Scene reference: one tile per card a chest gives.</summary>
    public MetaCardButtonView?[]? RewardCards { get; set; }

    /// <summary>Scene reference: the pieces under each tile; as many as the tiles.</summary>
    public Text?[]? RewardAmounts { get; set; }

    public bool IsVisible => GameObject.ActiveSelf;

    public bool IsOpened => GameObject.ActiveSelf && opened;

    public Button ChestButton => Wired.ChestButton;

    public RectTransform ChestTarget => Wired.ChestButton.GameObject.RequireComponent<RectTransform>();

    public Button BackButton => Wired.BackButton;

    public RectTransform BackTarget => Wired.BackButton.GameObject.RequireComponent<RectTransform>();

    /// <summary>The chest shown now, if any.</summary>
    public ChestRewardConfig? CurrentConfig => currentConfig;

    /// <summary>Checks the scene, wires both buttons and hides the screen; later calls do nothing.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        var wired = Validate();
        parts = wired;
        wired.BackButton.OnClick.AddListener(hide);
        wired.ChestButton.OnClick.AddListener(open);
        initialized = true;
        GameObject.SetActive(false);
    }

    /// <summary>True when <paramref name="rewardConfig"/> fills this screen's tiles and the player owns enough unlocked cards for it; a chest is offered only then.</summary>
    public bool CanOpen(ChestRewardConfig rewardConfig)
    {
        ArgumentNullException.ThrowIfNull(rewardConfig);
        return rewardConfig.DistinctCardRewards == Wired.RewardCards.Length && RequireChests().CanOpen(rewardConfig);
    }

    /// <summary>The lucky-chest service's own chest, claiming nothing.</summary>
    public void Show() => Show(RequireChests().DefaultConfig, null);

    /// <summary>
    /// Shows <paramref name="rewardConfig"/> closed; <paramref name="claim"/> (none for a chest
    /// granted outright) is recorded with the pieces when it opens, and replaces an earlier one.
    /// </summary>
    public void Show(ChestRewardConfig rewardConfig, ChestClaim? claim)
    {
        if (!initialized || parts is not { } wired)
        {
            throw new InvalidOperationException("LuckyChestMenu '" + Name + "' is not initialized.");
        }

        ArgumentNullException.ThrowIfNull(rewardConfig);
        rewardConfig.ValidateRewardConfiguration();
        if (WhyNotOpenable(wired, rewardConfig) is { } refusal)
        {
            throw new InvalidOperationException(refusal);
        }

        opened = false;
        currentConfig = rewardConfig;
        openedClaim = claim;
        GameObject.SetActive(true);
        wired.TitleText.Content = rewardConfig.DisplayName ?? string.Empty;
        ShowClosed(wired, rewardConfig);
        foreach (var tile in wired.RewardCards)
        {
            Tweens.Kill(tile.Transform);
            tile.GameObject.SetActive(false);
        }

        foreach (var amount in wired.RewardAmounts)
        {
            amount.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The chest button's click: opens the chest once. Everything that could refuse is checked
    /// before anything changes; when the opening still fails (a failed save, a claim already
    /// recorded elsewhere), nothing was granted or claimed, and the closed chest and the way back return.
    /// </summary>
    public void Open()
    {
        if (opened || parts is not { } wired || currentConfig is not { } config || !GameObject.ActiveSelf)
        {
            return;
        }

        var chests = RequireChests();
        if (WhyNotOpenable(wired, config) is { } refusal)
        {
            ShowFailed(wired, config, openedClaim, canRetry: true);
            throw new InvalidOperationException(refusal);
        }

        opened = true;
        wired.ChestButton.Interactable = false;
        Tweens.Kill(wired.ChestImage.Transform);
        wired.ChestImage.Transform.LocalScale = Vector3.One;
        wired.ChestImage.Sprite = GameContent.Current.Sprites.Get(config.OpenedSprite!);
        wired.ChestImage.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.4f, 7, 0.5f).SetUnscaled();
        wired.PromptText.Content = OpenedPrompt;

        // Taken before the opening, so that no path records it twice.
        var claim = openedClaim;
        openedClaim = null;
        IReadOnlyList<ChestCardReward> rewards;
        try
        {
            if (claim is null)
            {
                rewards = chests.Open(config);
            }
            else if (!chests.TryOpen(config, claim, out rewards))
            {
                // Claimed elsewhere since the chest was shown: there is nothing left to open.
                ShowFailed(wired, config, null, canRetry: false);
                return;
            }
        }
        catch
        {
            // The failed save kept nothing: the chest and its claim wait for another tap or the way back.
            ShowFailed(wired, config, claim, canRetry: true);
            throw;
        }

        if (rewards.Count != wired.RewardCards.Length)
        {
            wired.BackButton.GameObject.SetActive(true);
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Chest returned {0} rewards, but {1} scene reward slots are configured.", rewards.Count, wired.RewardCards.Length));
        }

        for (var i = 0; i < rewards.Count; i++)
        {
            var tile = wired.RewardCards[i];
            tile.GameObject.SetActive(true);
            tile.Bind(rewards[i].Card, MetaCardLocation.Reward, i, null);
            var amount = wired.RewardAmounts[i];
            amount.GameObject.SetActive(true);
            amount.Content = string.Format(CultureInfo.InvariantCulture, "+{0} PARTS", rewards[i].Pieces);
            Tweens.Kill(tile.Transform);
            tile.Transform.LocalScale = Vector3.Zero;
            tile.Transform.ScaleTo(1f, TilePopDuration).SetDelay((i * TilePopStagger) + TilePopDelay).SetEase(Ease.OutBack).SetUnscaled();
        }

        wired.BackButton.GameObject.SetActive(true);
        Opened?.Invoke(rewards);
    }

    /// <summary>Hides the screen; a chest not yet opened claims nothing and stays for later.</summary>
    public void Hide()
    {
        var wasVisible = GameObject.ActiveSelf;
        if (parts is { } wired)
        {
            Tweens.Kill(wired.ChestImage.Transform);
            foreach (var tile in wired.RewardCards)
            {
                Tweens.Kill(tile.Transform);
            }
        }

        Tweens.Kill(GameObject);
        openedClaim = null;
        GameObject.SetActive(false);
        if (wasVisible)
        {
            Closed?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (parts is { } wired)
        {
            if (!wired.BackButton.IsDestroyed)
            {
                wired.BackButton.OnClick.RemoveListener(hide);
            }

            if (!wired.ChestButton.IsDestroyed)
            {
                wired.ChestButton.OnClick.RemoveListener(open);
            }
        }

        parts = null;
    }

    private static LuckyChestService RequireChests() =>
        G.Chests ?? throw new InvalidOperationException("LuckyChestMenu requires an active lucky-chest service.");

    /// <summary>Why the chest cannot open here, or null: it must fill the screen's tiles exactly and the player must own enough cards for it.</summary>
    private string? WhyNotOpenable(Parts wired, ChestRewardConfig config)
    {
        if (config.DistinctCardRewards != wired.RewardCards.Length)
        {
            return string.Format(CultureInfo.InvariantCulture, "Chest '{0}' gives {1} cards, but {2} scene reward slots are configured in '{3}'.", config.Name, config.DistinctCardRewards, wired.RewardCards.Length, Name);
        }

        return RequireChests().CanOpen(config)
            ? null
            : string.Format(CultureInfo.InvariantCulture, "Chest requires at least {0} unlocked card types.", config.DistinctCardRewards);
    }

    /// <summary>Back to the closed chest with the way back shown; a chest whose claim is gone stays shut for good.</summary>
    private void ShowFailed(Parts wired, ChestRewardConfig config, ChestClaim? claim, bool canRetry)
    {
        opened = false;
        openedClaim = canRetry ? claim : null;
        if (!canRetry)
        {
            // Nothing left to open here: a later tap finds no chest.
            currentConfig = null;
        }

        ShowClosed(wired, config);
        wired.ChestButton.Interactable = canRetry;
        wired.BackButton.GameObject.SetActive(true);
        Closed?.Invoke();
    }

    private void ShowClosed(Parts wired, ChestRewardConfig config)
    {
        wired.BackButton.GameObject.SetActive(false);
        wired.ChestImage.Sprite = GameContent.Current.Sprites.Get(config.ClosedSprite!);
        wired.ChestButton.Interactable = true;
        wired.PromptText.Content = ClosedPrompt;
        var chest = wired.ChestImage.Transform;
        Tweens.Kill(chest);
        chest.LocalScale = Vector3.One;
        chest.PunchScale(new Vector3(0.08f, 0.08f, 0.08f), 0.9f, 3, 0.4f).SetLoops(-1).SetUnscaled();
    }

    private Parts Wired => parts ?? throw new InvalidOperationException("LuckyChestMenu '" + Name + "' is not initialized.");

    private Parts Validate()
    {
        if (BackButtonReference is not { } back
            || ChestButtonReference is not { } chest
            || ChestImage is not { } image
            || PromptText is not { } prompt
            || TitleText is not { } title
            || RewardCards is not { Length: > 0 } cards
            || RewardAmounts is not { } amounts
            || amounts.Length != cards.Length)
        {
            throw new InvalidOperationException("LuckyChestMenu '" + Name + "' requires all scene references.");
        }

        var tiles = new MetaCardButtonView[cards.Length];
        var texts = new Text[amounts.Length];
        for (var i = 0; i < cards.Length; i++)
        {
            tiles[i] = cards[i] ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Chest reward slot {0} is not fully assigned in '{1}'.", i, Name));
            texts[i] = amounts[i] ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Chest reward slot {0} is not fully assigned in '{1}'.", i, Name));
        }

        return new Parts(back, chest, image, prompt, title, tiles, texts);
    }

    private sealed record Parts(Button BackButton, Button ChestButton, Image ChestImage, Text PromptText, Text TitleText, MetaCardButtonView[] RewardCards, Text[] RewardAmounts);
}
