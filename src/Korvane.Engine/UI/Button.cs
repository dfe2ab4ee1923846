namespace Korvane.Engine.UI;

/// <summary>
/// A clickable widget: a click over it while interactable calls <see cref="OnClick"/>'s
/// listeners in registration order. Its image (the target graphic) may swap sprites freely.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The target graphic as an image (null when the target is not an image).</summary>
    public Image? Image => TargetGraphic as Image;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
