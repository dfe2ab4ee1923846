namespace Korvane.Engine.UI;

/// <summary>Called on the receiver under a pointer when it goes down.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
