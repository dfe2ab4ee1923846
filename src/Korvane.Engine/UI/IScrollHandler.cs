namespace Korvane.Engine.UI;

/// <summary>Called on the receiver under the mouse when the wheel turns.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
