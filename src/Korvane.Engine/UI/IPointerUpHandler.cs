namespace Korvane.Engine.UI;

/// <summary>Called on the receiver of the down when the pointer goes up (or when a drag elsewhere takes the pointer over).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
