using System.Globalization;
using Korvane.Battle.Modes;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Cards;

namespace Korvane.Meta.UI;

/// <summary>
/// The focused card of the card collection: picture, name, description, level or unlock
/// requirement, piece bar, stat rows, energy cost, resistances, an action button whose label and
/// action the screen decides, and the upgrade button. It changes no saved data: both buttons only
/// call back.
/// </summary>
public sealed class CardDetailsPanelView : Component
{
    public const int MinimumStatHolders = 6;

    private readonly Action actionClicked;
    private readonly Action upgradeClicked;
    private Parts? parts;
    private Action? action;
    private Action? upgradeAction;

    public CardDetailsPanelView()
    {
        actionClicked = HandleActionClick;
        upgradeClicked = HandleUpgradeClick;
    }

    /// <summary>Scene reference.</summary>
    public Image? PreviewImage { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? TitleText { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? DescriptionText { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? LevelText { get; set; }

    /// <summary>Scene reference: the card's piece bar.</summary>
    public MetaCardProgressBar? ProgressBar { get; set; }

    /// <summary>Scene references: the stat rows, top down; at least <see cref="MinimumStatHolders"/>.</summary>
    public IReadOnlyList<StatHolderView?>? StatHolders { get; set; }

    public Sprite? HealthStatIcon { get; set; }

    public Sprite? DamageStatIcon { get; set; }

    public Sprite? RangeStatIcon { get; set; }

    public Sprite? SpeedStatIcon { get; set; }

    /// <summary>Optional: a squad row may go without an icon.</summary>
    public Sprite? SquadStatIcon { get; set; }

    /// <summary>Scene reference: the energy cost; its parent holds the whole energy badge.</summary>
    public Text? EnergyValue { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? ResistanceText { get; set; }

    /// <summary>Scene reference.</summary>
    public Button? ActionButton { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? ActionButtonText { get; set; }

    /// <summary>Scene reference: the upgrade button.</summary>
    public BuyButton? BuyButton { get; set; }

    /// <summary>The action button's rectangle, for tutorial pointers.</summary>
    public RectTransform ActionTarget => Wired.ActionButton.GameObject.RequireComponent<RectTransform>();

    public Button UpgradeButton => Wired.UpgradeButton;

    /// <summary>The upgrade button's rectangle, for tutorial pointers.</summary>
    public RectTransform UpgradeTarget => Wired.UpgradeButton.GameObject.RequireComponent<RectTransform>();

    private Parts Wired => parts ?? throw new InvalidOperationException("CardDetailsPanelView '" + Name + "' has not woken.");

    /// <summary>
    /// Shows <paramref name="card"/> with its <paramref name="stats"/>; a blank
    /// <paramref name="actionLabel"/> hides the action button, and without
    /// <paramref name="onAction"/> it cannot be pressed. The upgrade button shows only for an
    /// unlocked card below its maximum level.
    /// </summary>
    public void Show(MetaCardView card, IReadOnlyList<MetaCardStat> stats, string? actionLabel, Action? onAction, Action? onUpgrade)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(stats);
        GameObject.SetActive(true);
        var wired = Wired;
        wired.PreviewImage.Sprite = string.IsNullOrEmpty(card.Preview) ? null : GameContent.Current.Sprites.Get(card.Preview);
        wired.TitleText.Content = card.DisplayName;
        wired.DescriptionText.Content = card.Settings.Description ?? string.Empty;
        wired.LevelText.Content = card.Unlocked
            ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", card.Level)
            : card.UnlockRequirement;
        wired.ProgressBar.Bind(card);
        BindStats(stats);

        wired.EnergyValue.Content = card.EnergyCost.ToString(CultureInfo.InvariantCulture);
        var modes = G.BattleModes
            ?? throw new InvalidOperationException("CardDetailsPanelView '" + Name + "' requires an active battle mode service.");
        var classic = modes.Mode == BattleGameMode.Classic;
        ShowEnergyBadge(wired, classic);

        // Nothing costs energy in auto-spawn battles; what a unit card brings there is how often its squad comes.
        if (!classic && card.Kind == MetaCardKind.Unit)
        {
            wired.DescriptionText.Content += string.Format(
                CultureInfo.InvariantCulture, "\n\nSquad spawns every {0:0.#}s after recruitment.", modes.AutoSpawnRules.GetSpawnInterval(card.Id));
        }

        var hasResistances = !string.IsNullOrWhiteSpace(card.ResistanceText);
        wired.ResistanceText.Content = card.ResistanceText;
        wired.ResistanceText.GameObject.SetActive(hasResistances);

        SetAction(actionLabel, onAction is not null, onAction);
        upgradeAction = onUpgrade;

        var upgradable = card.Unlocked && !card.IsMaximumLevel;
        wired.BuyButton.GameObject.SetActive(upgradable);
        if (upgradable)
        {
            wired.BuyButton.SetCost(card.UpgradeCost);
            wired.BuyButton.SetAvailable(card.Pieces >= card.PiecesToUpgrade && card.HasEnoughCoins, card.HasEnoughCoins);

            // Resistances show only where there is no upgrade price: on locked and fully upgraded cards.
            wired.ResistanceText.GameObject.SetActive(false);
        }
    }

    /// <summary>Replaces the action button's label, state and callback; a blank label hides it.</summary>
    public void SetAction(string? label, bool interactable, Action? onAction)
    {
        var wired = Wired;
        action = onAction;
        wired.ActionButton.GameObject.SetActive(!string.IsNullOrWhiteSpace(label));
        wired.ActionButton.Interactable = interactable;
        wired.ActionButtonText.Content = label ?? string.Empty;
    }

    public void Hide()
    {
        action = null;
        upgradeAction = null;
        GameObject.SetActive(false);
    }

    /// <summary>Row i goes to holder i with its type's icon; the holders past the last row are cleared.</summary>
    public void BindStats(IReadOnlyList<MetaCardStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var holders = Wired.StatHolders;
        if (stats.Count > holders.Count)
        {
            throw new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "{0} '{1}' has {2} stat holders, ", nameof(CardDetailsPanelView), Name, holders.Count)
                + string.Format(CultureInfo.InvariantCulture, "but received {0} stats.", stats.Count));
        }

        for (var i = 0; i < holders.Count; i++)
        {
            if (i < stats.Count)
            {
                holders[i].Bind(stats[i], ResolveIcon(stats[i].Type));
            }
            else
            {
                holders[i].Clear();
            }
        }
    }

    /// <summary>The icon of a stat row; only the squad icon may be missing.</summary>
    public Sprite? ResolveIcon(MetaCardStatType type)
    {
        var wired = Wired;
        return type switch
        {
            MetaCardStatType.Health or MetaCardStatType.Healing => wired.HealthStatIcon,
            MetaCardStatType.Damage or MetaCardStatType.DamageType => wired.DamageStatIcon,
            MetaCardStatType.AttackRange or MetaCardStatType.Radius => wired.RangeStatIcon,
            MetaCardStatType.MovementSpeed or MetaCardStatType.Cooldown or MetaCardStatType.Duration => wired.SpeedStatIcon,
            MetaCardStatType.UnitsPerWave => SquadStatIcon,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown card stat type."),
        };
    }

    protected override void Awake()
    {
        if (PreviewImage is not { } preview || TitleText is not { } title || DescriptionText is not { } description
            || LevelText is not { } level || ProgressBar is not { } progressBar || EnergyValue is not { } energy
            || ResistanceText is not { } resistance || ActionButton is not { } actionButton || ActionButtonText is not { } actionText
            || BuyButton is not { } buyButton || buyButton.Button is not { } upgradeButton
            || HealthStatIcon is not { } healthIcon || DamageStatIcon is not { } damageIcon
            || RangeStatIcon is not { } rangeIcon || SpeedStatIcon is not { } speedIcon
            || StatHolders is not { Count: >= MinimumStatHolders } holderList)
        {
            throw new InvalidOperationException("CardDetailsPanelView '" + Name + "' requires all UI references and at least six stat holders.");
        }

        var holders = new StatHolderView[holderList.Count];
        for (var i = 0; i < holders.Length; i++)
        {
            holders[i] = holderList[i] ?? throw new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "Stat holder {0} is not assigned in '{1}'.", i, Name));
        }

        parts = new Parts(preview, title, description, level, progressBar, holders, healthIcon, damageIcon, rangeIcon, speedIcon,
            energy, resistance, actionButton, actionText, buyButton, upgradeButton);
        actionButton.OnClick.AddListener(actionClicked);
        upgradeButton.OnClick.AddListener(upgradeClicked);
    }

