namespace Korvane.Engine.UI;

/// <summary>Called on the drag receiver once the pressed pointer has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
