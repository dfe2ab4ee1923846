using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Tutorial;

/// <summary>A tutorial authored in its scene: its id and its steps in order. The scene's <see cref="TutorialManager"/> runs it.</summary>
public sealed class SceneTutorialSequence : Component
{
    /// <summary>The id stored once the tutorial is completed, e.g. one of <see cref="TutorialIds"/>.</summary>
    public string? TutorialId { get; set; }

    public List<TutorialStep?>? Steps { get; set; } = new();

    /// <summary>Invoked once the tutorial was recorded completed, before the completion delay; may be absent.</summary>
    public UiEvent? CompleteEvent { get; set; }

    /// <summary>Seconds of unscaled time the tutorial still counts as running after its last step.</summary>
    public float CompletionDelay { get; set; }

    /// <summary>The global time scale is 0 while the tutorial runs.</summary>
    public bool StopTime { get; set; }
}
