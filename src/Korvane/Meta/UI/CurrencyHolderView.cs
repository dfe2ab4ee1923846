using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Global;
using Korvane.Meta.Resources;
using Korvane.Utils;

namespace Korvane.Meta.UI;

/// <summary>The coin counter of the menus: the balance in compact form, kept current while shown.</summary>
public sealed class CurrencyHolderView : Component
{
    private Subscription? subscription;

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

        Action<int> show = coins => amount.Content = CompactNumberFormatter.Format(coins);
        resources.CoinsChanged += show;
        subscription = new Subscription(resources, show);
        show(resources.Coins);
    }

    protected override void OnDisable()
    {
        if (subscription is { } current)
        {
            current.Resources.CoinsChanged -= current.Handler;
            subscription = null;
        }
    }

    /// <summary>The service listened to and the handler writing the text, while the view is enabled.</summary>
    private sealed record Subscription(GameResourceService Resources, Action<int> Handler);
}
