namespace Korvane.Battle.Units;

/// <summary>
/// Where a unit is in its attack sequence. The unit moves from stage to stage only along the
/// handshake with its view; any other move is a programming error and throws.
/// </summary>
public enum AttackSequenceStage
{
    /// <summary>No sequence: the unit may begin one.</summary>
    Idle = 0,

    /// <summary>The view plays the attack and reports shot events; not every expected shot came yet.</summary>
    Firing = 1,

    /// <summary>Every expected shot was delivered; the view plays the reload and cooldown, then reports completion.</summary>
    AwaitingCompletion = 2,

    /// <summary>An uncommitted sequence lost its target; the view ends its playback and reports that.</summary>
    FinishingInterrupted = 3,

    /// <summary>As <see cref="FinishingInterrupted"/>, but the magazine was empty, so the view plays a reload and the unit reloads at the end.</summary>
    FinishingInterruptedWithReload = 4,
}
