namespace Korvane.Battle.AutoSpawn;

/// <summary>One reinforcement offer: a kind of upgrade for one of the side's slots.</summary>
public readonly record struct DraftOffer(int SlotIndex, DraftOfferKind Kind);