    protected override void OnDestroy()
    {
        if (parts is not { } wired)
        {
            return;
        }

        if (!wired.ActionButton.IsDestroyed)
        {
            wired.ActionButton.OnClick.RemoveListener(actionClicked);
        }

        if (!wired.UpgradeButton.IsDestroyed)
        {
            wired.UpgradeButton.OnClick.RemoveListener(upgradeClicked);
        }
    }

    private static void ShowEnergyBadge(Parts wired, bool shown)
    {
        var badge = wired.EnergyValue.Transform.Parent?.GameObject ?? wired.EnergyValue.GameObject;
        badge.SetActive(shown);
    }

    private void HandleActionClick() => action?.Invoke();

    private void HandleUpgradeClick() => upgradeAction?.Invoke();

    /// <summary>The panel's references, checked when it wakes.</summary>
    private sealed record Parts(
        Image PreviewImage,
        Text TitleText,
        Text DescriptionText,
        Text LevelText,
        MetaCardProgressBar ProgressBar,
        IReadOnlyList<StatHolderView> StatHolders,
        Sprite HealthStatIcon,
        Sprite DamageStatIcon,
        Sprite RangeStatIcon,
        Sprite SpeedStatIcon,
        Text EnergyValue,
        Text ResistanceText,
        Button ActionButton,
        Text ActionButtonText,
        BuyButton BuyButton,
        Button UpgradeButton);
}
