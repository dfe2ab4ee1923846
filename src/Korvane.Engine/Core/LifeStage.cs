namespace Korvane.Engine.Core;

/// <summary>
/// Where a component is in its life: the one fact the engine keeps about it, moved on only by
/// the engine's lifecycle driver, which refuses a move its table does not hold.
/// </summary>
public enum LifeStage
{
    /// <summary>Attached, not woken yet (its object may be inactive, or a build is still open).</summary>
    Created = 0,

    /// <summary>Inside its own <c>Awake</c>.</summary>
    Waking = 1,

    /// <summary><c>Awake</c> ran; not enabled and active, and <c>Start</c> never ran.</summary>
    Awake = 2,

    /// <summary>Enabled and active; <c>Start</c> is due at the start phase of the next frame.</summary>
    StartPending = 3,

    /// <summary>Enabled and active, <c>Start</c> ran: it takes part in updates.</summary>
    Started = 4,

    /// <summary><c>Start</c> ran, then the component was disabled or its object deactivated.</summary>
    Disabled = 5,

    /// <summary>
    /// Marked for destruction while enabled and active: it stays active, without updates, until
    /// the end of the frame, when it gets <c>OnDisable</c> and <c>OnDestroy</c>.
    /// </summary>
    Destroying = 6,

    /// <summary>Marked for destruction after waking, while not enabled and active: it gets <c>OnDestroy</c> at the end of the frame.</summary>
    DestroyingInactive = 7,

    /// <summary>Marked for destruction before it ever woke: it leaves at the end of the frame with no hook.</summary>
    DestroyingUnwoken = 8,

    /// <summary>Its destruction ran; the component is detached and inert.</summary>
    Destroyed = 9,
}
