namespace Korvane.Engine.UI;

/// <summary>Called on the drag receiver when the dragging pointer goes up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
