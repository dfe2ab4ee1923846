/*
 * Records pointer callbacks as text so that a test can compare their order with an expected list.
 * Handlers append in the order they are called, so probes that share one Journal show how events
 * interleave between objects. Clicks and drags also store a pointer id or position in lists that
 * belong to the single probe.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal as "name.Event".</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Starts as a list of the probe's own; assign the same list to several probes before the input
    /// runs to get one common order.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    /// <summary>Screen positions of the drag events.</summary>
    public List<Vector2> DragPositions { get; } = new();

    /// <summary>
    /// Gains one id per click; presses, releases and drags add nothing here.
    /// </summary>
    public List<int> PointerIds { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.Down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.Up");

    public void OnPointerClick(PointerEventData eventData)
    {
        Journal.Add($"{Name}.Click");
        PointerIds.Add(eventData.PointerId);
    }

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name}.BeginDrag");

    public void OnDrag(PointerEventData eventData)
    {
        Journal.Add($"{Name}.Drag");
        DragPositions.Add(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name}.EndDrag");
}
