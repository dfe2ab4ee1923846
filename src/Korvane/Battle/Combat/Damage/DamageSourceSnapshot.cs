using Korvane.Battle.Combat.Contracts;

namespace Korvane.Battle.Combat.Damage;

/// <summary>
/// The source of damage that outlives its shooter or has none (shots in flight, bombs, skills,
/// lingering areas). It keeps only the side captured when it was made, and is never a target, so a
/// hit through it is never refused because its shooter died.
/// </summary>
public sealed class DamageSourceSnapshot : IDamageSource
{
    public DamageSourceSnapshot(BattleSide side)
    {
        Side = side;
    }

    public BattleSide Side { get; }
}
