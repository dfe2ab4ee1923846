using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;

namespace Korvane.Meta.UI;

/// <summary>A card's pieces towards its next upgrade; shown only while the card is unlocked and can still level up.</summary>
public sealed class MetaCardProgressBar : Component
{
    private const float FillDuration = 0.2f;

    private Parts? parts;

    /// <summary>Scene reference.</summary>
    public MetaProgressBar? ProgressBar { get; set; }

    /// <summary>Scene reference: "pieces/needed".</summary>
    public Text? ProgressText { get; set; }

    /// <summary>Scene reference: shown once enough pieces are collected.</summary>
    public GameObject? CardProgressFull { get; set; }

    private Parts Wired => parts ?? throw new InvalidOperationException("MetaCardProgressBar '" + Name + "' has not woken.");

    public void Bind(MetaCardView? card)
    {
        if (card is not { Unlocked: true, IsMaximumLevel: false } shown)
        {
            GameObject.SetActive(false);
            return;
        }

        GameObject.SetActive(true);
        var wired = Wired;
        var pieces = shown.Pieces;
        var needed = shown.PiecesToUpgrade;
        wired.ProgressBar.SetProgress(pieces, needed, FillDuration);
        wired.ProgressText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", pieces, needed);
        wired.CardProgressFull.SetActive(pieces >= needed);
    }

    protected override void Awake()
    {
        if (ProgressBar is not { } bar || ProgressText is not { } text || CardProgressFull is not { } full)
        {
            throw new InvalidOperationException("MetaCardProgressBar '" + Name + "' requires all its template references.");
        }

        parts = new Parts(bar, text, full);
    }

    /// <summary>The bar's references, checked when it wakes.</summary>
    private sealed record Parts(MetaProgressBar ProgressBar, Text ProgressText, GameObject CardProgressFull);
}
