using System.Globalization;
using Korvane.Battle.Deck;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Battle.UI;

/// <summary>
/// One slot of the hand: the unit's preview, the squad size and the energy cost, and a charge bar
/// that fills as energy approaches the cost. A tap asks the hand view to play the card; while the
/// pointer holds a slot that takes taps, its button shows the press.
/// </summary>
public sealed class CardSlotView : Component, IPointerClickHandler
{
    /// <summary>The preview's tint while the card cannot be paid yet.</summary>
    public static readonly Color UnaffordableTint = Color.FromFloats(0.45f, 0.45f, 0.45f);

    /// <summary>The cost badge's ring while the card cannot be paid yet.</summary>
    public static readonly Color UnaffordableBadgeColor = new(226, 68, 58);

    /// <summary>The cost's number while the card cannot be paid yet.</summary>
    public static readonly Color UnaffordableCostColor = new(255, 196, 188);

    private Action<UnitDeploymentCardConfig>? playRequested;
    private bool acceptsCommands;
    private Parts? parts;

    /// <summary>Scene reference: the charge bar, a filled image.</summary>
    public Image? SpawnProgressImage { get; set; }

    /// <summary>Scene reference: shows the unit's preview.</summary>
    public Image? UnitPreviewImage { get; set; }

    /// <summary>Scene reference: "x3" for a squad of three.</summary>
    public Text? UnitsCountText { get; set; }

    /// <summary>Scene reference: the card's energy cost; its parent's image is the cost badge.</summary>
    public Text? EnergyText { get; set; }

    /// <summary>Scene reference: the slot's face, pressed while held; interactable while the slot takes taps.</summary>
    public Button? Button { get; set; }

    /// <summary>Scene reference: the battle content's sprites, which hold the card previews.</summary>
    public SpriteCatalog? Sprites { get; set; }

    /// <summary>The card shown, or none.</summary>
    public UnitDeploymentCardConfig? Card { get; set; }

    public RectTransform RectTransform => GameObject.RequireComponent<RectTransform>();

    private Parts Wired => parts ?? throw new InvalidOperationException("CardSlotView '" + Name + "' has not woken.");

    public void Configure(UnitDeploymentCardConfig card, bool canAcceptCommands, Action<UnitDeploymentCardConfig> onPlayRequested)
    {
        ArgumentNullException.ThrowIfNull(card);
        Card = card;
        if (string.IsNullOrEmpty(card.Preview))
        {
            throw new InvalidOperationException("UnitDeploymentCardConfig '" + card.Name + "' requires a unit preview.");
        }

        ArgumentNullException.ThrowIfNull(onPlayRequested);
        playRequested = onPlayRequested;

        var wired = Wired;
        AcceptCommands(wired, canAcceptCommands);
        var preview = wired.UnitPreviewImage;
        var sprites = Sprites ?? throw new InvalidOperationException("CardSlotView '" + Name + "' requires the battle's sprites.");
        preview.Sprite = sprites.Get(card.Preview);
        preview.Enabled = true;
        wired.SpawnProgressImage.Enabled = true;
        wired.UnitsCountText.Content = string.Format(CultureInfo.InvariantCulture, "x{0}", card.UnitCount);
        wired.UnitsCountText.GameObject.SetActive(true);
        wired.EnergyText.Content = string.Format(CultureInfo.InvariantCulture, "{0}", card.EnergyCost);
    }

    public void SetCommandsEnabled(bool enabled)
    {
        if (Card is null)
        {
            throw new InvalidOperationException("CardSlotView '" + Name + "' must be configured before changing command state.");
        }

        AcceptCommands(Wired, enabled);
    }

    /// <summary>Charge fill, preview tint and cost badge for the side's energy now.</summary>
    public void Refresh(float currentEnergy)
    {
        if (Card is not { } card)
        {
            return;
        }

        var cost = card.EnergyCost;
        var wired = Wired;
        wired.SpawnProgressImage.FillAmount = Math.Clamp(currentEnergy / cost, 0f, 1f);

        // A slot that cannot be tapped never looks unaffordable: the bot's hand and a closed tutorial gate stay bright.
        var affordable = currentEnergy >= cost || !acceptsCommands;
        wired.UnitPreviewImage.Color = affordable ? Color.White : UnaffordableTint;
        ShowCostBadge(wired, affordable);
    }

    public void Clear()
    {
        Card = null;
        playRequested = null;
        var wired = Wired;
        AcceptCommands(wired, false);
        wired.SpawnProgressImage.FillAmount = 0f;
        wired.SpawnProgressImage.Enabled = false;
        wired.UnitPreviewImage.Sprite = null;
        wired.UnitPreviewImage.Color = Color.White;
        wired.UnitPreviewImage.Enabled = false;
        wired.UnitsCountText.Content = string.Empty;
        wired.UnitsCountText.GameObject.SetActive(false);
        wired.EnergyText.Content = string.Empty;
        ShowCostBadge(wired, affordable: true);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (acceptsCommands && Card is { } card && playRequested is { } callback)
        {
            callback(card);
        }
    }

    protected override void Awake()
    {
        if (SpawnProgressImage is not { } progress || UnitPreviewImage is not { } preview || UnitsCountText is not { } count
            || EnergyText is not { } energy || energy.Transform.Parent?.GameObject.GetComponent<Image>() is not { } badge || Button is not { } button)
        {
            throw new InvalidOperationException("CardSlotView '" + Name + "' requires all UI references.");
        }

        parts = new Parts(progress, preview, count, energy, badge, button, new BadgeColors(badge.Color, energy.Color));
        Clear();
    }

    /// <summary>The red badge says why a tap would be refused before the player taps.</summary>
    private static void ShowCostBadge(Parts wired, bool affordable)
    {
        wired.CostBadge.Color = affordable ? wired.Shipped.Badge : UnaffordableBadgeColor;
        wired.EnergyText.Color = affordable ? wired.Shipped.Cost : UnaffordableCostColor;
    }

    private void AcceptCommands(Parts wired, bool enabled)
    {
        acceptsCommands = enabled;
        wired.Button.Interactable = enabled;
    }

    /// <summary>The slot's references, checked when it wakes, and the badge's colours as built.</summary>
    private sealed record Parts(Image SpawnProgressImage, Image UnitPreviewImage, Text UnitsCountText, Text EnergyText, Image CostBadge, Button Button, BadgeColors Shipped);

    private readonly record struct BadgeColors(Color Badge, Color Cost);
}
