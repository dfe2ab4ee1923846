namespace Korvane.Engine.UI;

/// <summary>Called when a pointer goes down and up over the same receiver without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
