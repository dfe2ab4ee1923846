namespace Korvane.Battle;

/// <summary>
/// The match's state. The match system never stores <see cref="ChoosingCards"/>; the battle reports it
/// while the auto-spawn draft pause holds a running match.
/// </summary>
public enum BattleMatchState
{
    Initializing = 0,
    Running = 1,
    ResolvingTimeout = 2,
    ResolvingBunkerDestruction = 3,
    Finished = 4,
    ChoosingCards = 5,
}
