using System.Globalization;
using System.Numerics;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.Tweening;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Cards;

namespace Korvane.Meta.UI;

/// <summary>
/// A card tile: a deck slot, a grid tile, or a reward of the new-cards popup or a chest. It shows
/// the card and calls back when pressed; while it waits as a replacement target it shakes.
/// </summary>
public sealed class MetaCardButtonView : Component
{
    public const string EmptyTitle = "Empty";
    public const float EmptyAlpha = 0.55f;
    public const float ShakeAngle = 3f;
    public const float ShakeHalfPeriod = 0.08f;

    /// <summary>A skill's cost in auto-spawn battles: its cooldown only.</summary>
    public const string SkillCooldownLabel = "CD";

    private readonly Action clicked;
    private Parts? parts;
    private Action<MetaCardButtonView>? clickAction;
    private Tween? replacementTween;
    private Vector3 initialRotation;

    public MetaCardButtonView()
    {
        clicked = HandleClick;
    }

    /// <summary>Scene reference: the whole tile's button.</summary>
    public Button? Button { get; set; }

    /// <summary>Optional scene reference: the card's name.</summary>
    public Text? TitleText { get; set; }

    /// <summary>Scene reference: the card's preview.</summary>
    public Image? CardImage { get; set; }

    /// <summary>Scene reference: energy cost, or the production interval in auto-spawn battles.</summary>
    public Text? CostText { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? LevelText { get; set; }

    /// <summary>Scene reference: how a locked card unlocks.</summary>
    public Text? UnlockText { get; set; }

    /// <summary>Scene reference: the piece bar.</summary>
    public MetaCardProgressBar? ProgressBar { get; set; }

    /// <summary>Scene reference: the strip holding cost, level and pieces.</summary>
    public GameObject? BottomHolder { get; set; }

    /// <summary>Scene reference: shown beside the cost in classic battles only.</summary>
    public GameObject? CoinIcon { get; set; }

    /// <summary>Scene reference: marks the focused card and the replacement targets.</summary>
    public GameObject? Outline { get; set; }

    /// <summary>Scene reference: covers a locked card.</summary>
    public GameObject? LockCover { get; set; }

    /// <summary>Scene reference: dims an empty slot and switches its input.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Scene reference: the picture of an empty deck slot.</summary>
    public Sprite? EmptySprite { get; set; }

    public MetaCardView? Card { get; private set; }

    public MetaCardLocation Location { get; private set; }

    public int SlotIndex { get; private set; }

    /// <summary>The tile's button, once it has woken.</summary>
    public Button ClickButton => Wired.Button;

    /// <summary>The tile's own rectangle, for tutorial pointers.</summary>
    public RectTransform Target => GameObject.RequireComponent<RectTransform>();

    /// <summary>Whether the replacement shake is running.</summary>
    public bool IsShaking => replacementTween is { IsActive: true };

    private Parts Wired => parts ?? throw new InvalidOperationException("MetaCardButtonView '" + Name + "' has not woken.");

    public void Bind(MetaCardView card, MetaCardLocation location, int slotIndex, Action<MetaCardButtonView>? onClick)
    {
        ArgumentNullException.ThrowIfNull(card);
        var wired = Wired;
        Card = card;
        clickAction = onClick;
        Location = location;
        SlotIndex = slotIndex;

        if (wired.TitleText is { } title)
        {
            title.Content = card.DisplayName;
        }

        wired.CardImage.Sprite = string.IsNullOrEmpty(card.Preview) ? null : GameContent.Current.Sprites.Get(card.Preview);
        wired.CardImage.Color = Color.White;

        var modes = RequireModes();
        var classic = modes.Mode == BattleGameMode.Classic;
        wired.CostText.Content = CostLabel(card, modes);

        wired.LevelText.GameObject.SetActive(card.Unlocked);
        wired.LevelText.Content = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", card.Level);
        wired.UnlockText.GameObject.SetActive(!card.Unlocked);
        wired.UnlockText.Content = card.Unlocked ? string.Empty : card.UnlockRequirement;
        wired.ProgressBar.Bind(card);

        wired.BottomHolder.SetActive(true);
        wired.CoinIcon.SetActive(classic);
        wired.LockCover.SetActive(!card.Unlocked);
        wired.Outline.SetActive(false);
        wired.Button.Interactable = true;
        wired.CanvasGroup.Alpha = 1f;
        wired.CanvasGroup.Interactable = true;
        wired.CanvasGroup.BlocksRaycasts = true;
        StopShake();
    }

    /// <summary>An empty deck slot: dimmed and not pressable.</summary>
    public void BindEmpty(int slotIndex, Action<MetaCardButtonView>? onClick)
    {
        var wired = Wired;
        Card = null;
        clickAction = onClick;
        Location = MetaCardLocation.Selected;
        SlotIndex = slotIndex;

        if (wired.TitleText is { } title)
        {
            title.Content = EmptyTitle;
        }

        wired.CardImage.Sprite = wired.EmptySprite;
        wired.CardImage.Color = Color.White;
        wired.CostText.Content = string.Empty;
        wired.LevelText.GameObject.SetActive(false);
        wired.UnlockText.GameObject.SetActive(false);
        wired.ProgressBar.Bind(null);
        wired.BottomHolder.SetActive(false);
        wired.CoinIcon.SetActive(false);
        wired.LockCover.SetActive(false);
        wired.Outline.SetActive(false);
        wired.Button.Interactable = false;
        wired.CanvasGroup.Alpha = EmptyAlpha;
        StopShake();
    }

    /// <summary>A tile with a card outlines itself and shakes until told otherwise.</summary>
    public void SetReplacementTarget(bool active)
    {
        var wired = Wired;
        if (!active || Card is null)
        {
            wired.Outline.SetActive(false);
            StopShake();
            return;
        }

        wired.Outline.SetActive(true);
        if (IsShaking)
        {
            return;
        }

        replacementTween = Transform.RotateTo(new Vector3(0f, 0f, ShakeAngle), ShakeHalfPeriod)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUnscaled();
    }

    /// <summary>The focus outline; a shaking tile keeps its replacement outline.</summary>
    public void SetFocused(bool focused)
    {
        if (IsShaking)
        {
            return;
        }

        Wired.Outline.SetActive(focused && Card is not null);
    }

    protected override void Awake()
    {
        if (Button is not { } button || CardImage is not { } image || CostText is not { } cost || LevelText is not { } level
            || UnlockText is not { } unlock || ProgressBar is not { } progress || BottomHolder is not { } bottom
            || CoinIcon is not { } coin || Outline is not { } outline || LockCover is not { } lockCover
            || CanvasGroup is not { } group || EmptySprite is not { } empty)
        {
            throw new InvalidOperationException("MetaCardButtonView '" + Name + "' requires all its template references.");
        }

        parts = new Parts(button, TitleText, image, cost, level, unlock, progress, bottom, coin, outline, lockCover, group, empty);
        initialRotation = Transform.LocalEulerAngles;
        button.OnClick.AddListener(clicked);
    }

    protected override void OnDestroy()
    {
        if (parts is { Button: { IsDestroyed: false } button })
        {
            button.OnClick.RemoveListener(clicked);
        }

        StopShake();
    }

    /// <summary>A production interval as the card screens write it: at most one decimal, then "s" (4.5s, 4s).</summary>
    public static string FormatSpawnInterval(float seconds) => string.Format(CultureInfo.InvariantCulture, "{0:0.#}s", seconds);

    /// <summary>
    /// The energy cost in classic battles; in auto-spawn ones, where nothing costs energy, a unit's
    /// production interval and "CD" for a skill, which only waits for its cooldown.
    /// </summary>
    private static string CostLabel(MetaCardView card, BattleModeService modes)
    {
        if (modes.Mode == BattleGameMode.Classic)
        {
            return card.EnergyCost.ToString(CultureInfo.InvariantCulture);
        }

        return card.Kind == MetaCardKind.Skill ? SkillCooldownLabel : FormatSpawnInterval(modes.AutoSpawnRules.GetSpawnInterval(card.Id));
    }

    private BattleModeService RequireModes() =>
        G.BattleModes ?? throw new InvalidOperationException("MetaCardButtonView '" + Name + "' requires an active battle mode service.");

    private void StopShake()
    {
        if (replacementTween is not { } shake)
        {
            return;
        }

        replacementTween = null;
        shake.Kill();
        Transform.LocalEulerAngles = initialRotation;
    }

    private void HandleClick() => clickAction?.Invoke(this);

    /// <summary>The tile's references, checked when it wakes.</summary>
    private sealed record Parts(
        Button Button,
        Text? TitleText,
        Image CardImage,
        Text CostText,
        Text LevelText,
        Text UnlockText,
        MetaCardProgressBar ProgressBar,
        GameObject BottomHolder,
        GameObject CoinIcon,
        GameObject Outline,
        GameObject LockCover,
        CanvasGroup CanvasGroup,
        Sprite EmptySprite);
}
