namespace Korvane.Engine.Core;

/// <summary>Points of the frame where engine modules (UI events, triggers, tweens, animation) run.</summary>
public enum FramePhase
{
    /// <summary>Right after input is read, before triggers and Start.</summary>
    AfterInput = 0,

    /// <summary>Trigger enter/exit, before Start.</summary>
    Triggers = 1,

    /// <summary>After the timed routines.</summary>
    Tweens = 2,

    /// <summary>After tweens, before LateUpdate.</summary>
    Animation = 3,

    /// <summary>After LateUpdate, before drawing.</summary>
    AfterLateUpdate = 4,
}
