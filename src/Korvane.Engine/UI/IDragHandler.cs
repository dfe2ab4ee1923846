namespace Korvane.Engine.UI;

/// <summary>Called on the drag receiver each frame the dragging pointer moves, wherever it is (drag capture).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
