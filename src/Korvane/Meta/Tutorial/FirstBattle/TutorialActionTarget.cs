using Korvane.Engine.UI;

namespace Korvane.Tutorial;

/// <summary>The UI rectangle a lesson prompt points at; a default value holds none.</summary>
public readonly struct TutorialActionTarget
{
    public TutorialActionTarget(RectTransform rect)
    {
        Rect = rect ?? throw new ArgumentNullException(nameof(rect));
    }

    public RectTransform? Rect { get; }

    /// <summary>The rectangle, or a failure naming the action when there is none.</summary>
    public RectTransform Validate(string actionName) =>
        Rect ?? throw new InvalidOperationException("Tutorial action target '" + actionName + "' has no " + nameof(RectTransform) + ".");
}
