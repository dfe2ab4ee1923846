using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Combat.Damage;

/// <summary>
/// The source of damage that outlives its shooter or has none (shots in flight, bombs, skills,
/// lingering areas). It keeps only the side captured when it was made, and is never a target, so a
/// hit through it is never refused because its shooter died.
/// </summary>
public sealed class DamageSourceSnapshot : IDamageSource
{
    // A snapshot holds nothing but its side and is never compared by identity, so every shot of
    // a side can share one instead of making its own.
    private static readonly DamageSourceSnapshot Left = new(BattleSide.LeftPlayer);
    private static readonly DamageSourceSnapshot Right = new(BattleSide.RightPlayer);

    public DamageSourceSnapshot(BattleSide side)
    {
        Side = side;
    }

    public BattleSide Side { get; }

    /// <summary>The shared snapshot of a side.</summary>
    public static DamageSourceSnapshot Of(BattleSide side) => side switch
    {
        BattleSide.LeftPlayer => Left,
        BattleSide.RightPlayer => Right,
        _ => throw new ArgumentOutOfRangeException(nameof(side), side, "Unknown battle side."),
    };
}
