using Korvane.Meta.Cards;

namespace Korvane.Meta.Chests;

/// <summary>One card of an opened chest: the card as it is after the pieces were added, and how many were added.</summary>
public sealed class ChestCardReward
{
    public ChestCardReward(MetaCardView card, int pieces)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pieces);
        Card = card;
        Pieces = pieces;
    }

    public MetaCardView Card { get; }

    public int Pieces { get; }
}
