using System.Globalization;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Battle.UI;

/// <summary>
/// One skill of the HUD side: its icon, the cooldown as a shrinking fill with a whole-second
/// countdown and, when casting spends energy, the cost once the cooldown is over; while the side
/// cannot pay it the icon is dimmed and the badge red, as a card's. Dragging from it aims the
/// skill on the field and the release casts it.
/// </summary>
public sealed class SkillButtonView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Wiring? wiring;
    private ArtillerySkillConfig? skill;
    private BattleSide side;
    private bool acceptsCommands;
    private bool dragging;

    public Button? Button { get; set; }

    public Image? Icon { get; set; }

    public Image? CooldownProgress { get; set; }

    public Text? CooldownTimer { get; set; }

    /// <summary>Its parent object is the energy badge.</summary>
    public Text? EnergyText { get; set; }

    /// <summary>Scene reference: where the skills' icons are looked up.</summary>
    public SpriteCatalog? Sprites { get; set; }

    public ArtillerySkillConfig? Skill => skill;

    public bool IsDragging => dragging;

    public RectTransform RectTransform => GameObject.RequireComponent<RectTransform>();

    public void Configure(ArtillerySkillConfig skillConfig, BattleSide playerSide, BattleContext battle, ArtilleryTargetingView targetingView, bool canAcceptCommands)
    {
        if (Button is not { } button || Icon is not { } icon || CooldownProgress is not { } fill || CooldownTimer is not { } timer
            || EnergyText is not { } energy || energy.Transform.Parent is not { } badge || badge.GameObject.GetComponent<Image>() is not { } badgeImage
            || Sprites is not { } sprites)
        {
            throw new InvalidOperationException("SkillButtonView '" + Name + "' requires all UI references.");
        }

        ArgumentNullException.ThrowIfNull(skillConfig);
        ArgumentNullException.ThrowIfNull(battle);
        ArgumentNullException.ThrowIfNull(targetingView);
        var shipped = wiring?.Shipped ?? new BadgeColors(badgeImage.Color, energy.Color);
        wiring = new Wiring(battle, battle.Skills, targetingView, button, icon, fill, timer, energy, badge.GameObject, badgeImage, shipped);
        skill = skillConfig;
        side = playerSide;
        acceptsCommands = canAcceptCommands;
        dragging = false;
        icon.Sprite = sprites.Get(skillConfig.Icon ?? throw new InvalidOperationException("Skill '" + skillConfig.Id + "' has no icon."));
        Refresh();
    }

    public void SetCommandsEnabled(bool enabled)
    {
        if (skill is null)
        {
            throw new InvalidOperationException("SkillButtonView '" + Name + "' must be configured before changing command state.");
        }

        dragging = false;
        acceptsCommands = enabled;
        Refresh();
    }

    /// <summary>Ends this button's drag mark; the panel cancels the circle.</summary>
    public void EndDrag() => dragging = false;

    public void Refresh()
    {
        if (wiring is not { } wired || skill is not { } shown)
        {
            return;
        }

        var remaining = wired.Skills.GetCooldownRemaining(side, shown);
        wired.CooldownProgress.FillAmount = remaining / shown.Cooldown;
        wired.CooldownTimer.Content = ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
        wired.CooldownTimer.GameObject.SetActive(remaining > 0f);
        wired.EnergyText.Content = shown.EnergyCost.ToString(CultureInfo.InvariantCulture);
        wired.EnergyBadge.SetActive(remaining <= 0f && wired.Skills.UsesEnergy);
        var canCommand = CanCommand(wired);
        wired.Button.Interactable = canCommand && wired.Skills.CanCast(side, shown);

        // Only a button that takes commands looks unaffordable, as a card slot.
        var cannotPay = canCommand && wired.Skills.UsesEnergy && !wired.Battle.Energy.CanSpend(side, shown.EnergyCost);
        wired.Icon.Color = cannotPay ? CardSlotView.UnaffordableTint : Color.White;
        wired.BadgeImage.Color = cannotPay ? CardSlotView.UnaffordableBadgeColor : wired.Shipped.Badge;
        wired.EnergyText.Color = cannotPay ? CardSlotView.UnaffordableCostColor : wired.Shipped.Cost;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (wiring is not { } wired || skill is not { } aimed || !wired.Button.IsInteractable() || !CanCommand(wired))
        {
            return;
        }

        dragging = true;
        wired.Targeting.Begin(side, aimed, eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (dragging && wiring is { } wired)
        {
            wired.Targeting.Move(eventData.Position);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging || wiring is not { } wired)
        {
            return;
        }

        dragging = false;

        // A release in the frame the battle ended, or after the gate closed, aims nothing and spends nothing.
        if (CanCommand(wired))
        {
            wired.Targeting.Complete(eventData.Position);
        }
        else
        {
            wired.Targeting.Cancel();
        }

        Refresh();
    }

    private bool CanCommand(Wiring wired) => acceptsCommands && wired.Battle.MatchState == BattleMatchState.Running;

    private sealed record Wiring(
        BattleContext Battle,
        BattleSkillSystem Skills,
        ArtilleryTargetingView Targeting,
        Button Button,
        Image Icon,
        Image CooldownProgress,
        Text CooldownTimer,
        Text EnergyText,
        GameObject EnergyBadge,
        Image BadgeImage,
        BadgeColors Shipped);

    /// <summary>The badge's colours as built, put back once the side can pay.</summary>
    private readonly record struct BadgeColors(Color Badge, Color Cost);
}
