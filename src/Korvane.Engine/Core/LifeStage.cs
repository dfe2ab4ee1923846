namespace Korvane.Engine.Core;

/// <summary>Where a component is in its life. Moves forward only, driven by the engine.</summary>
public enum LifeStage
{
    /// <summary>Attached, not woken yet (its object may be inactive, or a build is still open).</summary>
    Created = 0,

    /// <summary><c>Awake</c> ran; <c>Start</c> has not.</summary>
    Awake = 1,

    /// <summary><c>Start</c> ran; the component takes part in updates while enabled.</summary>
    Started = 2,

    /// <summary>Destruction has been asked for; it happens at the end of the frame.</summary>
    Destroying = 3,

    /// <summary><c>OnDestroy</c> ran; the component is detached and inert.</summary>
    Destroyed = 4,
}
