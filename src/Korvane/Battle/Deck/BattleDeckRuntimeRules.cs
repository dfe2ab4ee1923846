namespace Korvane.Battle.Deck;

/// <summary>How one side's deck behaves: shuffled when built, and whether a played card rotates out.</summary>
public readonly struct BattleDeckRuntimeRules : IEquatable<BattleDeckRuntimeRules>
{
    public BattleDeckRuntimeRules(bool shuffle, bool rotatePlayedCard)
    {
        Shuffle = shuffle;
        RotatePlayedCard = rotatePlayedCard;
    }

    /// <summary>Shuffle and rotate: every battle except the tutorial's human side.</summary>
    public static BattleDeckRuntimeRules Standard { get; } = new(shuffle: true, rotatePlayedCard: true);

    public bool Shuffle { get; }

    public bool RotatePlayedCard { get; }

    public bool Equals(BattleDeckRuntimeRules other) => Shuffle == other.Shuffle && RotatePlayedCard == other.RotatePlayedCard;

    public override bool Equals(object? obj) => obj is BattleDeckRuntimeRules other && Equals(other);

    public override int GetHashCode() => (Flag(Shuffle) * 397) ^ Flag(RotatePlayedCard);

    public override string ToString() => $"Shuffle={Shuffle}, RotatePlayedCard={RotatePlayedCard}";

    public static bool operator ==(BattleDeckRuntimeRules left, BattleDeckRuntimeRules right) => left.Equals(right);

    public static bool operator !=(BattleDeckRuntimeRules left, BattleDeckRuntimeRules right) => !left.Equals(right);

    private static int Flag(bool value) => value ? 1 : 0;
}
