using Korvane.Battle.UI;

namespace Korvane.Battle;

public sealed partial class BattleContext
{
    /// <summary>Lays out the effect icons over this battle's units.</summary>
    internal UnitBadgeLayout BadgeLayout { get; } = new();
}
