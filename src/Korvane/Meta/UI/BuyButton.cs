using Korvane.Audio;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Utils;

namespace Korvane.Meta.UI;

/// <summary>
/// A price button: its cost, whether it can be pressed, and whether the price can be paid. Every
/// part is optional, so one component serves plain and priced buttons alike.
/// </summary>
public sealed class BuyButton : Component
{
    private static readonly Color AffordableColor = Color.FromFloats(1f, 1f, 1f, 1f);
    private static readonly Color UnaffordableColor = Color.FromFloats(1f, 0f, 0f, 1f);

    private readonly Action playClickSound;

    public BuyButton()
    {
        playClickSound = PlayClickSound;
    }

    /// <summary>Scene reference.</summary>
    public Button? Button { get; set; }

    /// <summary>Scene reference, optional.</summary>
    public Text? CostText { get; set; }

    /// <summary>The button's picture while it can be pressed.</summary>
    public Sprite? ActiveSprite { get; set; }

    public Sprite? InactiveSprite { get; set; }

    /// <summary>Played by the listener <see cref="Setup(Action)"/> adds.</summary>
    public SoundId ClickSound { get; set; } = SoundId.CameraFlash;

    /// <summary>Scene reference, optional: offered when the price cannot be paid.</summary>
    public Button? AdButton { get; set; }

    /// <summary>Offer the ad button when the price cannot be paid; set by <see cref="Setup(int, Action, Action?)"/>.</summary>
    public bool ShowAdButtonIfNoMoney { get; set; }

    public void SetCost(int cost) => SetText(CompactNumberFormatter.Format(cost));

    public void SetText(string text)
    {
        if (CostText is { } costText)
        {
            costText.Content = text;
        }
    }

    /// <summary>
    /// <paramref name="available"/>: the button can be pressed; <paramref name="costAvailable"/>:
    /// the price can be paid (white, else red). The ad button is offered only for a pressable
    /// button whose price cannot be paid.
    /// </summary>
    public void SetAvailable(bool available, bool costAvailable)
    {
        ShowAvailability(available, costAvailable);
        ShowAdButton(available && !costAvailable && ShowAdButtonIfNoMoney);
    }

    public void SetAvailable(bool available)
    {
        ShowAvailability(available, available);
        ShowAdButton(!available && ShowAdButtonIfNoMoney);
    }

    /// <summary>Makes <paramref name="action"/> the button's only action, with the click sound; no ad offer.</summary>
    public void Setup(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var button = RequireButton();
        ShowAdButtonIfNoMoney = false;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
        button.OnClick.AddListener(playClickSound);
    }

    /// <summary>
    /// As <see cref="Setup(Action)"/> with a price. Passing <paramref name="adAction"/> turns the
    /// ad offer on; what the ad button itself does is not decided yet, so nothing is attached to it.
    /// </summary>
    public void Setup(int cost, Action action, Action? adAction)
    {
        ArgumentNullException.ThrowIfNull(action);
        var button = RequireButton();
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
        button.OnClick.AddListener(playClickSound);
        SetCost(cost);
        if (AdButton is { } adButton)
        {
            adButton.OnClick.RemoveAllListeners();
            if (adAction is not null)
            {
                adButton.GameObject.SetActive(false);
            }
        }

        ShowAdButtonIfNoMoney = adAction is not null;
    }

    private void ShowAvailability(bool available, bool costAvailable)
    {
        if (Button is { } button)
        {
            button.Interactable = available;
            if (button.Image is { } image)
            {
                image.Sprite = available ? ActiveSprite : InactiveSprite;
            }
        }

        if (CostText is { } costText)
        {
            costText.Color = costAvailable ? AffordableColor : UnaffordableColor;
        }
    }

    private void ShowAdButton(bool shown) => AdButton?.GameObject.SetActive(shown);

    private Button RequireButton() => Button ?? throw new InvalidOperationException("BuyButton '" + Name + "' requires a button.");

    private void PlayClickSound() => SoundManager.PlaySound(ClickSound, force: true);
}
