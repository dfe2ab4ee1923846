using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;

namespace Korvane.Meta.UI;

/// <summary>One stat row of the card details: icon, label, value and the change at the next level.</summary>
public sealed class StatHolderView : Component
{
    private Parts? parts;

    /// <summary>Scene reference.</summary>
    public Image? StatIcon { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? StatNameText { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? StatValueText { get; set; }

    /// <summary>Scene reference: the next-level change, hidden when there is none.</summary>
    public Text? StatDeltaValueText { get; set; }

    private Parts Wired => parts ?? throw new InvalidOperationException("StatHolderView '" + Name + "' has not woken.");

    public void Bind(MetaCardStat stat, Sprite? icon)
    {
        GameObject.SetActive(true);
        var wired = Wired;
        wired.StatIcon.Sprite = icon;
        wired.StatNameText.Content = stat.Label;
        wired.StatValueText.Content = stat.Value;
        var delta = stat.NextLevelValue;
        var hasDelta = !string.IsNullOrWhiteSpace(delta);
        wired.StatDeltaValueText.Content = hasDelta ? delta ?? string.Empty : string.Empty;
        wired.StatDeltaValueText.GameObject.SetActive(hasDelta);
    }

    public void Clear()
    {
        // A row that never woke has shown nothing yet.
        if (parts is { } wired)
        {
            wired.StatNameText.Content = string.Empty;
            wired.StatValueText.Content = string.Empty;
            wired.StatDeltaValueText.Content = string.Empty;
            wired.StatDeltaValueText.GameObject.SetActive(false);
        }

        GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        if (StatIcon is not { } icon || StatNameText is not { } label || StatValueText is not { } value || StatDeltaValueText is not { } delta)
        {
            throw new InvalidOperationException("StatHolderView '" + Name + "' requires its icon, name, value and delta references.");
        }

        parts = new Parts(icon, label, value, delta);
    }

    /// <summary>The row's references, checked when it wakes.</summary>
    private sealed record Parts(Image StatIcon, Text StatNameText, Text StatValueText, Text StatDeltaValueText);
}
