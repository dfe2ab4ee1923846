using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;

namespace Korvane.Battle;

/// <summary>
/// A battle field without a map, for tests and benchmarks that place every unit and bunker
/// themselves: it stands in for what a map brings (the match rules, the wagon and its travel
/// bounds), and the battle then builds no mode runtime, needs no camera and has no HUD. The shipped
/// scenes never use one; a battle root takes either this or its map spawner and camera.
/// </summary>
public sealed class BareBattlefield
{
    /// <summary>The match rules; a missing one fails when the battle wakes, on the combat runtime's parameter.</summary>
    public BattleMatchConfig? MatchConfig { get; set; }

    /// <summary>The wagon the units push; a missing one fails like the match rules.</summary>
    public BattleWagonActor? Wagon { get; set; }

    /// <summary>Left end of the wagon's track, the same default as a map's.</summary>
    public float WagonMinimumX { get; set; } = -18.5f;

    /// <summary>Right end of the wagon's track.</summary>
    public float WagonMaximumX { get; set; } = 18.5f;
}
