using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Resources;
using Korvane.Utils;

namespace Korvane.Meta.UI;

/// <summary>The coin counter of the menus: the balance in compact form, kept current while shown.</summary>
public sealed class CurrencyHolderView : Component
{
    private readonly Action<int> coinsChanged;
    private Subscription? subscription;

    public CurrencyHolderView()
    {
        coinsChanged = OnCoinsChanged;
    }

    /// <summary>Scene reference.</summary>
    public Text? AmountText { get; set; }

    protected override void OnEnable()
    {
        if (AmountText is not { } amount)
        {
            throw new InvalidOperationException("CurrencyHolderView '" + Name + "' requires an amount text reference.");
        }

        if (G.Resources is not { } resources)
        {
            throw new InvalidOperationException("CurrencyHolderView '" + Name + "' requires an active resource service.");
        }

        resources.CoinsChanged += coinsChanged;
        subscription = new Subscription(resources, amount);
        amount.Content = CompactNumberFormatter.Format(resources.Coins);
    }

    protected override void OnDisable()
    {
        if (subscription is { } current)
        {
            current.Resources.CoinsChanged -= coinsChanged;
            subscription = null;
        }
    }

    private void OnCoinsChanged(int coins)
    {
        if (subscription is { } current)
        {
            current.Amount.Content = CompactNumberFormatter.Format(coins);
        }
    }

    /// <summary>The service listened to and the text it writes, while the view is enabled.</summary>
    private sealed record Subscription(GameResourceService Resources, Text Amount);
}
