namespace Korvane.Tutorial;

/// <summary>How the overlay's hand is shown.</summary>
public enum TutorialPointerMode
{
    None = 0,

    /// <summary>The hand presses on the target.</summary>
    PointAtTarget = 1,

    /// <summary>The hand travels from the target to the secondary target and back, again and again.</summary>
    MoveBetweenTargets = 2,

    /// <summary>The hand travels from the target to the secondary target, then starts again from the target.</summary>
    MoveToSecondaryAndRestart = 3,
}
