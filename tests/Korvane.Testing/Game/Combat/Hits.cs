using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;

namespace Korvane.Testing.Game.Combat;

/// <summary>Hits as the damage system hands them to a unit: the amount already carries every multiplier.</summary>
public static class Hits
{
    public static DamageInfo Of(float amount, BattleSide from = BattleSide.RightPlayer) =>
        new(new DamageSourceSnapshot(from), amount, amount, DamageType.Kinetic);
}
