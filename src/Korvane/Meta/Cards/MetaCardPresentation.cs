namespace Korvane.Meta.Cards;

/// <summary>What the card details show of one card at one level: its stat rows in display order and, for unit cards, the resistance text.</summary>
public readonly struct MetaCardPresentation
{
    private readonly IReadOnlyList<MetaCardStat>? stats;
    private readonly string? resistanceText;

    public MetaCardPresentation(IReadOnlyList<MetaCardStat> stats, string? resistanceText)
    {
        ArgumentNullException.ThrowIfNull(stats);
        this.stats = stats.ToArray();
        this.resistanceText = resistanceText ?? string.Empty;
    }

    public IReadOnlyList<MetaCardStat> Stats => stats ?? Array.Empty<MetaCardStat>();

    /// <summary>Rich text with colour and size tags; empty when the card resists nothing.</summary>
    public string ResistanceText => resistanceText ?? string.Empty;
}
