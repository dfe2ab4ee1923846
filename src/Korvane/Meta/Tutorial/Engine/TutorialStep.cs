using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Tutorial;

/// <summary>One step of an authored tutorial: what the overlay shows, and what completes it. Scene data.</summary>
public sealed class TutorialStep
{
    /// <summary>Required; unique within its sequence (ordinal).</summary>
    public string? StepName { get; set; }

    /// <summary>Shown on the overlay; blank shows no text.</summary>
    public string? Instruction { get; set; }

    /// <summary>The hole and the hand point at it; always clickable while outside clicks are blocked.</summary>
    public RectTransform? Target { get; set; }

    /// <summary>Further rectangles that stay clickable while outside clicks are blocked; present, without empty entries.</summary>
    public List<RectTransform?>? PassThroughTargets { get; set; } = new();

    public TutorialMaskMode MaskMode { get; set; } = TutorialMaskMode.HighlightTarget;

    public TutorialPointerMode PointerMode { get; set; } = TutorialPointerMode.PointAtTarget;

    /// <summary>Where a moving hand travels to.</summary>
    public RectTransform? SecondaryTarget { get; set; }

    /// <summary>Added to the hand's position over each target, in canvas units.</summary>
    public Vector2 PointerOffset { get; set; } = TutorialOverlay.DefaultHandOffset;

    /// <summary>Whole start-to-end paths per second of a moving hand, on unscaled time.</summary>
    public float PointerMoveSpeed { get; set; } = 1f;

    /// <summary>Canvas units added on every side of the target to size the hole.</summary>
    public float TargetPadding { get; set; } = TutorialOverlay.DefaultTargetPadding;

    public bool ShowBackground { get; set; } = true;

    public bool BlockOutsideTargets { get; set; } = true;

    /// <summary>Off: the step ends in the frame it was shown.</summary>
    public bool WaitForCondition { get; set; } = true;

    /// <summary>A click on it completes the step.</summary>
    public Button? CompletionButton { get; set; }

    /// <summary>A signal of this name completes the step.</summary>
    public string? CompletionSignal { get; set; }

    /// <summary>When not empty, the signal's payload must equal it (ordinal).</summary>
    public string? CompletionSignalPayload { get; set; }

    /// <summary>The step is not shown until step data for it was sent; a completion reported meanwhile still counts.</summary>
    public bool WaitForStepData { get; set; }

    public override string ToString() => StepName ?? "(unnamed step)";
}
