namespace Korvane.Meta.Cards;

/// <summary>
/// One card as the menus see it: its catalog data with the player's progress. Immutable: the menus
/// ask the card service again after every change.
/// </summary>
public sealed class MetaCardView
{
    public MetaCardView(
        string id,
        string displayName,
        string? preview,
        MetaCardKind kind,
        CardProgressionSettings settings,
        int energyCost,
        int level,
        int pieces,
        bool selected,
        bool unlocked,
        bool hasEnoughCoins,
        string? resistanceText,
        string? unlockRequirement,
        int unlockOrder)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(displayName);
        ArgumentNullException.ThrowIfNull(settings);
        Id = id;
        DisplayName = displayName;
        Preview = preview;
        Kind = kind;
        Settings = settings;
        EnergyCost = energyCost;
        Level = level;
        Pieces = pieces;
        Selected = selected;
        Unlocked = unlocked;
        HasEnoughCoins = hasEnoughCoins;
        ResistanceText = resistanceText ?? string.Empty;
        UnlockRequirement = unlockRequirement ?? string.Empty;
        UnlockOrder = unlockOrder;
    }

    public string Id { get; }

    public string DisplayName { get; }

    /// <summary>Sprite name: the unit card's preview or the skill's icon.</summary>
    public string? Preview { get; }

    public MetaCardKind Kind { get; }

    public CardProgressionSettings Settings { get; }

    public int EnergyCost { get; }

    public int Level { get; }

    public int Pieces { get; }

    /// <summary>The card is in the deck.</summary>
    public bool Selected { get; }

    public bool Unlocked { get; }

    /// <summary>The coin balance covers <see cref="UpgradeCost"/>.</summary>
    public bool HasEnoughCoins { get; }

    public string ResistanceText { get; }

    public string UnlockRequirement { get; }

    /// <summary>Index of the card's unlock milestone; -1 for a starter.</summary>
    public int UnlockOrder { get; }

    public bool IsMaximumLevel => Level >= Settings.MaximumCardLevel;

    public int PiecesToUpgrade => Settings.GetPiecesToUpgrade(Level);

    public int UpgradeCost => Settings.GetUpgradeCost(Level);

    public bool CanUpgrade => Unlocked && !IsMaximumLevel && Pieces >= PiecesToUpgrade && HasEnoughCoins;
}

/// <summary>One stat row of a card: what it is, its label, its value and its change at the next level (none at the maximum).</summary>
public readonly record struct MetaCardStat(MetaCardStatType Type, string Label, string Value, string? NextLevelValue);
