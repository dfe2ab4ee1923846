using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// One pointer as the event system sees it; the same instance is handed to every event of that
/// pointer, so read it during the call. Positions are screen pixels (origin top left, y down).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The left mouse button's pointer id; touches keep their own ids.</summary>
    public const int MousePointerId = -1;

    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that got the pointer-down (or would get the click), while pressed.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object receiving the drag, while pressed.</summary>
    public GameObject? DragTarget { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The graphic the last ray cast of this event hit, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The camera of the canvas the pointer went down on (none for screen-space canvases).</summary>
    public IWorldProjector? EventCamera { get; internal set; }

    /// <summary>Wheel movement of a scroll event; positive scrolls up.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>False once a drag began: releasing then makes no click.</summary>
    internal bool EligibleForClick { get; set; }

    internal GameObject? ClickTarget { get; set; }

    internal bool UpSent { get; set; }

    internal void Reset()
    {
        Delta = Vector2.Zero;
        PressTarget = null;
        DragTarget = null;
        ClickTarget = null;
        IsPressed = false;
        IsDragging = false;
        EligibleForClick = false;
        UpSent = false;
        Hit = null;
        EventCamera = null;
        ScrollDelta = 0f;
    }
}
