namespace Korvane.Tutorial;

/// <summary>Whether the overlay shows its highlight hole; both highlight values place it over the main target only.</summary>
public enum TutorialMaskMode
{
    None = 0,
    HighlightTarget = 1,
    HighlightPassThroughTargets = 2,
}
